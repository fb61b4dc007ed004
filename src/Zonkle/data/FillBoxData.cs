using Zonkle.Platform;

namespace Zonkle;

/// <summary>The fill box's progress; it has no state of its own, every value lives in the store.</summary>
public class FillBoxData
{
    private const string CurrentPercentKey = "zonkle.fillBox.currentPercent";
    private const string UnlockedCountKey = "zonkle.fillBox.unlockedCount";
    private const string NextRewardTypeKey = "zonkle.fillBox.nextRewardType";
    private const string WeaponRewardKey = "zonkle.fillBox.weaponReward";

#pragma warning disable CA1822 // instance operations: callers reach them through DataStorage.fillBoxData
    public void SetCurrentPercent(float amount) => Prefs.SetFloat(CurrentPercentKey, amount);
    public float GetCurrentPercent()
    {
        var percent = Prefs.GetFloat(CurrentPercentKey, 0f);
        if (float.IsFinite(percent) && percent >= 0f && percent <= 100f) return percent;
        Log.Warning("Stored \"" + CurrentPercentKey + "\" is " + percent.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + ", out of range; reading it as 0");
        return 0f;
    }

    /// <summary>Counts a revealed box; a revealed box is always full, so its progress starts again at 0.</summary>
    public void SetUnlockedFillBoxCount(int amount)
    {
        Prefs.SetInt(UnlockedCountKey, amount);
        SetCurrentPercent(0f);
    }

    public int GetUnlockedFillBoxCount() => DataStorage.ReadCounter(UnlockedCountKey, 0);
#pragma warning restore CA1822

    /// <summary>0 board skin, 1 weapon skin.</summary>
    public static void SetNextFillBoxRewardType(int rewardType) => Prefs.SetInt(NextRewardTypeKey, rewardType);
    public static int GetNextFillBoxRewardType() => DataStorage.ReadInt(NextRewardTypeKey, 0, 0, 1);

    public static void SetNextFillBoxReward(int weaponName) => Prefs.SetInt(WeaponRewardKey, weaponName);

    /// <summary>The weapon the fill box will award next, as its WeaponNames value.</summary>
    public static int GetNextFillBoxWeaponRewardName() => DataStorage.ReadInt(WeaponRewardKey, 0, 0, DataStorage.WeaponCount - 1);

    /// <summary>The weapon held back for the next box, or null while the next box gives a board skin.</summary>
    public static WeaponNames? ReservedWeapon()
    {
        if (GetNextFillBoxRewardType() != 1) return null;
        var weapon = (WeaponNames)GetNextFillBoxWeaponRewardName();
        return weapon == WeaponNames.Hammer ? null : weapon;
    }

    public static void ClearData()
    {
        Prefs.DeleteKey(FillBoxManager.RevealedSkinKey);
        Prefs.DeleteKey(CurrentPercentKey);
        Prefs.DeleteKey(UnlockedCountKey);
        Prefs.DeleteKey(NextRewardTypeKey);
        Prefs.DeleteKey(WeaponRewardKey);
    }
}
