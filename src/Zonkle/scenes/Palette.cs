using Zonkle.Platform;

namespace Zonkle;

/// <summary>The game's palette.</summary>
internal static class Palette
{
    public static readonly Color BackdropTop = Color.Hex("#3B2A78");
    public static readonly Color BackdropBottom = Color.Hex("#E0789C");

    /// <summary>A dark see-through bar; also the chest room's refusal.</summary>
    public static readonly Color Bar = new(0, 0, 0, 0.22f);
    public static readonly Color Accent = Color.Hex("#FF8000");
    public static readonly Color Green = Color.Hex("#35C46A");
    public static readonly Color Red = Color.Hex("#F0506E");
    public static readonly Color Blue = Color.Hex("#3E8EF7");
    public static readonly Color Panel = Color.Hex("#FFF6EC");
    public static readonly Color PanelText = Color.Hex("#4A3A6A");
    public static readonly Color Dim = new(0.05f, 0.02f, 0.12f, 0.6f);

    /// <summary>A stage not reached yet; also the chest room's empty key slots.</summary>
    public static readonly Color StageIconIdle = new(1, 1, 1, 0.5f);
    public static readonly Color Gem = Color.Hex("#39D5FF");
    public static readonly Color MissRing = Color.Hex("#B06CFF");
    public static readonly Color Gold = Color.Hex("#FFC83D");

    // ---- shared by several screens ----

    /// <summary>Pale yellow of glows, shines and sparkles.</summary>
    public static readonly Color Glow = Color.Hex("#FFF3A0");

    /// <summary>Yellow that catches the eye: the boss caption, hit pips, badges, the active page dot, the unlock banner.</summary>
    public static readonly Color Highlight = Color.Hex("#FFD23F");

    /// <summary>Confetti and the hit mark.</summary>
    public static readonly Color Confetti = Color.Hex("#FFE066");

    /// <summary>The bonus level's and the memory puzzle's mint: their captions, the countdown, a gem.</summary>
    public static readonly Color Mint = Color.Hex("#7CF5C8");

    /// <summary>Cheering texts (the level's praise, the memory reward) and the collection's unlock glow.</summary>
    public static readonly Color Lemon = Color.Hex("#FFE14D");
    public static readonly Color CheerOutline = Color.Hex("#B0306A");

    /// <summary>Outline of a gem amount.</summary>
    public static readonly Color GemTextOutline = Color.Hex("#1E5C8A");

    /// <summary>Dark red of marks on yellow badges, and the boss caption's edge.</summary>
    public static readonly Color BadgeInk = Color.Hex("#7A1F3D");

    /// <summary>The achievements' orange (their button and band), also the vibration switch.</summary>
    public static readonly Color Trophy = Color.Hex("#F2A33A");

    /// <summary>The hint button and the achievements' progress bars.</summary>
    public static readonly Color Amber = Color.Hex("#FFB020");

    /// <summary>The skip button and the memory reward's band.</summary>
    public static readonly Color Violet = Color.Hex("#8E5CF7");

    /// <summary>Dark banners (the unlock notification) and the outline of the memory puzzle's texts.</summary>
    public static readonly Color DarkBanner = Color.Hex("#2D2A4A");

    /// <summary>The chest room's wall at the top, and the veil over a claimed day.</summary>
    public static readonly Color DeepPurple = Color.Hex("#2A1B5E");

    /// <summary>The fade between scenes.</summary>
    public static readonly Color FadeTop = Color.Hex("#241A4A");
    public static readonly Color FadeBottom = Color.Hex("#5A2A6A");

    /// <summary>The dark pill of a refusal ("no thanks"), readable on every backdrop.</summary>
    public static readonly Color RefusalPill = new(0.12f, 0.06f, 0.22f, 0.62f);

    /// <summary>A quiet second choice (decline, the memory reward's claim).</summary>
    public static readonly Color QuietButton = Color.Hex("#9A93B0");

    /// <summary>See-through white controls and tracks on a dark ground.</summary>
    public static readonly Color GlassButton = new(1, 1, 1, 0.25f);

    /// <summary>See-through black: the fill box's weapon prize while it is a shadow, the video's close button.</summary>
    public static readonly Color Shade = new(0, 0, 0, 0.35f);

    /// <summary>Faint white: the video's progress track, the fill box's board seams.</summary>
    public static readonly Color FaintTrack = new(1, 1, 1, 0.18f);

    /// <summary>Soft white: the video's caption and the tap point.</summary>
    public static readonly Color SoftWhite = new(1, 1, 1, 0.85f);

    /// <summary>Faded white: the HUD's empty key slots, the video's close label before the end.</summary>
    public static readonly Color FadedWhite = new(1, 1, 1, 0.6f);

