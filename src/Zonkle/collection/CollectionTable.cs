namespace Zonkle;

/// <summary>Which draw family a board skin belongs to; the starting skin belongs to none.</summary>
public enum SkinFamily { Starter, Classic, Legendary }

/// <summary>
/// The one table that lays out the collection: the page of every tile, the draw family of every
/// board skin, and the two marks the reward screens read. Daily-reward tiles are kept for the
/// seven-day calendar and are never drawn; premium tiles are kept for the gallery's premium rewards,
/// never offered by the chest room or the fill box, but still won by a draw of their family.
/// The starting items (ClassicBlue, Hammer) are in no family and carry no mark, so no prize list
/// ever holds them.
/// </summary>
public static class CollectionTable
{
    public readonly record struct ThemeRow(ThemeNames Name, SkinFamily Family, bool IsDailyReward, bool IsPremium)
    {
        /// <summary>Classic skins on the first page, every legendary-family skin on the second.</summary>
        public int Page => Family == SkinFamily.Legendary ? 1 : 0;
    }

    public readonly record struct WeaponRow(WeaponNames Name, bool IsDailyReward, bool IsPremium);

    public const int ClassicPage = 0;
    public const int LegendaryPage = 1;
    public const int WeaponPage = 2;
    public const int PageCount = 3;

    public static readonly string[] PageTitles = { "CLASSIC SKINS", "LEGENDARY SKINS", "WEAPONS" };

    public static readonly ThemeRow[] Themes =
    {
        new(ThemeNames.ClassicBlue, SkinFamily.Starter, false, false),
        new(ThemeNames.ClassicBlack, SkinFamily.Classic, false, false),
        new(ThemeNames.ClassicBrown, SkinFamily.Classic, false, false),
        new(ThemeNames.ClassicGold, SkinFamily.Classic, true, false),
        new(ThemeNames.ClassicGreen, SkinFamily.Classic, false, false),
        new(ThemeNames.ClassicRed, SkinFamily.Classic, false, false),
        new(ThemeNames.ClassicPink, SkinFamily.Classic, false, false),
        new(ThemeNames.ClassicCopper, SkinFamily.Classic, false, false),
        new(ThemeNames.ClassicSky, SkinFamily.Classic, false, false),
        new(ThemeNames.HotRedPurple, SkinFamily.Legendary, false, false),
        new(ThemeNames.HotPearlGreen, SkinFamily.Legendary, false, false),
        new(ThemeNames.HotRedGreen, SkinFamily.Legendary, false, false),
        new(ThemeNames.LegendaryBlackWood, SkinFamily.Legendary, false, false),
        new(ThemeNames.LegendaryPearlWood, SkinFamily.Legendary, true, false),
        new(ThemeNames.LegendaryDarkLeatherWood, SkinFamily.Legendary, false, false),
        new(ThemeNames.LegendaryCopperLeather, SkinFamily.Legendary, false, true),
        new(ThemeNames.LegendaryRedLeatherCopper, SkinFamily.Legendary, false, false),
        new(ThemeNames.LegendaryGreenLeather, SkinFamily.Legendary, false, false),
        new(ThemeNames.LegendaryWoodGranite, SkinFamily.Legendary, false, false),
        new(ThemeNames.LegendaryDarkLeather, SkinFamily.Legendary, false, false),
        new(ThemeNames.AnimatedClouds, SkinFamily.Legendary, false, true),
        new(ThemeNames.AnimatedColors, SkinFamily.Legendary, false, true),
        new(ThemeNames.AnimatedWaves, SkinFamily.Legendary, false, true),
    };

    public static readonly WeaponRow[] Weapons =
    {
        new(WeaponNames.Hammer, false, false),
        new(WeaponNames.Axe, false, false),
        new(WeaponNames.BaseballBat, false, false),
        new(WeaponNames.Blade, false, false),
        new(WeaponNames.BoxingGlove, true, false),
        new(WeaponNames.Gorz, false, false),
        new(WeaponNames.Hammer2, false, false),
        new(WeaponNames.Satoor, false, false),
        new(WeaponNames.Wolverine, false, true),
        new(WeaponNames.Brush, false, false),
        new(WeaponNames.RollingPin, false, false),
        new(WeaponNames.Blade2, false, false),
        new(WeaponNames.Pan, false, false),
        new(WeaponNames.Microphone, true, false),
        new(WeaponNames.Sweep, false, false),
        new(WeaponNames.Guitar, false, true),
        new(WeaponNames.Bone, false, false),
        new(WeaponNames.Wrench, false, false),
        new(WeaponNames.AxeGodOfWar, false, true),
        new(WeaponNames.Bone2, false, false),
        new(WeaponNames.Chaghoo, false, false),
        new(WeaponNames.StarStick, false, true),
        new(WeaponNames.ChakoshBoz, false, true),
        new(WeaponNames.Sang, false, false),
        new(WeaponNames.Gorz2, false, true),
    };

    public static ThemeRow Theme(ThemeNames name) => Themes[(int)name];

    public static WeaponRow Weapon(WeaponNames name) => Weapons[(int)name];

    /// <summary>Board skins the gallery's premium rewards give.</summary>
    public static IEnumerable<ThemeNames> PremiumThemes => Themes.Where(r => r.IsPremium).Select(r => r.Name);

    /// <summary>Weapons the gallery's premium rewards give.</summary>
    public static IEnumerable<WeaponNames> PremiumWeapons => Weapons.Where(r => r.IsPremium).Select(r => r.Name);

    /// <summary>Board skin picture made by the content tool; a drawn board stands in while it is missing.</summary>
    public static string ThemePicture(ThemeNames name) => "Icons/Skins/" + name + ".png";

    /// <summary>Weapon picture made by the content tool; the weapon's name stands in while it is missing.</summary>
    public static string WeaponPicture(WeaponNames name) => "Icons/Weapons/" + name + ".png";

    /// <summary>"BaseballBat" as "Baseball Bat", for tiles without a picture.</summary>
    public static string DisplayName(WeaponNames name)
    {
        var s = name.ToString();
        var b = new System.Text.StringBuilder(s.Length + 4);
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (i > 0 && (char.IsUpper(c) && !char.IsUpper(s[i - 1]) || char.IsDigit(c) && !char.IsDigit(s[i - 1]))) b.Append(' ');
            b.Append(c);
        }
        return b.ToString();
    }
}
