/*
 * Builds the collection screen's node tree from the rows of CollectionTable and hands the parts
 * that change later to the CollectionManager through its fields. Build runs first and calls the
 * rest in order: the strip makes the page nodes, which the tile builders then fill, and the card's
 * lower part and the badge follow. Each tile gets its picture, lock, animator and click handler
 * here, while the manager and the tile components act on them afterwards. The only state kept
 * between builds is the cache of material colours.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// Lays out the collection screen: a card with a title per page, a page-snap strip of tiles
/// (classic skins, legendary skins, weapons), page dots, the two draw buttons, and the badge on the
/// level's collection button.
/// </summary>
internal static class CollectionLayout
{
    /// <summary>
    /// Vertical places count down from the card's top edge: the header ends at 210, the strip runs
    /// from 230 to 1190 and the page dots are centred at 1230, which leaves the rest of the 1540
    /// for the draw buttons and their caption.
    /// </summary>
    private const float CardWidth = 1010;
    private const float CardHeight = 1540;
    private const float HeaderHeight = 210;
    private const float StripTop = 230;
    private const float StripHeight = 960;


    // material colours of the drawn stand-in boards, read once per run of the process
    private static readonly Dictionary<string, (Color Main, Color Shade)> MaterialColors = new(StringComparer.Ordinal);

    /// <summary>
    /// Fills the manager's fields and adds a handler to the level's collection button, so it is
    /// meant for one call per level and manager; a second call would add another canvas and another
    /// handler.
    /// </summary>
    public static void Build(LevelManager level, CollectionManager manager)
    {
        var canvas = Ui.Canvas("Collection Canvas", 35);
        var root = Ui.Stretch(canvas, "CollectionSelectionPanel");
        // Switched off before anything is added under it, so the screen starts hidden and
        // everything below is built under an inactive parent.
        root.SetActive(false);
        var group = root.AddComponent<UiGroup>();
        Ui.Fill(root, "Dim", Palette.Dim);
        var card = Ui.Image(root, "Card", Ui.Center, new Vector2(0, 30), new Vector2(CardWidth, CardHeight), Palette.Panel, ImageShape.Rounded, 56);
        card.Shadow = true;
        manager.collectionSelectionPanel = root;
        manager.collectionPanelAnimator = Ui.ShowHideAnimator(root, card.Node, group);

        // Positions given to Ui refer to the element's centre, so half the height, 105 of 210,
        // puts the header's upper edge on the card's.
        var header = Ui.Image(card.Node, "Header", Ui.TopCenter, new Vector2(0, HeaderHeight / 2), new Vector2(CardWidth, HeaderHeight), Palette.CollectionHeader,
            ImageShape.Rounded, 56);
        header.GradientBottom = Palette.CollectionHeaderBottom;
        header.RaycastTarget = false;
        // The titles lie on top of each other and only the first starts switched on. They share
        // their index with the page dots and the pages, and PageTitles needs an entry for each
        // page.
        var titles = new Node[CollectionTable.PageCount];
        for (var i = 0; i < titles.Length; i++)
        {
            var t = Ui.Text(header.Node, "PageTitle" + i, CollectionTable.PageTitles[i], Ui.Center, new Vector2(-40, -10), new Vector2(700, 110), 72);
            t.Shadow = true;
            titles[i] = t.Node;
            t.Node.SetActive(i == 0);
        }
        Ui.Button(header.Node, "CollectionCloseButton", "X", Ui.TopRight, new Vector2(-80, 80), new Vector2(100, 100), Palette.Red,
            manager.Close, 54, ImageShape.Circle);

        // The strip comes before the tiles because the tile builders need its page nodes as
        // parents.
        var (scroll, pages) = Strip(card.Node);
        manager.pageScroll = scroll;
        var bullets = Dots(card.Node);
        card.Node.AddComponent(new SkinsPaginationManager
        {
            scroll = scroll, pageBullets = bullets, pageTitles = titles,
            activePageColor = Palette.CollectionHeader, inActivePageColor = Palette.CollectionPageDotIdle,
        });

        // Themes choose their page by the table's row, so they get all the pages; weapons all go
        // on one.
        BuildThemeTiles(manager, pages);
        BuildWeaponTiles(manager, pages[CollectionTable.WeaponPage]);
        DrawButtons(card.Node, manager);
        Badge(level, manager);

        // the level's collection button opens this screen
        if (level.collectionButton?.GetComponent<UiButton>() is { } open) open.OnClick += manager.ShowCollectionSelectionPanel;
    }

    /// <summary>
    /// Returns the scroll for the manager and the page nodes for the tile builders. The pages lie
    /// side by side in one wide content node, page i starting at i * 1010, so the third page starts
    /// at 2020.
    /// </summary>
    private static (UiPageScroll, Node[]) Strip(Node card)
    {
        var viewport = Ui.Node(card, "CollectionPages", Ui.TopCenter, new Vector2(0, StripTop + StripHeight / 2), new Vector2(CardWidth, StripHeight));
        // an invisible face so that presses between the tiles still drag the strip
        viewport.AddComponent(new UiImage { Color = Color.White.WithAlpha(0) });
        // The content is wider than the card, so the pages outside the viewport have to be
        // clipped.
        viewport.AddComponent<UiMask>();
        var content = new Node("Content", viewport);
        var contentRect = content.AddComponent<UiRect>();
        // With anchors and pivot at zero, positions count from the parent's upper left corner,
        // which is what the page offsets and Cell rely on.
        contentRect.AnchorMin = contentRect.AnchorMax = Vector2.Zero;
        contentRect.Pivot = Vector2.Zero;
        contentRect.SizeDelta = new Vector2(CardWidth * CollectionTable.PageCount, StripHeight);
        var pages = new Node[CollectionTable.PageCount];
        for (var i = 0; i < pages.Length; i++)
        {
            var page = new Node("Page" + i, content);
            var r = page.AddComponent<UiRect>();
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.AnchoredPosition = new Vector2(i * CardWidth, 0);
            r.SizeDelta = new Vector2(CardWidth, StripHeight);
            pages[i] = page;
        }
        var scroll = viewport.AddComponent(new UiPageScroll { Content = contentRect, PageCount = pages.Length });
        return (scroll, pages);
    }

    /// <summary>
    /// Centres the row of dots for whatever number of pages there is: with three pages, i - 1 gives
    /// offsets of -64, 0 and 64.
    /// </summary>
    private static UiImage[] Dots(Node card)
    {
        var row = Ui.Node(card, "PageDots", Ui.TopCenter, new Vector2(0, StripTop + StripHeight + 40), new Vector2(300, 40));
        var dots = new UiImage[CollectionTable.PageCount];
        for (var i = 0; i < dots.Length; i++)
        {
            dots[i] = Ui.Image(row, "PageDot" + i, Ui.Center, new Vector2((i - (dots.Length - 1) / 2f) * 64, 0), new Vector2(30, 30),
                Color.White, ImageShape.Circle);
            dots[i].RaycastTarget = false;
        }
        return dots;
    }

    /// <summary>Grid position of tile i of n on a page, centred, with the given columns.</summary>
    private static Vector2 Cell(int i, int columns, int rows, float size, float gap)
    {
        // The row count only serves to centre the grid; an index past columns * rows lands below
        // it. For 3 by 3 tiles of 270 with gaps of 44 the grid is 898 wide and high, so tile 0 is
        // centred at (191, 166) and tile 4 at (505, 480), the middle of the page.
        var width = columns * size + (columns - 1) * gap;
        var height = rows * size + (rows - 1) * gap;
        var col = i % columns;
        var row = i / columns;
        return new Vector2((CardWidth - width) / 2 + col * (size + gap) + size / 2, (StripHeight - height) / 2 + row * (size + gap) + size / 2);
    }

    /// <summary>
    /// Makes the bare tile that themes and weapons share. The anchors are at the page's corner to
    /// match Cell, but the pivot is not moved there as it is for pages, since the position given is
    /// the tile's centre. Background and button sit on the same node and go back to the caller,
    /// which wires them.
    /// </summary>
    private static Node TileNode(Node page, string name, Vector2 centre, float size, out UiImage background, out UiButton button)
    {
        var n = new Node(name, page);
        var r = n.AddComponent<UiRect>();
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.AnchoredPosition = centre;
        r.SizeDelta = new Vector2(size, size);
        background = n.AddComponent(new UiImage
        {
            Color = Color.White, Shape = ImageShape.Rounded, CornerRadius = size * 0.16f, Shadow = true,
            OutlineColor = Palette.TileEdge, OutlineWidth = 5,
        });
        button = n.AddComponent<UiButton>();
        return n;
    }

    private static void BuildThemeTiles(CollectionManager manager, Node[] pages)
    {
        // Each tile goes into the full list and, by its family, into at most one of the other two;
        // a row of any other family is found only in allThemes.
        var all = new List<PuzzleTheme>();
        var classic = new List<PuzzleTheme>();
        var legendary = new List<PuzzleTheme>();
        // The next free grid place on each page, so tiles keep the table's order within a page
        // even when rows of different pages are mixed.
        var onPage = new int[CollectionTable.PageCount];
        foreach (var row in CollectionTable.Themes)
        {
            var page = row.Page;
            var index = onPage[page]++;
            // The classic page has room for 9 tiles and any other theme page for 16. The grids are
            // 898 and 914 wide, both inside the page's 1010.
            var (columns, rows, size, gap) = page == CollectionTable.ClassicPage ? (3, 3, 270f, 44f) : (4, 4, 206f, 30f);
            var centre = Cell(index, columns, rows, size, gap);
            var node = TileNode(pages[page], "Theme_" + row.Name, centre, size, out var background, out var button);
            var tile = node.AddComponent(new PuzzleTheme
            {
                ThemeName = row.Name, collectionManager = manager, isDailyReward = row.IsDailyReward, isPremium = row.IsPremium,
            });
            tile.boardImage = BoardPicture(node, row.Name, size);
            // Stands 8 units out on every side of the tile, and lets presses through to the tile's
            // button.
            var frame = Ui.Image(node, "Selected", Ui.Center, Vector2.Zero, new Vector2(size + 16, size + 16), Palette.Accent.WithAlpha(0.16f),
                ImageShape.Rounded, size * 0.18f);
            frame.OutlineColor = Palette.Accent;
            frame.OutlineWidth = 8;
            frame.RaycastTarget = false;
            // The tick is a child of the frame, so switching the frame on or off takes the tick
            // with it.
            Check(frame.Node, size);
            frame.Node.SetActive(false);
            tile.selectedFrame = frame;
            // ClassicBlue gets no lock, so its lockIcon is left unset and code that uses the field
            // must allow for that.
            if (row.Name != ThemeNames.ClassicBlue) tile.lockIcon = Lock(node, size, dimmed: true);
            tile.myAnimator = TileAnimator(node, background, size);
            // The tile variable belongs to this turn of the loop, so each handler keeps its own
            // tile.
            button.OnClick += () => tile.SetTheme(false);
            all.Add(tile);
            if (row.Family == SkinFamily.Classic) classic.Add(tile);
            else if (row.Family == SkinFamily.Legendary) legendary.Add(tile);
        }
        manager.allThemes = all.ToArray();
        manager.classicThemes = classic.ToArray();
        manager.legendaryThemes = legendary.ToArray();
    }

    private static void BuildWeaponTiles(CollectionManager manager, Node page)
    {
        var tiles = new List<WeaponSkin>();
        for (var i = 0; i < CollectionTable.Weapons.Length; i++)
        {
            var row = CollectionTable.Weapons[i];
            // Five tiles of 160 with gaps of 20 make 880, which leaves 40 above and below in the
            // strip's 960. The shift of 40 puts the first row right at the upper edge and 80 free
            // at the foot; a larger shift would push that row out of the strip.
            const float size = 160;
            // the grid stands a little higher, leaving the page's foot for where weapons come from
            var node = TileNode(page, "Weapon_" + row.Name, Cell(i, 5, 5, size, 20) - new Vector2(0, 40), size, out var background, out var button);
            var tile = node.AddComponent(new WeaponSkin
            {
                weaponName = row.Name, collectionManager = manager, isDailyReward = row.IsDailyReward, isPremium = row.IsPremium,
                backgroundImage = background,
            });
            tile.weaponImage = WeaponPicture(node, row.Name, size);
            if (row.Name != WeaponNames.Hammer) tile.lockIcon = Lock(node, size, dimmed: false);
            tile.myAnimator = TileAnimator(node, background, size);
            // The Hammer has neither lock nor tag, so these fields stay unset on its tile. On the
            // others the label starts empty and is filled through sourceTagText.
            if (row.Name != WeaponNames.Hammer)
            {
                var tag = Ui.Image(node, "SourceTag", Ui.BottomCenter, new Vector2(0, -14), new Vector2(size - 16, 38), Palette.PanelText, ImageShape.Rounded, 19);
                tag.RaycastTarget = false;
                tile.sourceTagText = Ui.Text(tag.Node, "Label", "", Ui.Center, Vector2.Zero, new Vector2(size - 20, 36), 26, Color.White);
                tile.sourceTag = tag.Node;
            }
            button.OnClick += () => tile.SetWeapon(false);
            tiles.Add(tile);
        }
        manager.weaponSkins = tiles.ToArray();
        manager.weaponSourceNote = Ui.Text(page, "WeaponSources", "", Ui.BottomCenter, new Vector2(0, -26), new Vector2(CardWidth - 80, 80), 34,
            Palette.PanelTextSoft);
        manager.weaponSourceNote.RaycastTarget = false;
    }

    /// <summary>The skin's picture, or a small board in the skin's two materials while the picture is missing.</summary>
    private static UiImage BoardPicture(Node tile, ThemeNames name, float size)
    {
        // The same plate is returned in both cases, so the caller need not know whether it carries
        // a sprite or sixteen drawn pieces.
        var inner = size * 0.8f;
        var plate = Ui.Image(tile, "BoardImage", Ui.Center, Vector2.Zero, new Vector2(inner, inner), Palette.BoardPlate, ImageShape.Rounded, size * 0.12f);
        plate.RaycastTarget = false;
        var picture = CollectionTable.ThemePicture(name);
        if (AssetPaths.Exists(picture))
        {
            plate.Color = Color.White;
            plate.Sprite = picture;
            return plate;
        }
        var preset = CollectionTable.Theme(name);
        // The name's number serves as the preset's index, so the order of ThemeNames has to match
        // the order of the presets.
        var (notSelected, selected) = PresetColors((int)preset.Name);
        // a 4 x 4 board whose selected pieces make a little heart
        var mask = new[] { 1, 0, 0, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 1, 1, 0 };
        // Four cells and three gaps take 4.36 cells of the 4.6, which leaves 0.12 of a cell at
        // each side, the same as a gap. On a 270 tile the plate is 216 and a cell about 47.
        var cell = inner / 4.6f;
        var gap = cell * 0.12f;
        for (var i = 0; i < 16; i++)
        {
            // Column and row are measured from the plate's middle, so they run over -1.5, -0.5,
            // 0.5 and 1.5 steps; piece 5 is in column 1, row 1, half a step left of and above the
            // centre.
            var x = (i % 4 - 1.5f) * (cell + gap);
            var y = (i / 4 - 1.5f) * (cell + gap);
            var c = mask[i] == 1 ? selected : notSelected;
            var piece = Ui.Image(plate.Node, "Piece" + i, Ui.Center, new Vector2(x, y), new Vector2(cell, cell), c.Main, ImageShape.Rounded, cell * 0.28f);
            piece.GradientBottom = c.Shade;
            piece.RaycastTarget = false;
        }
        return plate;
    }

    private static ((Color Main, Color Shade) NotSelected, (Color Main, Color Shade) Selected) PresetColors(int index)
    {
        var (notSelected, selected) = ThemePreset.PathsOf(index);
        return (MaterialColor(notSelected), MaterialColor(selected));
    }

    /// <summary>
    /// Gives a material's two colours, loading it only the first time a path is asked for; later
    /// calls are answered from the dictionary.
    /// </summary>
    private static (Color Main, Color Shade) MaterialColor(string path)
    {
        if (MaterialColors.TryGetValue(path, out var known)) return known;
        // Has to be asked before the load, which would make the answer true in every case;
        // releasing on a wrong answer could drop a material that a board is using.
        var wasLoaded = MaterialLoader.IsCached(path);
        var m = MaterialLoader.Load(path);
        var main = m.GetColor("color", m.Color);
        // Both colours are read before the release below. A material without a second colour gets
        // its main colour taken a quarter of the way to black, so a channel of 0.8 becomes 0.6.
        var result = (main, m.GetColor("color2", Color.Lerp(main, Color.Black, 0.25f)));
        // a tile's colours must not keep a material loaded that no board uses
        if (!wasLoaded) MaterialLoader.Release(path);
        MaterialColors[path] = result;
        return result;
    }

    /// <summary>The weapon's picture, or its name while the picture is missing.</summary>
    private static Node WeaponPicture(Node tile, WeaponNames name, float size)
    {
        var picture = CollectionTable.WeaponPicture(name);
        if (AssetPaths.Exists(picture))
        {
            var image = Ui.Image(tile, "WeaponImage", Ui.Center, Vector2.Zero, new Vector2(size * 0.82f, size * 0.82f), Color.White);
            image.Sprite = picture;
            image.RaycastTarget = false;
            return image.Node;
        }
        // The first word gets its own line and the rest share the second, so a name of three words
        // "A B C" becomes "A" over "B C".
        var words = CollectionTable.DisplayName(name).Split(' ');
        var text = words.Length switch
        {
            1 => words[0],
            2 => words[0] + "\n" + words[1],
            _ => words[0] + "\n" + string.Join(' ', words.Skip(1)),
        };
        // Names of several words, or one word of more than 8 letters, take the smaller type; a
        // single word of 8 letters still gets 34. The node has the same name as the picture's, so
        // the caller treats both alike.
        var label = Ui.Text(tile, "WeaponImage", text, Ui.Center, Vector2.Zero, new Vector2(size * 0.9f, size * 0.8f),
            words.Length > 1 || text.Length > 8 ? 30 : 34, Palette.PanelText);
        return label.Node;
    }

    /// <summary>A padlock on a round badge; over a board skin the tile is dimmed around it.</summary>
    private static Node Lock(Node tile, float size, bool dimmed)
    {
        // Stretched over the tile so that the shade covers it all, and returned as the single node
        // to switch off when the item is unlocked.
        var holder = Ui.Stretch(tile, "LockIcon");
        if (dimmed)
        {
            var shade = holder.AddComponent(new UiImage { Color = Palette.PanelText.WithAlpha(0.45f), Shape = ImageShape.Rounded, CornerRadius = size * 0.16f });
            shade.RaycastTarget = false;
        }
        // The badge stops growing at 110: tiles of 270 and 206 both reach that limit, while a
        // weapon tile of 160 gets 88. The parts are drawn for 110 and scaled by s, here 0.8 for
        // the weapon.
        var d = Math.Min(110, size * 0.55f);
        var badge = Ui.Image(holder, "LockBadge", Ui.Center, Vector2.Zero, new Vector2(d, d), Palette.PanelText, ImageShape.Circle);
        badge.RaycastTarget = false;
        badge.Shadow = true;
        var s = d / 110f;
        // The order of these four matters, as later parts cover earlier ones. The hole has the
        // badge's colour and turns the shackle into a bow 11 thick at its sides, the body then
        // hides the bow's lower ends, and the keyhole goes on top of the body.
        Part(badge.Node, "Shackle", new Vector2(0, -16 * s), new Vector2(46 * s, 54 * s), Palette.LockMetal, 23 * s);
        Part(badge.Node, "ShackleHole", new Vector2(0, -10 * s), new Vector2(24 * s, 40 * s), Palette.PanelText, 12 * s);
        Part(badge.Node, "Body", new Vector2(0, 16 * s), new Vector2(62 * s, 44 * s), Palette.LockMetal, 10 * s);
        Part(badge.Node, "Keyhole", new Vector2(0, 14 * s), new Vector2(12 * s, 18 * s), Palette.PanelText, 6 * s);
        return holder;
    }

    /// <summary>
    /// Turns off raycasts on each part, so a press on the padlock still reaches the tile's button.
    /// </summary>
    private static void Part(Node parent, string name, Vector2 at, Vector2 size, Color color, float radius) =>
        Ui.Image(parent, name, Ui.Center, at, size, color, ImageShape.Rounded, radius).RaycastTarget = false;

    /// <summary>A round tick in the corner of the skin in use.</summary>
    private static void Check(Node frame, float size)
    {
        // A fifth of the tile or so, but at least 44, so the tick stays readable; 270 gives 59.4
        // and 206 gives 45.3, and the minimum applies below a size of 200.
        var d = Math.Max(44, size * 0.22f);
        var dot = Ui.Image(frame, "Check", Ui.TopRight, new Vector2(-d * 0.3f, d * 0.3f), new Vector2(d, d), Palette.Accent, ImageShape.Circle);
        dot.RaycastTarget = false;
        // a tick of two white strokes
        var shortStroke = Ui.Image(dot.Node, "TickShort", Ui.Center, new Vector2(-d * 0.13f, d * 0.08f), new Vector2(d * 0.3f, d * 0.13f), Color.White);
        // The strokes turn about their own centres in opposite directions; their offsets are
        // chosen so that the lower ends meet near (-0.05d, 0.18d). Changing an angle or a length
        // means moving the offsets too.
        shortStroke.Rect.Rotation = 45;
        shortStroke.RaycastTarget = false;
        var longStroke = Ui.Image(dot.Node, "TickLong", Ui.Center, new Vector2(d * 0.08f, -d * 0.02f), new Vector2(d * 0.5f, d * 0.13f), Color.White);
        longStroke.Rect.Rotation = -52;
        longStroke.RaycastTarget = false;
    }

    /// <summary>Clips "unlock" (a pop and a flash), "locked" (a shake) and "indicate lock" (one flash of the pick).</summary>
    private static Animator TileAnimator(Node tile, UiImage background, float size)
    {
        // Starts fully transparent and reaches 10 units past each side of the tile; the clips
        // below only change its alpha.
        var glow = Ui.Image(tile, "Glow", Ui.Center, Vector2.Zero, new Vector2(size + 20, size + 20), Palette.Lemon.WithAlpha(0), ImageShape.Rounded, size * 0.2f);
        glow.RaycastTarget = false;
        var rect = tile.GetComponent<UiRect>()!;
        // The shake works from this place, taken at build time, so a tile moved afterwards would
        // jump back here when the clip runs.
        var home = rect.AnchoredPosition;
        var a = tile.AddComponent<Animator>();
        // The clips follow real time, so a changed game time scale does not slow or stop them.
        a.UnscaledTime = true;
        a.OnTrigger("unlock")
            .Scale(tile, 0.7f, 1f, 0.5f, ease: Ease.OutBack)
            .Add(0, 0.6f, t => glow.Color = Palette.Lemon.WithAlpha(0.9f * (1 - t)), Ease.OutQuad);
        // The shake makes three full swings in 0.4 seconds with a reach that fades from 18 to
        // nothing; a quarter of the way through the first swing it stands 16.5 to the right. The
        // last step sets the exact starting place, whatever the final frame left.
        a.OnTrigger("locked")
            .Add(0, 0.4f, t => rect.AnchoredPosition = home + new Vector2(18 * MathF.Sin(t * MathF.PI * 6) * (1 - t), 0), Ease.Linear)
            .Add(0, 0.4f, t => background.Color = Color.Lerp(Palette.RefusedTile, background.Color, t), Ease.Linear)
            .At(0.4f, () => rect.AnchoredPosition = home);
        // Half a sine wave drives both steps, so size and glow peak at 1.1 and 0.75 in the middle
        // and come back to where they began. The flash can thus be repeated from tile to tile
        // without leaving a trace.
        a.OnTrigger("indicate lock")
            .Add(0, 0.14f, t => tile.LocalScale = new Vector3(1 + 0.1f * MathF.Sin(t * MathF.PI)), Ease.Linear)
            .Add(0, 0.14f, t => glow.Color = Palette.Lemon.WithAlpha(0.75f * MathF.Sin(t * MathF.PI)), Ease.Linear);
        return a;
    }

    /// <summary>
    /// Heights count up from the card's foot as negative values. The buttons cover 90 to 260 and
    /// the caption 15 to 75, which leaves 15 between them; sideways the two buttons, each 440 wide,
    /// stand 30 apart.
    /// </summary>
    private static void DrawButtons(Node card, CollectionManager manager)
    {
        // the buttons stand clear above the caption under them
        var y = -175f;
        // The out arguments are the manager's own fields, so the price text and the two parts are
        // set there directly.
        manager.unlockClassicButton = DrawButton(card, "UnlockClassicButton", "CLASSIC", new Vector2(-235, y), Palette.Blue, manager.UnlockRandomClassic,
            out manager.unlockClassicPriceText, out manager.classicVideoPart, out manager.classicPricePart);
        manager.unlockLegendaryButton = DrawButton(card, "UnlockLegendaryButton", "LEGENDARY", new Vector2(235, y), Palette.Legendary,
            manager.UnlockRandomLegendary, out manager.unlockLegendaryPriceText, out manager.legendaryVideoPart, out manager.legendaryPricePart);
        var hint = Ui.Text(card, "DrawHint", "Win a random skin", Ui.BottomCenter, new Vector2(0, -45), new Vector2(800, 60), 40,
            Palette.PanelTextSoft);
        hint.RaycastTarget = false;
    }

    /// <summary>
    /// Builds one button with two faces in the same place, the free one and the one with a gem
    /// price. Only one of them should be on at a time, and the caller gets both nodes to switch
    /// between them.
    /// </summary>
    private static UiButton DrawButton(Node card, string name, string family, Vector2 at, Color color, Action onClick,
        out UiText? priceText, out Node? videoPart, out Node? pricePart)
    {
        var b = Ui.Button(card, name, "", Ui.BottomCenter, at, new Vector2(440, 170), color, onClick);
        b.Node.AddComponent<UiGroup>();
        var label = Ui.Text(b.Node, "Family", family, Ui.TopCenter, new Vector2(0, 44), new Vector2(420, 60), 44);
        label.Shadow = true;

        var video = Ui.Node(b.Node, "VideoPart", Ui.Center, new Vector2(0, 30), new Vector2(420, 80));
        // Asked once while building: without videos the icon is left out and the word moves from
        // 40 to the centre. A later change does not alter a button already built.
        if (AdManager.PlaysVideos)
        {
            var icon = Ui.Image(video, "VideoIcon", Ui.Center, new Vector2(-70, 0), new Vector2(70, 70), Color.White);
            icon.Sprite = GameSceneHud.VideoIcon;
            icon.RaycastTarget = false;
        }
        Ui.Text(video, "FreeText", "FREE", Ui.Center, new Vector2(AdManager.PlaysVideos ? 40 : 0, 0), new Vector2(200, 70), 54).Shadow = true;

        var price = Ui.Node(b.Node, "PricePart", Ui.Center, new Vector2(0, 30), new Vector2(420, 80));
        var gem = Ui.Image(price, "GemIcon", Ui.Center, new Vector2(-86, 0), new Vector2(64, 64), Color.White);
        gem.Sprite = GameSceneHud.GemIcon;
        gem.RaycastTarget = false;
        var text = Ui.Text(price, "PriceText", "", Ui.Center, new Vector2(34, 0), new Vector2(220, 70), 56);
        text.Shadow = true;
        // The free face shows first; the price stays hidden, with empty text, until the manager
        // fills it in and switches the parts.
        price.SetActive(false);

        priceText = text;
        videoPart = video;
        pricePart = price;
        return b;
    }

    /// <summary>The "something can be unlocked" dot on the level's collection button.</summary>
    private static void Badge(LevelManager level, CollectionManager manager)
    {
        // A level without a collection button gets no badge, and the manager's icon field is then
        // left unset.
        if (level.collectionButton == null) return;
        var dot = Ui.Image(level.collectionButton, "ThemeAvailableBadge", Ui.TopRight, new Vector2(-14, 14), new Vector2(52, 52), Palette.Red,
            ImageShape.Circle);
        dot.OutlineColor = Color.White;
        dot.OutlineWidth = 5;
        dot.RaycastTarget = false;
        Ui.Text(dot.Node, "Mark", "!", Ui.Center, new Vector2(0, -1), new Vector2(52, 52), 40);
        var a = dot.Node.AddComponent<Animator>();
        a.UnscaledTime = true;
        a.DefaultClip = "pulse";
        // The negative half of the sine is cut off, so the dot swells to 1.12 at 0.3 seconds, is
        // back at 1 by 0.6 and rests for the other half of the 1.2 second loop.
        a.Clip("pulse").Add(0, 1.2f, t => dot.Node.LocalScale = new Vector3(1 + 0.12f * MathF.Max(0, MathF.Sin(t * MathF.PI * 2))), Ease.Linear).Loop = true;
        // Hidden until the manager switches it on through the field set below.
        dot.Node.SetActive(false);
        manager.themeAvailableNotificationIcon = dot.Node;
    }
}