    /// <summary>A page dot that is not the current page.</summary>
    public static readonly Color PageDotIdle = new(1, 1, 1, 0.35f);

    /// <summary>A locked tile's face and an unlit star.</summary>
    public static readonly Color Unlit = Color.Hex("#D9CFE6");

    // ---- the level screen ----

    /// <summary>Dark backing of the top bar and the round buttons: readable on light backdrops and skins.</summary>
    public static readonly Color HudBacking = new(0.1f, 0.05f, 0.22f, 0.55f);
    public static readonly Color BarTrack = new(1, 1, 1, 0.3f);
    public static readonly Color NextLevelCircle = new(0.16f, 0.1f, 0.3f, 0.75f);

    /// <summary>The next level circle's edge and the boss stage before it is reached.</summary>
    public static readonly Color TopBarFaint = new(1, 1, 1, 0.55f);
    public static readonly Color HitPipEdge = Color.Hex("#3B1F6B");
    public static readonly Color ClaimLabelOutline = Color.Hex("#1E7A45");
    public static readonly Color Burst = Color.Hex("#FFD166");
    public static readonly Color PieceChips = Color.Hex("#C9B6FF");
    public static readonly Color GemViolet = Color.Hex("#B98CFF");
    public static readonly Color TrailStart = new(1f, 1f, 1f, 0.9f);
    public static readonly Color TrailEnd = new(1f, 0.85f, 0.4f, 0f);

    /// <summary>The backdrop's pattern when its look names none.</summary>
    public static readonly Color BackdropPattern = new(1, 1, 1, 0.1f);
    public static readonly Color SplashSubtitle = new(1, 1, 1, 0.8f);

    // ---- chest room, fill box, bonus level, daily reward ----

    /// <summary>The nine gift boxes' papers, in the order they stand.</summary>
    public static readonly Color[] GiftPapers =
    {
        Red, Blue, Green, Color.Hex("#B368F5"), Color.Hex("#FF8A3D"),
        Color.Hex("#1FB8C9"), Color.Hex("#F25FB0"), Color.Hex("#7A6CF0"), Color.Hex("#E8B21E"),
    };

    public static readonly Color ChestWallBottom = Color.Hex("#C2477A");
    public static readonly Color ChestTitleOutline = Color.Hex("#5A1F4A");
    public static readonly Color ChestWallPattern = new(1, 1, 1, 0.06f);

    /// <summary>Drawn tiles for prizes without a picture.</summary>
    public static readonly Color[] PrizeTiles =
    {
        Color.Hex("#FF8A5B"), Color.Hex("#6C8CFF"), Color.Hex("#43C59E"), Color.Hex("#F5B83D"), Color.Hex("#C86BFA"),
        Color.Hex("#FF6B9A"), Color.Hex("#3DC7E8"), Color.Hex("#9BD35A"),
    };

    public static readonly Color SilhouetteBoard = Color.Hex("#3A2D5C");
    public static readonly Color SilhouetteMark = new(1, 1, 1, 0.75f);
    public static readonly Color CountdownTrack = new(0, 0, 0, 0.25f);
    public static readonly Color FillGaugeTrack = Color.Hex("#E4D8F0");
    public static readonly Color FillGaugeTextOutline = Color.Hex("#2E6B3E");
    public static readonly Color BonusGemMint = Color.Hex("#B8FFD8");
    public static readonly Color BonusGemLilac = Color.Hex("#E6C8FF");
    public static readonly Color DayTile = Color.Hex("#E9DDF7");
    public static readonly Color LastDayTile = Color.Hex("#FFE3A6");
    public static readonly Color TodayOutline = Color.Hex("#FFB000");

    // ---- panels: collection, achievements, memory, settings, notice, rate, video, my puzzles ----

    public static readonly Color CollectionHeader = Color.Hex("#6A46D8");
    public static readonly Color CollectionHeaderBottom = Color.Hex("#9B5CF0");
    public static readonly Color CollectionPageDotIdle = Color.Hex("#CDBFE3");
    public static readonly Color LockMetal = Color.Hex("#FFC93C");
    public static readonly Color Legendary = Color.Hex("#E0533D");
    public static readonly Color BoardPlate = Color.Hex("#EFE6F8");
    public static readonly Color TileEdge = Color.Hex("#E6DAF2");

    /// <summary>The flash of a tile that cannot be chosen.</summary>
    public static readonly Color RefusedTile = Color.Hex("#FFD0D8");
    public static readonly Color SelectedTileTop = Color.Hex("#FFF1C2");
    public static readonly Color SelectedTileBottom = Color.Hex("#FF9A1F");
    public static readonly Color LockedTileBottom = Color.Hex("#C7BBD8");
    public static readonly Color ProgressTrack = Color.Hex("#E4DAF0");

