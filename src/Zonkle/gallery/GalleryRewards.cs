namespace Zonkle;

/// <summary>
/// The premium reward of each gallery row (floor 4), in row order. Rows alternate a weapon and a
/// board skin so a player who fills rows meets both kinds; the chest room and the fill box never
/// give them away.
/// </summary>
public static class GalleryRewards
{
    public readonly record struct Entry(RewardType Type, WeaponNames Weapon, ThemeNames Skin);

    private static Entry W(WeaponNames w) => new(RewardType.WeaponSkin, w, ThemeNames.ClassicBlue);
    private static Entry S(ThemeNames s) => new(RewardType.BoardSkin, WeaponNames.Hammer, s);

    /// <summary>
    /// The first rows' rewards; later rows hold a trophy and nothing to claim. Each item here carries
    /// the premium mark in the collection table (a test keeps the two in step).
    /// </summary>
    public static readonly Entry[] Rows =
    {
        W(WeaponNames.AxeGodOfWar), S(ThemeNames.AnimatedWaves), W(WeaponNames.Wolverine), S(ThemeNames.AnimatedColors),
        W(WeaponNames.StarStick), S(ThemeNames.AnimatedClouds), W(WeaponNames.Guitar), S(ThemeNames.LegendaryCopperLeather),
        W(WeaponNames.ChakoshBoz), W(WeaponNames.Gorz2),
    };

    /// <summary>The reward of a row, or null for a row without one.</summary>
    public static Entry? ForRow(int row) => row >= 0 && row < Rows.Length ? Rows[row] : null;

    public static bool IsPremiumWeapon(WeaponNames weapon) => Array.Exists(Rows, e => e.Type == RewardType.WeaponSkin && e.Weapon == weapon);

    public static bool IsPremiumSkin(ThemeNames skin) => Array.Exists(Rows, e => e.Type == RewardType.BoardSkin && e.Skin == skin);
}
