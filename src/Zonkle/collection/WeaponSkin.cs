using Zonkle.Platform;

namespace Zonkle;

/// <summary>How a weapon tile's background looks (unlocked, or the current weapon).</summary>
public readonly record struct TileFace(Color Fill, Color Outline);

/// <summary>One weapon tile of the collection screen.</summary>
public sealed class WeaponSkin : Component
{
    public WeaponNames weaponName;
    public CollectionManager? collectionManager;
    public bool isDailyReward;
    public bool isUnLocked = true;
    public bool isPremium;
    public bool occupiedByFillBox;
    public UiImage? backgroundImage;
    public Node? lockIcon;
    public Animator? myAnimator;
    public Node? weaponImage;

    /// <summary>Where a locked weapon that draws never give comes from.</summary>
    public Node? sourceTag;
    public UiText? sourceTagText;

    public string Source => isPremium ? "GALLERY" : isDailyReward ? "CALENDAR" : occupiedByFillBox ? "NEXT BOX" : "";

    /// <summary>Model the chest room shows when this weapon is its best prize.</summary>
    public Func<Node, Node>? bestPrizeModel;

    public void Init(bool isSelected)
    {
        isUnLocked = weaponName == WeaponNames.Hammer || DataStorage.IsWeaponUnlocked((int)weaponName);
        // the fill box's reservation is read afresh: a released weapon is winnable again at once
        // only a weapon box holds one back: a leftover name under a board-skin box reserves nothing
        occupiedByFillBox = FillBoxData.ReservedWeapon() == weaponName;
        weaponImage?.SetActive(isUnLocked);
        lockIcon?.SetActive(!isUnLocked);
        var source = isUnLocked ? "" : Source;
        if (sourceTagText != null) sourceTagText.Text = source;
        sourceTag?.SetActive(source.Length > 0);
        if (isUnLocked && collectionManager != null) SetBackground(isSelected ? collectionManager.selectedSprite : collectionManager.unLockedSprite);
        else if (collectionManager != null) SetBackground(collectionManager.lockedSprite);
    }

    private void SetBackground(TileFace face)
    {
        if (backgroundImage == null) return;
        backgroundImage.Color = face.Fill;
        backgroundImage.OutlineColor = face.Outline;
    }

    public void SetWeapon(bool autoSelect)
    {
        _ = autoSelect; // picking a weapon always keeps the screen open
        if (!isUnLocked && weaponName != WeaponNames.Hammer)
        {
            HapticFeedbackManager.instance?.Notification(NotificationFeedbackType.Error);
            myAnimator?.SetTrigger("locked");
            return;
        }
        collectionManager?.SetSelectedWeapon((int)weaponName);
        if (collectionManager != null) SetBackground(collectionManager.selectedSprite);
        collectionManager?.CheckAvailableItems();
        HapticFeedbackManager.ImpactIfAny(ImpactFeedbackPower.Medium);
    }

    public void IndicateLock() => myAnimator?.SetTrigger("indicate lock");

    public void Unlock()
    {
        DataStorage.UnlockWeapon((int)weaponName);
        isUnLocked = true;
        lockIcon?.SetActive(false);
        sourceTag?.SetActive(false);
        weaponImage?.SetActive(true);
        myAnimator?.SetTrigger("unlock");
        if (!Reports.Allowed) return;
        Reports.Resource(ResourceFlow.Sink, "Gem", RemoteConfig.GetInt("weaponPrice", 2000), "Weapon", weaponName.ToString());
        Reports.Social("Weapon Unlock", new Dictionary<string, object?> { ["Weapon Name"] = weaponName.ToString() });
    }
}