    /// <summary>An achievement's collect button while its stage is not reached.</summary>
    public static readonly Color CollectWaiting = Color.Hex("#B9B2CC");
    public static readonly Color MemoryMiss = Color.Hex("#FF5A5A");
    public static readonly Color MemoryCard = Color.Hex("#F2C98A");
    public static readonly Color SocialPage = Color.Hex("#E8EEFF");
    public static readonly Color PhotoPage = Color.Hex("#F1E8FF");
    public static readonly Color SliderTrack = Color.Hex("#D9D3EA");
    public static readonly Color RemindersOff = Color.Hex("#7D7396");
    public static readonly Color SwitchOff = new(0.6f, 0.6f, 0.65f);
    public static readonly Color NoticeDecline = Color.Hex("#9A8FB2");
    public static readonly Color VideoCardTop = Color.Hex("#2A1E5C");
    public static readonly Color VideoDim = new(0.03f, 0.01f, 0.08f, 0.9f);
    public static readonly Color VideoScreen = new(0, 0, 0, 0.28f);

    public static readonly Color MyPuzzlePlate = Color.Hex("#B9A6E0");
    public static readonly Color MyPuzzlePlateEdge = Color.Hex("#7E64B8");
    public static readonly Color MyPuzzleHintOutline = Color.Hex("#3A2A6A");
    public static readonly Color MakingBanner = Color.Hex("#2A1B55");
    public static readonly Color RefusalBanner = Color.Hex("#B0233F");

    // ---- the gallery ----

    public static readonly Color GalleryBackdropTop = Color.Hex("#1E2A5A");
    public static readonly Color GalleryBackdropBottom = Color.Hex("#6A3A8A");
    public static readonly Color GalleryBand = Color.Hex("#1A1440");
    public static readonly Color GalleryControls = Color.Hex("#1A0F38");
    public static readonly Color GoldButton = Color.Hex("#E0A21B");
    public static readonly Color NormalButton = Color.Hex("#7A6AA8");
    public static readonly Color GalleryGold = Color.Hex("#FFC814");
    public static readonly Color GalleryTrim = Color.Hex("#F4E6C8");
    public static readonly Color GalleryPlinth = Color.Hex("#EDE4F4");
    public static readonly Color GalleryPlate = Color.Hex("#E8B830");
    public static readonly Color PlaqueText = Color.Hex("#2A1405");
    /// <summary>The pale edge that keeps a plaque's name readable where the plate is in shade.</summary>
    public static readonly Color PlaqueEdge = Color.Hex("#FFE7A0");
    public static readonly Color GallerySilhouette = Color.Hex("#221A38");

    /// <summary>The walls of the gallery's rows, in turn.</summary>
    public static readonly Color[] GalleryRowWalls =
    {
        Color.Hex("#5B4BA8"), Color.Hex("#3F7FB8"), Color.Hex("#A8527A"), Color.Hex("#3E9A86"), Color.Hex("#B8743A"),
    };

    // ---- texts: every line meets WCAG AA against what lies behind it (the makers' contrast report checks) ----

    /// <summary>Dark outline of light texts that stand on the backdrop or the board.</summary>
    public static readonly Color TextOutline = Color.Hex("#24123F");

    /// <summary>Canvas units of an outline that reads as the letters' edge (2 px at the smallest window).</summary>
    public const float SolidOutline = 4f;

    /// <summary>Quieter text on the cream panel (notes, captions, second lines).</summary>
    public static readonly Color PanelTextSoft = Color.Hex("#5E5278");

    /// <summary>The orange accent as text on the cream panel.</summary>
    public static readonly Color AccentText = Color.Hex("#B35300");

    /// <summary>Accent text on a light panel (stage counts).</summary>
    public static readonly Color PanelAccentText = Color.Hex("#7A45E8");

    /// <summary>Green and blue as text on a light panel: the button colours are too pale for letters.</summary>
    public static readonly Color GreenText = Color.Hex("#1A7A40");
    public static readonly Color BlueText = Color.Hex("#2A62C4");

    /// <summary>A button label's outline: the button's own colour, deepened.</summary>
    public static Color LabelOutline(Color button) =>
        button.A < 0.6f ? TextOutline : new Color(button.R * 0.5f, button.G * 0.5f, button.B * 0.5f);

    /// <summary>Gives a light text on a busy or pale ground the solid dark edge.</summary>
    public static UiText Outlined(this UiText text, Color? outline = null, float width = SolidOutline)
    {
        text.OutlineColor = outline ?? TextOutline;
        text.OutlineWidth = width;
        return text;
    }
}
