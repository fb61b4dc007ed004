/*
 * Keeps a hidden, picture-free set of board-skin and weapon tiles, so that callers can ask which
 * prizes are still locked and then unlock one. The tiles are built on first use, and
 * CheckAvailableItems copies the stored lock flags and the fill box's reservation into them. The
 * GetLocked methods refresh first and then filter, while UnlockSkin and UnlockWeapon store the
 * unlock and then select the prize. DataStorage holds the lasting state; the tile fields are a
 * copy that can go stale until the next refresh.
 */
using Zonkle.Platform;

namespace Zonkle;

// PENDING: simple working versions of the catalogue operations the reward screens call, until the
// full collection lands. Delete this whole file when it does; nothing else refers to what is only here.

/// <summary>One board-skin tile (reduced form: no picture, no animation).</summary>
public class PuzzleTheme : Component
{
    public ThemeNames ThemeName;
    public CollectionManager? collectionManager;
    public bool isDailyReward;
    /// <summary>
    /// ClassicBlue depends on this default, since Init returns before reading a stored flag for it.
    /// </summary>
    public bool isUnLocked = true;
    public bool isPremium;

    public void Init()
    {
        if (ThemeName == ThemeNames.ClassicBlue) return;
        isUnLocked = DataStorage.IsPresetUnlocked((int)ThemeName);
    }

    public void Unlock()
    {
        DataStorage.UnlockPreset((int)ThemeName);
        isUnLocked = true;
    }

    public void SetTheme(bool autoSelect)
    {
        if (!isUnLocked)
        {
            HapticFeedbackManager.instance?.Notification(NotificationFeedbackType.Error);
            return;
        }
        collectionManager?.SetSelectedPreset((int)ThemeName);
        HapticFeedbackManager.instance?.Impact(ImpactFeedbackPower.Medium);
    }
}

/// <summary>One weapon tile (reduced form).</summary>
public class WeaponSkin : Component
{
    public WeaponNames weaponName;
    public CollectionManager? collectionManager;
    public bool isDailyReward;
    public bool isUnLocked = true;
    public bool isPremium;
    public bool occupiedByFillBox;

    public void Init(bool isSelected)
    {
        isUnLocked = weaponName == WeaponNames.Hammer || DataStorage.IsWeaponUnlocked((int)weaponName);
        // This can set the reservation but not clear it, so CheckAvailableItems resets the flag
        // before calling Init; otherwise a weapon once reserved would stay out of the locked list.
        if ((int)weaponName == FillBoxData.GetNextFillBoxWeaponRewardName()) occupiedByFillBox = true;
    }

    public void Unlock()
    {
        DataStorage.UnlockWeapon((int)weaponName);
        isUnLocked = true;
    }

    public void SetWeapon(bool autoSelect)
    {
        if (!isUnLocked && weaponName != WeaponNames.Hammer)
        {
            HapticFeedbackManager.instance?.Notification(NotificationFeedbackType.Error);
            return;
        }
        collectionManager?.SetSelectedWeapon((int)weaponName);
        collectionManager?.CheckAvailableItems();
        HapticFeedbackManager.instance?.Impact(ImpactFeedbackPower.Medium);
    }
}

public partial class CollectionManager
{
    public PuzzleTheme[] classicThemes = Array.Empty<PuzzleTheme>();
    public PuzzleTheme[] legendaryThemes = Array.Empty<PuzzleTheme>();
    public WeaponSkin[] weaponSkins = Array.Empty<WeaponSkin>();

    // tiles made on first use, on a hidden node: Classic* one family, the rest the other
    private void EnsurePendingTiles()
    {
        // weaponSkins is filled last, so a non-empty array means the theme arrays were built too;
        // an array assigned from elsewhere would also stop the build.
        if (weaponSkins.Length > 0) return;
        var holder = new Node("Pending Collection Tiles", Node);
        holder.SetActive(false);
        PuzzleTheme Theme(ThemeNames n) =>
            new Node(n.ToString(), holder).AddComponent(new PuzzleTheme { ThemeName = n, collectionManager = this, isDailyReward = n == ThemeNames.AnimatedClouds });
        classicThemes = Enumerable.Range(1, 8).Select(i => Theme((ThemeNames)i)).ToArray();
        // Range takes a start and a count: 9 and 14 give theme values 9 to 22, following on from 1
        // to 8 above.
        legendaryThemes = Enumerable.Range(9, 14).Select(i => Theme((ThemeNames)i)).ToArray();
        weaponSkins = Enum.GetValues<WeaponNames>().Select(w =>
            new Node(w.ToString(), holder).AddComponent(new WeaponSkin { weaponName = w, collectionManager = this, isDailyReward = w == WeaponNames.StarStick })).ToArray();
    }

    public void CheckAvailableItems()
    {
        EnsurePendingTiles();
        foreach (var t in classicThemes) t.Init();
        foreach (var t in legendaryThemes) t.Init();
        var selected = DataStorage.GetSelectedWeapon();
        foreach (var w in weaponSkins)
        {
            w.occupiedByFillBox = false;
            w.Init((int)w.weaponName == selected);
        }
    }

    public List<PuzzleTheme> GetLockedClassicBoardSkins()
    {
        CheckAvailableItems();
        return classicThemes.Where(t => !t.isUnLocked && !t.isDailyReward && !t.isPremium).ToList();
    }

    public List<PuzzleTheme> GetLockedLegendaryBoardSkins()
    {
        CheckAvailableItems();
        return legendaryThemes.Where(t => !t.isUnLocked && !t.isDailyReward && !t.isPremium).ToList();
    }

    /// <summary>
    /// A weapon reserved by the fill box is left out too, so it is not offered a second way. The
    /// list is empty when nothing qualifies.
    /// </summary>
    public List<WeaponSkin> GetLockedWeponSkins()
    {
        CheckAvailableItems();
        return weaponSkins.Where(w => !w.isUnLocked && !w.isDailyReward && !w.isPremium && !w.occupiedByFillBox).ToList();
    }

    /// <summary>
    /// A name without a tile gets the first tile. Nothing is refreshed here, so the lock state
    /// dates from the last CheckAvailableItems, and newly built tiles still read as unlocked.
    /// </summary>
    public WeaponSkin GetWeaponByName(WeaponNames weaponName)
    {
        EnsurePendingTiles();
        return weaponSkins.FirstOrDefault(w => w.weaponName == weaponName) ?? weaponSkins[0];
    }

    public void UnlockSkin(PuzzleTheme lockedTheme)
    {
        // Unlocking has to come first: SetTheme refuses a tile whose isUnLocked is false and would
        // leave the selection unchanged.
        lockedTheme.Unlock();
        lockedTheme.SetTheme(true);
    }

    public void UnlockWeapon(WeaponSkin lockedWeapon)
    {
        lockedWeapon.Unlock();
        lockedWeapon.SetWeapon(true);
    }
}
