/*
 * Assembles the gallery in code and hands its parts to GalleryManager through fields and
 * callbacks. Build makes the camera, canvases, page scroll and camera rig first, because the rows
 * and their labels need them, then calls Row for each group of three boss figures and adds the HUD
 * and the fade. Taps on the page strip come back through TapFloor, which turns a screen point into
 * a row and floor. The meshes sit in static caches behind one lock, so PrepareMeshes can fill them
 * from another thread; without it, they are made on first use.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// Builds "Gallery Scene": a lit building of rows side by side, four floors each (three figures on
/// plinths and the row's premium reward at the top), the page strip that slides the camera along
/// it, the floor controls and the fade.
/// </summary>
internal static class GallerySceneBuilder
{
    /// <summary>
    /// Both the rows' positions and the camera rig take this value, so they stay in step. A row
    /// with its two pillars is 7.6 + 2 * 0.8 = 9.2 wide, so neighbours overlap by 0.2 and no slit
    /// shows between them.
    /// </summary>
    public const float RowSpacing = 9f;
    public const float FloorHeight = 3.4f;
    public const float RowWidth = 7.6f;
    public const float Depth = 3.4f;
    /// <summary>
    /// The plinth's mesh, its collider and the height at which figures and rewards stand all use
    /// this value; if one departs from it, figures float or sink.
    /// </summary>
    private const float PlinthHeight = 0.36f;


    public static void Build(Scene scene)
    {
        var cameraNode = new Node("Gallery Camera");
        cameraNode.AddComponent(new Camera { FieldOfView = 30, ClearColor = Palette.GalleryBackdropTop, Far = 300 });
        var light = new Node("Directional Light") { LocalRotation = Quaternion.CreateFromYawPitchRoll(-0.45f, -0.6f, 0) };
        light.AddComponent(new Light { Ambient = 0.42f });

        var backdrop = Ui.Canvas("Backdrop Canvas", -10);
        Ui.Fill(backdrop, "Backdrop", Palette.GalleryBackdropTop, Palette.GalleryBackdropBottom).RaycastTarget = false;

        // labels that follow the floors sit under the controls
        var labels = Ui.Canvas("Gallery Labels", 5);
        var hud = Ui.Canvas("Gallery HUD", 10);

        var manager = new Node("GalleryManager");
        var gallery = manager.AddComponent(new GalleryManager());
        gallery.magnifyMaterial = MagnifyMaterial();

        var strip = Ui.Stretch(hud, "PageStrip");
        // the strip takes presses on the building: drags page, taps pick a floor
        strip.AddComponent(new UiImage { Color = Color.White.WithAlpha(0) });
        var content = Ui.Stretch(strip, "Pages").GetComponent<UiRect>()!;
        var scroll = strip.AddComponent(new UiPageScroll { Content = content });
        var taps = strip.AddComponent(new GalleryTapCatcher { scroll = scroll });
        gallery.scrollSnap = scroll;
        // The rig has to exist before the rows, because Row passes it on to each floor label.
        var rig = cameraNode.AddComponent(new GalleryCameraRig { scroll = scroll, rowSpacing = RowSpacing, floorHeight = FloorHeight });
        gallery.cameraAnimator = CameraAnimator(cameraNode, rig);

        var building = new Node("Building");
        // Rounds up, so a last row with fewer than three figures still gets built: 55 figures give
        // (55 + 2) / 3 = 19 rows.
        var rows = new GalleryRow[(LevelsData.bossLevelCount + 2) / 3];
        for (var r = 0; r < rows.Length; r++) rows[r] = Row(building, labels, rig, r);
        gallery.galleryRows = rows;
        taps.Tapped += screen => TapFloor(gallery, screen);

        // ---- top bar: a solid band, so no floor above shows through the title and count ----
        Ui.Image(hud, "TopBand", Ui.TopCenter, new Vector2(0, 135), new Vector2(1080, 270), Palette.GalleryBand).RaycastTarget = false;
        // The band above is centred at 135 and 270 high, so it ends at 270; this strip covers 270
        // to 330 and fades the band's colour out from that edge.
        var shade = Ui.Image(hud, "TopShade", Ui.TopCenter, new Vector2(0, 300), new Vector2(1080, 60), Palette.GalleryBand);
        shade.GradientBottom = Palette.GalleryBand.WithAlpha(0);
        shade.RaycastTarget = false;
        var title = Ui.Text(hud, "Title", "GALLERY", Ui.TopCenter, new Vector2(0, 110), new Vector2(700, 120), 96);
        title.Shadow = true;
        title.Outlined(Palette.BackdropTop);
        // outlined like the title: it stands over the roof's light trim when the camera zooms
        var count = Ui.Text(hud, "Count", "", Ui.TopCenter, new Vector2(0, 205), new Vector2(700, 70), 46, Color.White);
        count.Shadow = true;
        count.Outlined(Palette.BackdropTop);
        // The count text is created empty and gets its words when this component starts.
        manager.AddComponent(new GalleryCountText { text = count });
        var exit = Ui.Button(hud, "ExitButton", "", Ui.TopLeft, new Vector2(100, 110), new Vector2(124, 124), Palette.GlassButton,
            gallery.ExitGallery, shape: ImageShape.Circle);
        var back = Ui.Image(exit.Node, "BackIcon", Ui.Center, Vector2.Zero, new Vector2(76, 76), Color.White);
        back.Sprite = "Icons/close.png";
        back.RaycastTarget = false;

        // ---- page dots ----
        var dots = Ui.Node(hud, "PageDots", Ui.BottomCenter, new Vector2(0, -90), new Vector2(900, 40));
        // One dot per row, all created at the same point. The array is shared by PaginationManager
        // and DotLayout, and the latter spreads the dots out.
        var bullets = new UiImage[rows.Length];
        for (var i = 0; i < bullets.Length; i++)
        {
            bullets[i] = Ui.Image(dots, "Dot" + i, Ui.Center, Vector2.Zero, new Vector2(30, 30), Color.White, ImageShape.Circle);
            bullets[i].RaycastTarget = false;
        }
        var pagination = manager.AddComponent(new PaginationManager
        {
            scroll = scroll, galleryManager = gallery, pageBullets = bullets,
            activePageColor = Palette.Highlight, inActivePageColor = Palette.PageDotIdle,
        });
        manager.AddComponent(new DotLayout { bullets = bullets, spacing = 46 });
        gallery.pagination = pagination;

        // ---- floor controls ----
        // opaque: the floor below must not show through the controls and notices
        var panel = Ui.Image(hud, "ControlsBackground", Ui.BottomCenter, new Vector2(0, -250), new Vector2(900, 250),
            Palette.GalleryControls, ImageShape.Rounded, 60);
        panel.Node.SetActive(false);
        gallery.backgroundImage = panel.Node;
        gallery.fixButton = Control(hud, "FixButton", "FIX", Palette.Green, gallery.FixFigure, null);
        // Two magnify buttons call the same method. This one carries the video icon when videos
        // can play; the free one never does.
        gallery.magnifyButton = Control(hud, "MagnifyButton", "MAGNIFY", Palette.GoldButton, gallery.Magnify,
            AdManager.PlaysVideos ? "Icons/video.png" : null);
        gallery.magnifyButtonFree = Control(hud, "MagnifyButtonFree", "MAGNIFY", Palette.GoldButton, gallery.Magnify, null);
        gallery.destructButton = Control(hud, "DestructButton", "DESTRUCT", Palette.Red, gallery.DestroyFigure, null);
        gallery.claimButton = Control(hud, "ClaimButton", "CLAIM", Palette.Blue, gallery.ClaimReward,
            AdManager.PlaysVideos ? "Icons/video.png" : null);
        // The weapon pair shares the panel: 360 wide at -200 and 200, they cover -380 to -20 and
        // 20 to 380, which leaves a gap of 40 between them.
        gallery.upgradeWeaponButton = Ui.Button(hud, "UpgradeWeaponButton", "GOLD", Ui.BottomCenter, new Vector2(-200, -250),
            new Vector2(360, 150), Palette.GoldButton, gallery.UpgradeWeapon, 60).Node;
        gallery.downgradeWeaponButton = Ui.Button(hud, "DowngradeWeaponButton", "NORMAL", Ui.BottomCenter, new Vector2(200, -250),
            new Vector2(360, 150), Palette.NormalButton, gallery.DowngradeWeapon, 60).Node;
        gallery.fixToUnlockText = Notice(hud, "FixToUnlockText", "Win all three figures of this row\nto unlock its reward");
        gallery.upgradeToEnableWeaponUpgradesText = Notice(hud, "UpgradeToEnableText", "Magnify all three figures of this row\nto turn it gold");
        // Stands lower than the other controls and is hidden by itself, as the loop below does not
        // include it.
        var pour = Ui.Button(hud, "PourGemsButton", "POUR 100 GEMS", Ui.BottomCenter, new Vector2(0, -420), new Vector2(520, 110),
            Palette.Gem, gallery.PourGems, 44).Node;
        pour.SetActive(false);
        gallery.pourGemsButton = pour;
        // These controls and notices lie over one another around the same spot on the panel, so
        // all begin hidden and only those that suit the chosen floor can be shown together.
        foreach (var n in new[]
                 {
                     gallery.fixButton, gallery.magnifyButton, gallery.magnifyButtonFree, gallery.destructButton, gallery.claimButton,
                     gallery.upgradeWeaponButton, gallery.downgradeWeaponButton, gallery.fixToUnlockText, gallery.upgradeToEnableWeaponUpgradesText,
                 })
            n!.SetActive(false);

        // ---- fade ----
        var overlayCanvas = Ui.Canvas("Transition Canvas", 100);
        var overlay = Ui.Stretch(overlayCanvas, "TransitionOverlay");
        // Starts opaque, so the scene is covered until the fade has run.
        var group = overlay.AddComponent(new UiGroup { Alpha = 1 });
        Ui.Fill(overlay, "Fade", Palette.FadeTop, Palette.FadeBottom);
        // Unscaled time lets the fade run even when game time is stopped. Once faded in, the
        // overlay is deactivated, so it no longer lies over the controls.
        Ui.FadeAnimator(overlay, group, 0.5f, deactivateAfterFadeIn: true).UnscaledTime = true;
        gallery.transitionAnimator = overlay;
    }

    /// <summary>Taps on the building: the floor under the finger, found by its tap volume.</summary>
    private static void TapFloor(GalleryManager gallery, Vector2 screen)
    {
        // Without a main camera there is no ray to cast, and the tap is dropped.
        var cam = Camera.Main;
        if (cam == null) return;
        // The tap volumes are triggers, so the ray must be told to include them. Each is 3.7 deep
        // and its front face stands at 1.85, just ahead of the shelf glass at 1.8, so a tap meets
        // the volume before the glass.
        if (!Physics.Raycast(cam.ScreenPointToRay(screen), out var hit, hitTriggers: true)) return;
        var tap = hit.Node.GetComponent<FloorTapArea>();
        // Volumes are 0.1 lower than a floor, which leaves a thin gap between storeys. A ray that
        // lands on the glass or a block there finds no FloorTapArea and selects nothing.
        if (tap != null) gallery.TapFloor(tap.row, tap.floor);
    }

    /// <summary>
    /// Turns the trigger names "zoom 1" to "zoom 4" and "zoom out" into SetZoom calls on the rig,
    /// where 0 stands for the whole-row view. The names are matched as text, so a renamed trigger
    /// must change wherever it is fired too.
    /// </summary>
    private static Animator CameraAnimator(Node cameraNode, GalleryCameraRig rig)
    {
        var a = cameraNode.AddComponent<Animator>();
        a.UnscaledTime = true;
        for (var f = 1; f <= 4; f++)
        {
            // A for loop has a single f that all its lambdas would share, and they would run after
            // it had reached 5. The copy gives each trigger its own floor.
            var floor = f;
            a.OnTrigger("zoom " + f.ToString(System.Globalization.CultureInfo.InvariantCulture)).At(0, () => rig.SetZoom(floor));
        }
        a.OnTrigger("zoom out").At(0, () => rig.SetZoom(0));
        return a;
    }

    private static Node Control(Node hud, string name, string label, Color color, Action onClick, string? icon)
    {
        // With an icon the button's own text stays empty, because the label is drawn separately
        // and moved aside.
        var button = Ui.Button(hud, name, icon == null ? label : "", Ui.BottomCenter, new Vector2(0, -250), new Vector2(560, 150), color, onClick, 64);
        if (icon != null)
        {
            // Measured from the button's centre, the label box covers -140 to 240 and the icon
            // -238 to -142, so they do not overlap within the 560 width.
            Ui.Text(button.Node, "Label", label, Ui.Center, new Vector2(50, 0), new Vector2(380, 120), 60).Shadow = true;
            var img = Ui.Image(button.Node, "VideoIcon", new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(96, 96), Color.White);
            img.Sprite = icon;
            img.RaycastTarget = false;
        }
        return button.Node;
    }

    /// <summary>
    /// Notices take the same place as the buttons, so a floor shows a notice instead of a control.
    /// </summary>
    private static Node Notice(Node hud, string name, string text)
    {
        var t = Ui.Text(hud, name, text, Ui.BottomCenter, new Vector2(0, -250), new Vector2(860, 200), 46);
        t.Shadow = true;
        return t.Node;
    }

    private static Material MagnifyMaterial()
    {
        // a bright, glossy gold: the full metal blend darkens a flat figure that faces the camera to brown
        return Props.Classic("Gallery Gold", Palette.GalleryGold, 0.95f, 0.2f);
    }

    // ---------------------------------------------------------------- one row

    private static GalleryRow Row(Node building, Node labels, GalleryCameraRig rig, int index)
    {
        var root = new Node("Row " + index, building) { LocalPosition = new Vector3(index * RowSpacing, 0, 0) };
        // The wall colours repeat in order when there are more rows than colours.
        var wallColor = Palette.GalleryRowWalls[index % Palette.GalleryRowWalls.Length];
        var wall = Props.Classic("Gallery Wall " + index, wallColor, 0.25f);
        var trim = Props.Classic("Gallery Trim", Palette.GalleryTrim, 0.45f);
        var stone = Props.Classic("Gallery Plinth", Palette.GalleryPlinth, 0.55f);
        var gold = Props.Classic("Gallery Plate", Palette.GalleryPlate, 0.9f, 0.9f);
        const float height = BuildingHeight;

        Block(root, "Back Wall", new Vector3(0, height / 2, -Depth / 2 - 0.15f), BackWallSize, wall, collide: false);
        Block(root, "Roof", new Vector3(0, height + 0.2f, 0), RoofSize, trim, collide: false);
        Block(root, "Pillar Left", new Vector3(-RowWidth / 2 - 0.4f, height / 2, 0), PillarSize, trim, collide: true);
        Block(root, "Pillar Right", new Vector3(RowWidth / 2 + 0.4f, height / 2, 0), PillarSize, trim, collide: true);
        // An end wall covers 4.6 to 5.6 from the row's centre, while the next row's pillar already
        // begins at 4.4. It therefore fits only at the outer ends of the building, and both walls
        // start hidden and are handed to GalleryRow.
        var wallFirst = Block(root, "Wall First", new Vector3(-RowWidth / 2 - 1.3f, height / 2, -0.2f), EndWallSize, wall, collide: false);
        var wallLast = Block(root, "Wall Last", new Vector3(RowWidth / 2 + 1.3f, height / 2, -0.2f), EndWallSize, wall, collide: false);
        wallFirst.SetActive(false);
        wallLast.SetActive(false);

        // Between a plinth's top and the next slab there is 3.4 - 0.2 - 0.36 = 2.84 of clear
        // height, and the figure box of 2.45 stays within it.
        var row = root.AddComponent(new GalleryRow
        {
            wallFirst = wallFirst, wallLast = wallLast, figureBox = new Vector2(3.4f, 2.45f),
        });
        // The arrays cover the three figure floors only, so floor f is stored at f - 1 and the
        // reward floor has no entry.
        var floors = new Node[3];
        var names = new UiText[3];
        var marks = new Node[3];
        var shiny = new ParticleEffect[3];
        for (var f = 1; f <= 4; f++)
        {
            // The floor's base height: 0 for floor 1 and 10.2 for floor 4. The slab fills the
            // first 0.2, which is why what stands on it starts at y + 0.2.
            var y = (f - 1) * FloorHeight;
            Block(root, "Slab " + f, new Vector3(0, y + 0.1f, 0), SlabSize, trim, collide: true);
            // keeps loose pieces on their shelf
            var glass = new Node("Glass " + f, root) { LocalPosition = new Vector3(0, y + FloorHeight / 2, Depth / 2 + 0.05f) };
            // The glass has a collider but no renderer, so it holds pieces back without being
            // seen.
            Solid(glass, new Vector3(RowWidth, FloorHeight, 0.1f));
            var tapArea = new Node("Floor Tap " + f, root) { LocalPosition = new Vector3(0, y + FloorHeight / 2, 0) };
            tapArea.AddComponent(new BoxCollider { Size = new Vector3(RowWidth, FloorHeight - 0.1f, Depth + 0.3f), IsTrigger = true });
            tapArea.AddComponent(new FloorTapArea { row = index, floor = f });

            var plinth = new Node("Plinth " + f, root) { LocalPosition = new Vector3(0, y + 0.2f, 0) };
            plinth.AddComponent(new MeshRenderer { Mesh = PlinthMesh(), Material = f == 4 ? gold : stone });
            // A null material makes this a collider without a mesh. The box stands in for the
            // curved plinth and shares its height, so pieces come to rest level with its top.
            Block(plinth, "Collider", new Vector3(0, PlinthHeight / 2, 0), new Vector3(2.6f, PlinthHeight, 1.6f), null, collide: true);
            if (f == 4)
            {
                // Rows without an entry get the trophy at once. For the others only a factory is
                // stored, so the reward model is built when it is invoked, under the parent given
                // then.
                var entry = GalleryRewards.ForRow(index);
                if (entry is { } e) row.premiumRewardTemplate = parent => PremiumRewardModel(parent, e, y + 0.2f + PlinthHeight);
                else Trophy(root, y + 0.2f + PlinthHeight, gold);
                continue;
            }
            var i = f - 1;
            // The base sits on the plinth's top, at y + 0.56, and the figure anchor is a child of
            // it.
            var baseNode = new Node("Floor " + f, root) { LocalPosition = new Vector3(0, y + 0.2f + PlinthHeight, 0) };
            floors[i] = new Node("Figure Anchor", baseNode);
            // Centred at 0.36 and 0.32 high, the plate stands on the slab's top at 0.2. At depth
            // 1.15 it is clear of the plinth's foot, which reaches about 0.84.
            var plate = Block(root, "Name Plate " + f, new Vector3(0, y + 0.36f, Depth / 2 - 0.55f), PlateSize, gold, collide: false);
            // a pale edge keeps the small name readable where the plate is in shade (the whole-row view)
            names[i] = Label(labels, "Name " + index + "." + f, plate, new Vector3(0, 0, 0.1f), PlaqueFontSize, Palette.PlaqueText, rig, f)
                .Outlined(Palette.PlaqueEdge);
            var markTarget = new Node("Question Anchor " + f, root) { LocalPosition = new Vector3(0, y + 1.6f, 0) };
            var mark = Label(labels, "QuestionMark " + index + "." + f, markTarget, Vector3.Zero, 150, Color.White, rig, f, QuestionMarkAlpha);
            mark.Text = "?";
            mark.Shadow = true;
            marks[i] = mark.Node;
            var fx = new Node("Sparkle " + f, root) { LocalPosition = new Vector3(0, y + 1.5f, 0.6f) };
            shiny[i] = fx.AddComponent(new ParticleEffect
            {
                Style = "sparkle", Burst = 0, Rate = 16, Loop = true, Duration = 1, Lifetime = 1.2f, Speed = 0.4f, StartSize = 0.22f,
                Spread = new Vector3(2.2f, 1.6f, 0.5f), StartColor = Palette.Glow, EndColor = Palette.Glow.WithAlpha(0),
            });
        }
        // The arrays are set after AddComponent, so code that runs while GalleryRow is being added
        // cannot read them yet.
        row._floors = floors;
        row._puzzleNames = names;
        row.questionMarks = marks;
        row._shinyParticles = shiny;
        // The row is invisible until its root is activated. Its labels hang on the label canvas
        // and not under root, so this call does not switch them off.
        root.SetActive(false);
        return row;
    }

    // nearly the plinth's width: a two-word name at its smallest readable size still fits on it
    private const float PlaqueWidth = 2.45f;

    private const float BuildingHeight = 4 * FloorHeight;

    // the sizes of a row's blocks, named so their meshes can be made before the gallery opens
    private static readonly Vector3 BackWallSize = new(RowWidth + 1.6f, BuildingHeight + 0.4f, 0.3f);
    private static readonly Vector3 RoofSize = new(RowWidth + 1.6f, 0.4f, Depth + 0.4f);
    private static readonly Vector3 PillarSize = new(0.8f, BuildingHeight, Depth);
    private static readonly Vector3 EndWallSize = new(1.0f, BuildingHeight + 0.4f, Depth + 0.6f);
    private static readonly Vector3 SlabSize = new(RowWidth, 0.2f, Depth);
    private static readonly Vector3 PlateSize = new(PlaqueWidth, 0.32f, 0.06f);

    /// <summary>
    /// Makes the meshes the rows share (their blocks, the plinth, the reward's sample piece, the
    /// trophy) and works out what their first drawing needs, on the caller's thread: a worker runs
    /// it while levels play, so the gallery's opening frame finds them made.
    /// </summary>
    public static void PrepareMeshes()
    {
        var scratch = new MeshClosure.Scratch();
        // IsClosed is called for the work it does on each mesh, and its answer is dropped. The
        // cache is keyed by exact size, so a block size added to Row belongs in this list as well,
        // or its mesh is made while the gallery opens.
        foreach (var size in new[] { BackWallSize, RoofSize, PillarSize, EndWallSize, SlabSize, PlateSize }) MeshClosure.IsClosed(BoxMesh(size), scratch);
        MeshClosure.IsClosed(PlinthMesh(), scratch);
        MeshClosure.IsClosed(SamplePieceMesh(), scratch);
        MeshClosure.IsClosed(TrophyMesh(), scratch);
    }

    /// <summary>A name plaque's text in canvas units: never under 18.5 px on the smallest window (half the canvas).</summary>
    public const float PlaqueFontSize = 40f;

    /// <summary>An empty floor's question mark is see-through, yet reads against the wall behind it.</summary>
    private const float QuestionMarkAlpha = 0.7f;

    /// <summary>
    /// Creates the text at the canvas corner and leaves its placing to FloorLabel, which gets the
    /// target and offset. The alpha goes both into the colour and to FloorLabel, so the two begin
    /// with the same value.
    /// </summary>
    private static UiText Label(Node labels, string name, Node target, Vector3 offset, float size, Color color, GalleryCameraRig rig, int floor,
        float alpha = 1f)
    {
        var t = Ui.Text(labels, name, "", Ui.TopLeft, Vector2.Zero, new Vector2(420, 160), size, color.WithAlpha(alpha));
        // Plaque names may shrink only from 40 to 38 to stay readable; other labels may go down to
        // half, so a question mark of 150 stops at 75. The exact comparison works because callers
        // pass the constant itself.
        t.Node.AddComponent(new FloorLabel
        {
            target = target, offset = offset, baseFontSize = size, referenceDistance = 13.5f, minFontSize = size == PlaqueFontSize ? 38f : size * 0.5f,
            alpha = alpha, rig = rig,
            floor = floor,
        });
        return t;
    }

    /// <summary>
    /// Mesh and collider are independent: a null material leaves out the mesh, and collide false
    /// leaves out the physics body.
    /// </summary>
    private static Node Block(Node parent, string name, Vector3 position, Vector3 size, Material? material, bool collide)
    {
        var n = new Node(name, parent) { LocalPosition = position };
        if (material != null)
            n.AddComponent(new MeshRenderer { Mesh = BoxMesh(size), Material = material });
        if (collide) Solid(n, size);
        return n;
    }

    /// <summary>A fixed box that loose pieces land on (only bodies take part in the physics world).</summary>
    private static void Solid(Node n, Vector3 size)
    {
        // Kinematic and without gravity, the body stays where it is put while loose pieces hit it.
        n.AddComponent(new BoxCollider { Size = size, Material = new PhysicMaterial(Friction: 0.7f, Bounciness: 0.1f) });
        n.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
    }

    /// <summary>
    /// Box meshes by size, shared by all blocks of that size, so a change to one mesh would show on
    /// each of them. The dictionary is also the lock for the plinth, trophy and sample caches.
    /// </summary>
    private static readonly Dictionary<Vector3, Mesh> Boxes = new();

    private static Mesh BoxMesh(Vector3 size)
    {
        // The lock is held while the mesh is built, so when a worker and the scene builder ask for
        // the same size, the second waits and gets the first one's mesh.
        lock (Boxes)
        {
            if (Boxes.TryGetValue(size, out var m)) return m;
            var b = new MeshBuilder();
            // The rounding is at most 0.06 and at most a quarter of the thinnest side, so thin
            // blocks keep flat faces: a slab 0.2 thick gets 0.05, a plate 0.06 thick gets 0.015.
            var r = Math.Min(0.06f, Math.Min(size.X, Math.Min(size.Y, size.Z)) * 0.25f);
            // The half size is reduced by the radius that the rounding adds back, so the mesh
            // keeps the full size that the collider uses.
            b.RoundedBox(size / 2 - new Vector3(r), r, 2, Matrix4x4.Identity);
            return Boxes[size] = b.Build("Gallery Box");
        }
    }

    private static Mesh? _plinth;

    private static Mesh PlinthMesh()
    {
        lock (Boxes) return _plinth ??= Plinth();
    }

    private static Mesh Plinth()
    {
        var b = new MeshBuilder();
        // Pairs of radius and height, from the axis at the bottom to the axis at the top, so the
        // turned shape has both a base and a lid.
        var profile = new[]
        {
            new Vector2(0, 0), new Vector2(1.35f, 0), new Vector2(1.35f, 0.08f), new Vector2(1.2f, 0.12f), new Vector2(1.1f, 0.26f),
            new Vector2(1.22f, 0.3f), new Vector2(1.22f, PlinthHeight), new Vector2(0, PlinthHeight),
        };
        // Squashing the depth to 0.62 makes the plinth oval: its foot is 2.7 wide but only about
        // 1.67 deep, well inside the 3.4 deep floor.
        b.Lathe(profile, 40, Matrix4x4.CreateScale(1f, 1f, 0.62f));
        return b.Build("Gallery Plinth");
    }

    // ---------------------------------------------------------------- premium rewards

    private static PremiumReward PremiumRewardModel(Node row, GalleryRewards.Entry entry, float floorTop)
    {
        // The holder stays still and carries PremiumReward; only the spinner below it turns,
        // together with the models.
        var holder = new Node("Premium Reward", row) { LocalPosition = new Vector3(0, floorTop, 0) };
        var spinner = new Node("Spinner", holder);
        spinner.AddComponent<Spin>();
        if (entry.Type == RewardType.WeaponSkin)
        {
            var model = WeaponModels.CreateDisplay(entry.Weapon, spinner);
            var materials = new List<Material>();
            // Inactive parts are included, so a part shown later also has its own material and is
            // in the list.
            foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (r.Material == null) continue;
                // the reward's fades must not recolour the same weapon anywhere else
                r.Material = r.Material.Clone();
                materials.Add(r.Material);
            }
            return holder.AddComponent(new PremiumReward
            {
                rewardType = RewardType.WeaponSkin, weaponSkinName = entry.Weapon, rewardMaterials = materials.ToArray(),
            });
        }
        var preset = new ThemePresetLooks(entry.Skin);
        var piece = SamplePieceMesh();
        // The samples sit side by side around the spin axis. The piece reaches 0.62 to its right,
        // and the second one is turned half round, so both end at x = 0 and touch without
        // overlapping.
        var selected = new Node("Selected Sample", spinner) { LocalPosition = new Vector3(-0.62f, 1.05f, 0) };
        var selectedRenderer = selected.AddComponent(new MeshRenderer { Mesh = piece });
        var unselected = new Node("Not Selected Sample", spinner)
        {
            LocalPosition = new Vector3(0.62f, 1.05f, 0), LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI),
        };
        var unselectedRenderer = unselected.AddComponent(new MeshRenderer { Mesh = piece });
        // The samples were made without materials. PremiumReward receives the renderers, the
        // silhouette and the skin's two materials, the selected one at index 0 and the other at
        // index 1.
        return holder.AddComponent(new PremiumReward
        {
            rewardType = RewardType.BoardSkin, boardSkinName = entry.Skin,
            rewardMaterials = new[] { preset.Selected, preset.NotSelected },
            boardSilouhetteMaterial = Props.Classic("Gallery Silhouette", Palette.GallerySilhouette, 0.3f),
            selectedSampleMesh = selectedRenderer, unSelectedSampleMesh = unselectedRenderer,
        });
    }

    /// <summary>A row past the rewarded ones crowns its figures with a cup; there is nothing to claim.</summary>
    private static void Trophy(Node row, float floorTop, Material gold)
    {
        // The cup has no PremiumReward component and is visible as soon as its row is.
        var cup = new Node("Trophy", row) { LocalPosition = new Vector3(0, floorTop, 0) };
        cup.AddComponent<Spin>().degreesPerSecond = 20;
        cup.AddComponent(new MeshRenderer { Mesh = TrophyMesh(), Material = gold });
    }

    private static Mesh? _trophy;

    private static Mesh TrophyMesh()
    {
        lock (Boxes) return _trophy ??= Cup();
    }

    private static Mesh Cup()
    {
        var b = new MeshBuilder();
        // The last point drops back to the axis at 1.3, below the rim at 1.78, which hollows the
        // bowl and still closes the shape.
        var profile = new[]
        {
            new Vector2(0, 0), new Vector2(0.55f, 0), new Vector2(0.55f, 0.1f), new Vector2(0.2f, 0.2f), new Vector2(0.12f, 0.7f),
            new Vector2(0.3f, 0.85f), new Vector2(0.62f, 1.15f), new Vector2(0.72f, 1.75f), new Vector2(0.62f, 1.78f), new Vector2(0, 1.3f),
        };
        b.Lathe(profile, 36, Matrix4x4.Identity);
        return b.Build("Trophy");
    }

    private static Mesh? _sample;

    /// <summary>A chunky board piece: a five-sided slab like the ones on the boards.</summary>
    private static Mesh SamplePieceMesh()
    {
        lock (Boxes) return _sample ??= SamplePiece();
    }

    private static Mesh SamplePiece()
    {
        // The corners run counter-clockwise seen from the front. Facing depends on this order, so
        // a changed outline must keep it.
        var outline = new[] { new Vector2(-0.55f, -0.8f), new Vector2(0.5f, -0.7f), new Vector2(0.62f, 0.35f), new Vector2(0.05f, 0.85f), new Vector2(-0.6f, 0.4f) };
        var b = new MeshBuilder();
        const float half = 0.14f;
        var front = outline.Select(p => new Vector3(p.X, p.Y, half)).ToArray();
        // Reversing the corners makes the back face look backwards, away from the front one.
        var backFace = outline.Reverse().Select(p => new Vector3(p.X, p.Y, -half)).ToArray();
        b.Facet(front);
        b.Facet(backFace);
        // One side wall per edge, with corners ordered so that it faces outwards. The remainder
        // joins the last corner to the first: with five corners, i = 4 pairs with 0.
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var c = outline[(i + 1) % outline.Length];
            b.Facet(new Vector3(a.X, a.Y, -half), new Vector3(c.X, c.Y, -half), new Vector3(c.X, c.Y, half), new Vector3(a.X, a.Y, half));
        }
        return b.Build("Sample Piece");
    }
}

/// <summary>The two materials of a board skin, loaded for a gallery sample.</summary>
internal readonly struct ThemePresetLooks
{
    public ThemePresetLooks(ThemeNames skin)
    {
        var preset = new ThemePreset((int)skin);
        // Clones, because PremiumReward gets these as its own materials and changes to them must
        // not reach the preset's.
        Selected = preset.SelectedMaterial.Clone();
        NotSelected = preset.NotSelectedMaterial.Clone();
    }

    public Material Selected { get; }
    public Material NotSelected { get; }
}
