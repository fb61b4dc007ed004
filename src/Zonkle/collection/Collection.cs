/*
 * Names the skins, weapons and touch reactions of the collection and turns a skin index into its
 * two piece materials. The value of a ThemeNames member is the row number in ThemePreset's table.
 * Constructing a ThemePreset looks up that row, copies its names, builds two resource paths from
 * them and loads both through MaterialLoader. PathsOf gives the same paths without loading
 * anything, for callers that want to decide themselves how long a material stays loaded.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// Each value picks a row of ThemePreset's table, 0 to 22 for its 23 rows. Renumbering a member or
/// inserting one in the middle gives the later skins other materials; add new ones at the end of
/// both.
/// </summary>
public enum ThemeNames
{
    ClassicBlue = 0, ClassicBlack = 1, ClassicBrown = 2, ClassicGold = 3, ClassicGreen = 4, ClassicRed = 5,
    ClassicPink = 6, ClassicCopper = 7, ClassicSky = 8, HotRedPurple = 9, HotPearlGreen = 10, HotRedGreen = 11,
    LegendaryBlackWood = 12, LegendaryPearlWood = 13, LegendaryDarkLeatherWood = 14, LegendaryCopperLeather = 15,
    LegendaryRedLeatherCopper = 16, LegendaryGreenLeather = 17, LegendaryWoodGranite = 18, LegendaryDarkLeather = 19,
    AnimatedClouds = 20, AnimatedColors = 21, AnimatedWaves = 22,
}

public enum TouchFeedbackTypes { Pen = 0, Normal = 1, Invert = 2, Elastic = 3 }

public enum MaterialType { NotSelected = 0, Selected = 1 }

public enum WeaponNames
{
    Hammer = 0, Axe = 1, BaseballBat = 2, Blade = 3, BoxingGlove = 4, Gorz = 5, Hammer2 = 6, Satoor = 7, Wolverine = 8,
    Brush = 9, RollingPin = 10, Blade2 = 11, Pan = 12, Microphone = 13, Sweep = 14, Guitar = 15, Bone = 16, Wrench = 17,
    AxeGodOfWar = 18, Bone2 = 19, Chaghoo = 20, StarStick = 21, ChakoshBoz = 22, Sang = 23, Gorz2 = 24,
}

/// <summary>One board skin: the two piece materials and how a piece reacts to touch.</summary>
public sealed class ThemePreset
{
    /// <summary>
    /// The row number is the ThemeNames value. Folder applies to the selected material only, since
    /// the not-selected ones share one directory. Names and materials need not match: ClassicSky,
    /// row 8, uses Green2. Row 14 gives "Not Selected Material - Wood" and "Textured/Selected
    /// Material - Leather Dark Brown".
    /// </summary>
    private static readonly (string NotSelected, string Folder, string Selected, TouchFeedbackTypes Touch)[] Table =
    {
        ("Purple", "Classic", "Blue", TouchFeedbackTypes.Pen),
        ("Purple", "Classic", "Black", TouchFeedbackTypes.Normal),
        ("Purple", "Classic", "Brown", TouchFeedbackTypes.Invert),
        ("Purple", "Classic", "Gold", TouchFeedbackTypes.Pen),
        ("Purple", "Classic", "Green", TouchFeedbackTypes.Elastic),
        ("Purple", "Classic", "Red", TouchFeedbackTypes.Elastic),
        ("Purple", "Classic", "Pink", TouchFeedbackTypes.Normal),
        ("Purple", "Classic", "Copper", TouchFeedbackTypes.Elastic),
        ("Purple", "Classic", "Green2", TouchFeedbackTypes.Invert),
        ("Gradient Purple", "Gradient", "Gradient Red", TouchFeedbackTypes.Normal),
        ("Gradient Green", "Gradient", "Gradient Purple", TouchFeedbackTypes.Normal),
        ("Gradient Green", "Gradient", "Gradient Red", TouchFeedbackTypes.Normal),
        ("Wood", "Classic", "Black", TouchFeedbackTypes.Pen),
        ("Wood", "Gradient", "Gradient Purple", TouchFeedbackTypes.Normal),
        ("Wood", "Textured", "Leather Dark Brown", TouchFeedbackTypes.Pen),
        ("Leather", "Classic", "Copper", TouchFeedbackTypes.Normal),
        ("Copper", "Textured", "Leather Red", TouchFeedbackTypes.Normal),
        ("Leather", "Textured", "Leather Green", TouchFeedbackTypes.Invert),
        ("Granite", "Textured", "Wood Dark", TouchFeedbackTypes.Normal),
        ("Leather", "Textured", "Leather Dark Brown", TouchFeedbackTypes.Normal),
        ("Animated Clouds", "Animated", "Animated Clouds", TouchFeedbackTypes.Pen),
        ("Animated Colors", "Animated", "Animated Colors", TouchFeedbackTypes.Elastic),
        ("Animated Waves", "Animated", "Animated Waves", TouchFeedbackTypes.Normal),
    };

    public static int PresetCount => Table.Length;

    /// <summary>
    /// Both materials are filled by the constructor; the null! initialisers only quiet the nullable
    /// check.
    /// </summary>
    public Material NotSelectedMaterial = null!;
    public Material SelectedMaterial = null!;
    /// <summary>
    /// The three name parts feed the path properties below. Changing them later changes the paths
    /// but does not reload the materials.
    /// </summary>
    public string notSelectedMaterialName = "";
    public string selectedMaterialName = "";
    public string selectedMaterialFolder = "";
    public TouchFeedbackTypes touchFeedbackType;

    public TouchFeedbackTypes TouchFeedbackType => touchFeedbackType;

    /// <summary>The board skin this preset was made for (the starting skin for an unknown index).</summary>
    public int Index { get; private set; }

    /// <summary>
    /// The order matters: LoadMaterials builds its paths from the names that GetPresetData sets.
    /// </summary>
    public ThemePreset(int index)
    {
        GetPresetData(index);
        LoadMaterials();
    }

    /// <summary>The two material paths of a skin, without loading them.</summary>
    public static (string NotSelected, string Selected) PathsOf(int index)
    {
        // Out-of-range indexes go to the nearest row, so 40 reads row 22 and -3 reads row 0. The
        // constructor instead sends both to row 0 with a warning.
        var row = Table[Math.Clamp(index, 0, Table.Length - 1)];
        return ("Theme Presets/Not Selected Materials/Not Selected Material - " + row.NotSelected,
            "Theme Presets/Selected Materials/" + row.Folder + "/Selected Material - " + row.Selected);
    }

    /// <summary>
    /// Must spell the path exactly as PathsOf does, because MaterialLoader knows a material by its
    /// path; the same holds for SelectedPath.
    /// </summary>
    public string NotSelectedPath => "Theme Presets/Not Selected Materials/Not Selected Material - " + notSelectedMaterialName;

    public string SelectedPath => "Theme Presets/Selected Materials/" + selectedMaterialFolder + "/Selected Material - " + selectedMaterialName;

    private void GetPresetData(int index)
    {
        // Accepts 0 to 22. Anything else is logged and replaced before Index is set, so Index
        // names the skin really loaded, not the one asked for.
        if (index < 0 || index >= Table.Length)
        {
            // a tampered stored choice falls back to the starting skin
            Log.Warning("Board skin index " + index + " is unknown; using the starting skin");
            index = 0;
        }
        Index = index;
        var row = Table[index];
        notSelectedMaterialName = row.NotSelected;
        selectedMaterialFolder = row.Folder;
        selectedMaterialName = row.Selected;
        touchFeedbackType = row.Touch;
    }

    private void LoadMaterials()
    {
        NotSelectedMaterial = MaterialLoader.Load(NotSelectedPath);
        SelectedMaterial = MaterialLoader.Load(SelectedPath);
    }
}
