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
    public float GetCurrentPercent() => Prefs.GetFloat(CurrentPercentKey, 0f);

    /// <summary>Counts a revealed box; a revealed box is always full, so its progress starts again at 0.</summary>
    public void SetUnlockedFillBoxCount(int amount)
    {
        Prefs.SetInt(UnlockedCountKey, amount);
        SetCurrentPercent(0f);
    }

    public int GetUnlockedFillBoxCount() => Prefs.GetInt(UnlockedCountKey, 0);
#pragma warning restore CA1822

    /// <summary>0 board skin, 1 weapon skin.</summary>
    public static void SetNextFillBoxRewardType(int rewardType) => Prefs.SetInt(NextRewardTypeKey, rewardType);
    public static int GetNextFillBoxRewardType() => Prefs.GetInt(NextRewardTypeKey, 0);

    public static void SetNextFillBoxReward(int weaponName) => Prefs.SetInt(WeaponRewardKey, weaponName);

    /// <summary>The weapon the fill box will award next, as its WeaponNames value.</summary>
    public static int GetNextFillBoxWeaponRewardName() => Prefs.GetInt(WeaponRewardKey, 0);

    public static void ClearData()
    {
        Prefs.DeleteKey(CurrentPercentKey);
        Prefs.DeleteKey(UnlockedCountKey);
        Prefs.DeleteKey(NextRewardTypeKey);
        Prefs.DeleteKey(WeaponRewardKey);
    }
}
