namespace Zonkle;

/// <summary>
/// The premium reward of each gallery row (floor 4), in row order. Rows alternate a weapon and a
/// board skin so a player who fills rows meets both kinds; all of them are marked premium in the
/// collection's catalogue, so draws and prize lists never give them away.
/// </summary>
public static class GalleryRewards
{
    public readonly record struct Entry(RewardType Type, WeaponNames Weapon, ThemeNames Skin);

    private static Entry W(WeaponNames w) => new(RewardType.WeaponSkin, w, ThemeNames.ClassicBlue);
    private static Entry S(ThemeNames s) => new(RewardType.BoardSkin, WeaponNames.Hammer, s);

    /// <summary>One entry per row, up to the boss limit (57 figures, 19 rows).</summary>
    public static readonly Entry[] Rows =
    {
        W(WeaponNames.AxeGodOfWar), S(ThemeNames.LegendaryPearlWood), W(WeaponNames.Wolverine), S(ThemeNames.AnimatedWaves),
        W(WeaponNames.StarStick), S(ThemeNames.LegendaryCopperLeather), W(WeaponNames.Guitar), S(ThemeNames.AnimatedColors),
        W(WeaponNames.ChakoshBoz), S(ThemeNames.LegendaryWoodGranite), W(WeaponNames.Gorz2), S(ThemeNames.AnimatedClouds),
        W(WeaponNames.Blade2), S(ThemeNames.LegendaryRedLeatherCopper), W(WeaponNames.Microphone), S(ThemeNames.HotPearlGreen),
        W(WeaponNames.Satoor), S(ThemeNames.LegendaryGreenLeather), W(WeaponNames.Bone2),
    };

    /// <summary>The reward of a row, or null for a row without one.</summary>
    public static Entry? ForRow(int row) => row >= 0 && row < Rows.Length ? Rows[row] : null;

    public static bool IsPremiumWeapon(WeaponNames weapon) => Array.Exists(Rows, e => e.Type == RewardType.WeaponSkin && e.Weapon == weapon);

    public static bool IsPremiumSkin(ThemeNames skin) => Array.Exists(Rows, e => e.Type == RewardType.BoardSkin && e.Skin == skin);
}
