/*
 * Builds the reward screens out of nodes, images, texts and animators, and hands the finished
 * parts to the managers that run them. Build calls one builder per screen; each creates its
 * manager, fills the manager's fields and binds the button presses to its methods, and the results
 * are stored on the LevelManager. Animations are declared here as clips under trigger names such
 * as "show", "open" or "collect", so code that sets a trigger must use the same string.
 * RiseWithFill and HideWhenActive then keep two pairs of visuals in step each frame, and
 * BonusShapes computes where the bonus gems stand. The level's collectionManager has to be set
 * before Build runs, because three of the builders copy it.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// The layouts of the screens between levels: the chest room (3D boxes in a warm room), the fill box,
/// the gem sweep, the daily calendar, the reminder notice and the rate prompt.
/// </summary>
internal static class RewardLayouts
{
    /// <summary>
    /// Shared by the chest room, its boxes, the reminder bell and the rating stars, so a change
    /// here recolours them together.
    /// </summary>
    public static readonly Color Gold = Color.Hex("#FFC83D");
    /// <summary>
    /// One paper colour per gift box: ChestRoom reads Papers[i] for i from 0 to 8, so fewer than
    /// nine entries would throw while the room is built.
    /// </summary>
    private static readonly Color[] Papers =
    {
        Color.Hex("#F0506E"), Color.Hex("#3E8EF7"), Color.Hex("#35C46A"), Color.Hex("#B368F5"), Color.Hex("#FF8A3D"),
        Color.Hex("#1FB8C9"), Color.Hex("#F25FB0"), Color.Hex("#7A6CF0"), Color.Hex("#E8B21E"),
    };

    /// <summary>
    /// Runs once per level setup and fills the manager fields of the level. The builders read
    /// level.collectionManager and bind to methods of managers they create themselves, so they
    /// don't depend on each other's results.
    /// </summary>
    public static void Build(LevelManager level, Camera camera)
    {
        level.boxManager = ChestRoom(level, camera);
        level.fillBoxManager = FillBox(level);
        // Besides returning its manager, Bonus writes the two reward buttons straight onto the
        // level, because they live outside the bonus root that is stored just below.
        var bonus = Bonus(level, camera);
        level.bonusManager = bonus;
        level.bonusLevelNode = bonus.Node;
        level.dailyRewardManager = Daily(level);
        level.pushNotificationNotice = Notice();
        level.rateReviewManager = Rate();
        RegisterDevOpeners();
    }

    // ------------------------------------------------------------------ chest room

    private static NineBoxes ChestRoom(LevelManager level, Camera camera)
    {
        var root = new Node("NineBoxes");
        // Switched off before anything is attached, so the room is put together hidden; the canvas
        // and the boxes are children of this root and appear and vanish with it.
        root.SetActive(false);
        var room = root.AddComponent(new NineBoxes { levelManager = level, collectionManager = level.collectionManager, roomCamera = camera });

        // the room's back wall, in front of the level's backdrop
        var wall = new Node("Room Wall", root) { LocalPosition = new Vector3(0, 0, -19) };
        var wallMaterial = new Material("environment") { Name = "Chest Room" };
        wallMaterial.SetColor("top", Color.Hex("#2A1B5E"));
        wallMaterial.SetColor("bottom", Color.Hex("#C2477A"));
        wallMaterial.SetColor("patternColor", Color.White.WithAlpha(0.06f));
        wallMaterial.SetFloat("pattern", 3);
        // A box only 0.01 deep serves as a flat wall, and it casts no shadow so that it can't
        // darken what stands around it.
        wall.AddComponent(new MeshRenderer { Mesh = PuzzleTemplates.Box(26, 46, 0.01f), Material = wallMaterial, CastShadows = false });

        var canvas = new Node("Chest Room Canvas", root);
        canvas.AddComponent(new Platform.Canvas { SortOrder = 44 });
        canvas.AddComponent<UiRect>().Stretch();

        var title = Ui.Text(canvas, "Title", "BEST PRIZE", Ui.TopCenter, new Vector2(0, 250), new Vector2(800, 90), 70, Gold);
        title.Shadow = true;
        title.OutlineColor = Color.Hex("#5A1F4A");
        var glow = Ui.Image(canvas, "PrizeGlow", Ui.TopCenter, new Vector2(0, 470), new Vector2(440, 440), Color.Hex("#FFF3A0").WithAlpha(0.28f), ImageShape.Circle);
        glow.RaycastTarget = false;
        // At 0.6 turns per second one turn of the glow takes about 1.67 seconds.
        Spin(glow.Node, 0.6f);
        var prize = Ui.Image(canvas, "BestPrizeImage", Ui.TopCenter, new Vector2(0, 470), new Vector2(300, 300), Color.White, ImageShape.Rounded, 40);
        prize.RaycastTarget = false;
        prize.Shadow = true;
        var caption = Ui.Text(prize.Node, "Caption", "", Ui.Center, Vector2.Zero, new Vector2(280, 200), 46, Color.White);
        caption.Shadow = true;
        // The gem prize takes nearly the same spot as the prize picture (450 against 470 from the
        // top) and starts hidden, so showing one calls for hiding the other.
        var gemPrize = Ui.Image(canvas, "GemPrizeImage", Ui.TopCenter, new Vector2(0, 450), new Vector2(260, 260), Color.White);
        gemPrize.Sprite = GameSceneHud.GemIcon;
        gemPrize.RaycastTarget = false;
        var gemText = Ui.Text(gemPrize.Node, "GemPrizeText", "", Ui.BottomCenter, new Vector2(0, 40), new Vector2(400, 110), 92, Color.White);
        gemText.Shadow = true;
        gemText.OutlineColor = Color.Hex("#1E5C8A");
        gemText.OutlineWidth = 6;
        gemPrize.Node.SetActive(false);
        room.bestPrizeImage = prize;
        room.bestPrizeCaption = caption;
        room.gemPrizeImage = gemPrize;
        room.gemPrizeText = gemText;

        var keys = new Node[3];
        // Three slots at x = -150, 0 and 150. Each key is a child of its faint slot, so when a key
        // flies off the empty slot stays visible.
        for (var i = 0; i < 3; i++)
        {
            var slot = Ui.Image(canvas, "KeySlot" + i, Ui.TopCenter, new Vector2(-150 + 150 * i, 730), new Vector2(120, 120), Color.White.WithAlpha(0.5f));
            slot.Sprite = GameSceneHud.KeySlotIcon;
            slot.RaycastTarget = false;
            var key = Ui.Image(slot.Node, "Key", Ui.Center, Vector2.Zero, new Vector2(120, 120), Color.White);
            key.Sprite = GameSceneHud.KeyIcon;
            key.RaycastTarget = false;
            var group = key.Node.AddComponent<UiGroup>();
            var a = key.Node.AddComponent<Animator>();
            // Leaves the key active but fully transparent and 1.6 times its size. It is "spawn"
            // that brings both scale and alpha back, so a collected key needs that trigger before
            // it can be seen again.
            a.OnTrigger("collect").Scale(key.Node, 1f, 1.6f, 0.3f, ease: Ease.OutQuad).Alpha(group, 1, 0, 0.3f);
            a.OnTrigger("spawn").Scale(key.Node, 0.1f, 1f, 0.45f).Alpha(group, 0, 1, 0.2f);
            keys[i] = key.Node;
        }
        room.keys = keys;

        var boxes = new GiftBox[9];
        // Fills a three by three grid row by row, from the top left. The integer division gives
        // the row and the remainder the column: box 5 gets x = (2 - 1) * 1.9 = 1.9 and y = -0.75 -
        // 1 * 1.8 = -2.55.
        for (var i = 0; i < 9; i++)
        {
            var x = (i % 3 - 1) * 1.9f;
            var y = -0.75f - (i / 3) * 1.8f;
            boxes[i] = Box(root, canvas, "Gift Box " + i, new Vector3(x, y, 2f), Papers[i], camera);
        }
        room.giftBoxes = boxes;

        // The three buttons start hidden. CONTINUE is centred between the other two and overlaps
        // both, so the room can show either the key offer with its refusal or CONTINUE, but not
        // all at once.
        room.get3keysButton = Button(canvas, "Get3KeysButton", "GET 3 KEYS", new Vector2(0, -170), new Vector2(600, 150), Palette.Green, room.Get3Keys, video: true);
        room.noThanksButton = Button(canvas, "NoThanksButton", "no thanks", new Vector2(0, -55), new Vector2(400, 90), Color.Black.WithAlpha(0.22f), room.NoThanks);
        room.nextLevelButton = Button(canvas, "NextLevelButton", "CONTINUE", new Vector2(0, -130), new Vector2(560, 150), Palette.Accent, room.NextLevel);
        return room;
    }

    /// <summary>
    /// Resting scale of a box model. The fall clip ends on it and the squash in the open clip is a
    /// multiple of it, so changing it here keeps them consistent; the collider is not scaled by it.
    /// </summary>
    private const float BoxScale = 1.15f;

    /// <summary>
    /// Makes one box from two halves: the 3D model, collider and particles under the room's root,
    /// and the amount, prize and marker on the canvas. The canvas parts are tied to the box by
    /// WorldLabel, not by parenthood, so switching off the box node alone does not hide them.
    /// </summary>
    private static GiftBox Box(Node root, Node canvas, string name, Vector3 position, Color paper, Camera camera)
    {
        var node = new Node(name, root) { LocalPosition = position };
        // The clips move and scale this holder instead of the box node, so the collider and the
        // labels that target the node stay put while the model drops or squashes.
        var holder = new Node("Model", node) { LocalScale = new Vector3(BoxScale) };
        var model = Props.GiftBox(holder, paper, Gold);
        // First throws when no child matches, so the model made by Props.GiftBox must have direct
        // children named "Lid" and "Box".
        var lid = model.Children.First(c => c.Name == "Lid");
        var body = model.Children.First(c => c.Name == "Box");
        // With boxes 1.9 apart across and 1.8 apart down, a width and height of 1.6 leaves gaps of
        // 0.3 and 0.2, so neighbouring touch areas don't overlap.
        node.AddComponent(new BoxCollider { Center = new Vector3(0, 0.72f, 0), Size = new Vector3(1.6f, 1.6f, 1.6f) });

        var a = node.AddComponent<Animator>();
        // Remembered once at build time; the opening clip adds its offsets to this fixed point, so
        // playing it again can't push the lid further away each time.
        var lidRest = lid.LocalPosition;
        // Drops the model from 7 units above its place, stretched tall at first and settling to
        // the resting scale as it lands.
        a.OnTrigger("fall").Move(holder, new Vector3(0, 7, 0), Vector3.Zero, 0.45f, ease: Ease.OutBack)
            .Scale(holder, new Vector3(1.2f, 1.8f, 1.2f), new Vector3(BoxScale), 0.45f);
        // Each step is a start time, a length and an action. The box squashes for 0.12 seconds to
        // 1.12 wide and 0.82 high, and the second step starts from those same numbers, so there is
        // no jump as it springs back. The lid leaves at 0.12, starts shrinking at 0.5 while still
        // in flight, and all is over at 0.8 seconds.
        a.OnTrigger("open")
            .Add(0, 0.12f, t => holder.LocalScale = new Vector3(BoxScale * (1 + 0.12f * t), BoxScale * (1 - 0.18f * t), BoxScale * (1 + 0.12f * t)), Ease.OutQuad)
            .Add(0.12f, 0.25f, t => holder.LocalScale = new Vector3(BoxScale * (1.12f - 0.12f * t), BoxScale * (0.82f + 0.18f * t), BoxScale * (1.12f - 0.12f * t)), Ease.OutBack)
            .Add(0.12f, 0.5f, t =>
            {
                // The height follows 1.3t - 0.4t², which is 0.55 halfway and 0.9 at the end: the
                // lid keeps rising but slows down, as a thrown thing would.
                lid.LocalPosition = lidRest + new Vector3(0.55f * t, 1.3f * t - 0.4f * t * t, 0.3f * t);
                // Tips the lid by up to 1.1 radians, about 63 degrees, clockwise as it drifts to
                // the right.
                lid.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -1.1f * t);
            }, Ease.OutQuad)
            .Add(0.5f, 0.3f, t => lid.LocalScale = new Vector3(1 - t), Ease.InQuad)
            .Add(0.5f, 0.3f, t => body.LocalScale = new Vector3(1 - 0.15f * t), Ease.OutQuad);

        // Both effects are children of the box node, so their bursts come from just above this box
        // wherever the grid puts it.
        var gems = Effect(node, "Gem Particle", "glow", 40, Palette.Gem, new Vector3(0, 1.2f, 0.5f));
        var confetti = Effect(node, "Confetti Particle", "confetti", 60, Color.Hex("#FFE066"), new Vector3(0, 1.4f, 0.5f));

        var amount = Ui.Text(canvas, name + " Amount", "", Ui.TopLeft, Vector2.Zero, new Vector2(300, 110), 84, Color.White);
        amount.Shadow = true;
        amount.OutlineColor = Color.Hex("#1E5C8A");
        amount.OutlineWidth = 6;
        // Kept in a variable because the "show" clip animates its offset from 0.5 up to 1.0, the
        // same height as set here.
        var label = amount.Node.AddComponent(new WorldLabel { target = node, offset = new Vector3(0, 1.0f, 0), camera = camera });
        var amountAnim = amount.Node.AddComponent<Animator>();
        // the amount rises only to its own box's top: higher, it sat over the box in the row above
        amountAnim.OnTrigger("show").Scale(amount.Node, 0.3f, 1f, 0.35f).Add(0, 0.8f, t => label.offset = new Vector3(0, 0.5f + 0.5f * t, 0));
        amount.Node.SetActive(false);

        // An empty parent for shine and picture, so that one pop scales the two together. Spin
        // overwrites the scale of the shine itself, so the pop has to act on a different node.
        var prize = Ui.Node(canvas, name + " Prize", Ui.TopLeft, Vector2.Zero, new Vector2(230, 230));
        prize.AddComponent(new WorldLabel { target = node, offset = new Vector3(0, 0.75f, 0), camera = camera });
        var shine = Ui.Image(prize, "Shine", Ui.Center, Vector2.Zero, new Vector2(300, 300), Color.Hex("#FFF3A0").WithAlpha(0.45f), ImageShape.Circle);
        shine.RaycastTarget = false;
        Spin(shine.Node, 1.2f);
        var picture = Ui.Image(prize, "Picture", Ui.Center, Vector2.Zero, new Vector2(210, 210), Color.White, ImageShape.Rounded, 30);
        picture.RaycastTarget = false;
        picture.Shadow = true;
        var pictureCaption = Ui.Text(picture.Node, "Caption", "", Ui.Center, Vector2.Zero, new Vector2(200, 160), 38);
        pictureCaption.Shadow = true;
        prize.AddComponent<Animator>().OnTrigger("show").Scale(prize, 0.1f, 1f, 0.5f, ease: Ease.OutElastic);
        prize.SetActive(false);

        var marker = Ui.Image(canvas, name + " Marker", Ui.TopLeft, Vector2.Zero, new Vector2(120, 120), Gold, ImageShape.Circle);
        marker.RaycastTarget = false;
        marker.Shadow = true;
        marker.OutlineColor = Color.White;
        marker.OutlineWidth = 6;
        Ui.Text(marker.Node, "Mark", "!", Ui.Center, Vector2.Zero, new Vector2(120, 120), 84, Color.Hex("#7A1F3D"));
        marker.Node.AddComponent(new WorldLabel { target = node, offset = new Vector3(0, 1.55f, 0), camera = camera });
        // A whole sine wave per loop: the scale is 1 at the start and end, 1.15 after 0.2 seconds
        // and 0.85 after 0.6, so the repeat has no visible seam.
        marker.Node.AddComponent<Animator>().Clip("bob").Add(0, 0.8f, t => marker.Node.LocalScale = new Vector3(1 + 0.15f * MathF.Sin(t * MathF.PI * 2)), Ease.Linear).Loop = true;
        // The name must match the clip declared above; it makes the marker bob without any
        // trigger.
        marker.Node.GetComponent<Animator>()!.DefaultClip = "bob";
        marker.Node.SetActive(false);

        // Added last because it takes references to the parts made above. The amount, prize and
        // marker are handed over inactive, for the box to show when its turn comes.
        return node.AddComponent(new GiftBox
        {
            myAnimator = a, gemParticle = gems, confettiParticle = confetti, bestPrizeContainer = prize, bestPrizeImage = picture,
            bestPrizeCaption = pictureCaption, rewardAmountText = amount, bestPrizeLocation = marker.Node,
        });
    }

    // ------------------------------------------------------------------ fill box

    private static FillBoxManager FillBox(LevelManager level)
    {
        var canvas = Ui.Canvas("Fill Box Canvas", 45);
        var (root, card, group) = Ui.Modal(canvas, "FillBox", new Vector2(900, 1180));
        // Sits on the canvas and not on the panel it controls, so hiding the panel does not switch
        // the manager off with it.
        var box = canvas.AddComponent(new FillBoxManager { panel = root, collectionManager = level.collectionManager });
        box._myAnimator = Ui.ShowHideAnimator(root, card.Node, group);
        var band = Ui.Image(card.Node, "Band", Ui.TopCenter, new Vector2(0, 90), new Vector2(900, 180), Palette.Blue, ImageShape.Rounded, 56);
        band.RaycastTarget = false;
        var boxTitle = Ui.Text(band.Node, "Title", "NEXT SKIN", Ui.Center, Vector2.Zero, new Vector2(820, 130), 80);
        boxTitle.Shadow = true;
        box.titleText = boxTitle;

        // the board silhouette: a dark board whose colour rises with the percentage
        var board = Ui.Image(card.Node, "BoardSilhouette", Ui.TopCenter, new Vector2(0, 520), new Vector2(460, 460), Color.Hex("#3A2D5C"), ImageShape.Rounded, 60);
        board.RaycastTarget = false;
        // Starts with no height; RiseWithFill, added further down, sets the height from the gauge.
        var liquidHolder = Ui.Node(board.Node, "Liquid", Ui.BottomCenter, new Vector2(0, 0), new Vector2(460, 0));
        // Offsets in this layout count downwards, so a pivot of y = 1 is the bottom edge. Pinned
        // there, the shape grows upwards; a centre pivot would let it spread past the bottom of
        // the board.
        liquidHolder.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 1);
        var liquid = liquidHolder.AddComponent(new UiImage { Color = Palette.Gem, Shape = ImageShape.Rounded, CornerRadius = 60, GradientBottom = Palette.Blue });
        liquid.RaycastTarget = false;
        for (var i = 0; i < 3; i++)
        {
            // the board's piece seams
            Ui.Image(board.Node, "SeamH" + i, Ui.Center, new Vector2(0, -115 + 115 * i), new Vector2(420, 8), Color.White.WithAlpha(0.18f)).RaycastTarget = false;
            // Offsets of -115, 0 and 115 are a quarter of the 460 wide board apart, so the seams
            // cut it into four by four pieces. A new board size needs new offsets.
            Ui.Image(board.Node, "SeamV" + i, Ui.Center, new Vector2(-115 + 115 * i, 0), new Vector2(8, 420), Color.White.WithAlpha(0.18f)).RaycastTarget = false;
        }
        Ui.Text(board.Node, "Question", "?", Ui.Center, Vector2.Zero, new Vector2(300, 300), 220, Color.White.WithAlpha(0.75f)).Shadow = true;
        // The manager gets just the board's node: the liquid, the seams and the question mark are
        // its children and follow when it is shown or hidden.
        box.boardSkinSilouhette = board.Node;

        // The weapon silhouette, the weapon fill, the board and the unlock picture share one
        // centre and one size of 460, so they can take each other's place without a shift. Resize
        // or move them together.
        var weaponSilhouette = Ui.Image(card.Node, "WeaponSilhouette", Ui.TopCenter, new Vector2(0, 520), new Vector2(460, 460), Color.Black.WithAlpha(0.35f), ImageShape.Rounded, 60);
        weaponSilhouette.RaycastTarget = false;
        var weaponCaption = Ui.Text(weaponSilhouette.Node, "Caption", "", Ui.Center, Vector2.Zero, new Vector2(420, 200), 60);
        weaponCaption.Shadow = true;
        var weaponFill = Ui.Image(card.Node, "WeaponFill", Ui.TopCenter, new Vector2(0, 520), new Vector2(460, 460), Color.White, ImageShape.Rounded, 60);
        weaponFill.RaycastTarget = false;
        box.weaponSilouhetteImage = weaponSilhouette;
        box.weaponFillImage = weaponFill;

        var unlock = Ui.Image(card.Node, "BoardUnlockImage", Ui.TopCenter, new Vector2(0, 520), new Vector2(460, 460), Color.White, ImageShape.Rounded, 60);
        unlock.RaycastTarget = false;
        unlock.Shadow = true;
        var unlockCaption = Ui.Text(unlock.Node, "Caption", "", Ui.Center, Vector2.Zero, new Vector2(420, 200), 60);
        unlockCaption.Shadow = true;
        // Half a sine wave swells the picture to 1.18 after 0.35 seconds and brings it back to
        // exactly 1, so the celebration leaves no leftover scale.
        unlock.Node.AddComponent<Animator>().OnTrigger("Celebrate").Add(0, 0.7f, t => unlock.Node.LocalScale = new Vector3(1 + 0.18f * MathF.Sin(t * MathF.PI)), Ease.Linear);
        box.boardUnlockImage = unlock;
        box.boardUnlockCaption = unlockCaption;

        // the gauge under the picture
        var track = Ui.Image(card.Node, "Gauge", Ui.TopCenter, new Vector2(0, 820), new Vector2(640, 64), Color.Hex("#E4D8F0"), ImageShape.Rounded, 32);
        track.RaycastTarget = false;
        var fill = Ui.Image(track.Node, "GaugeFill", Ui.Center, Vector2.Zero, new Vector2(640, 64), Palette.Green, ImageShape.Rounded, 32);
        fill.RaycastTarget = false;
        fill.FillAmount = 0;
        // Ties the liquid to the gauge: whoever sets the gauge's fill amount also raises the
        // colour in the board. The full height repeats the board's 460, so the liquid reaches the
        // top at a fill of 1.
        liquidHolder.AddComponent(new RiseWithFill { source = fill, fullHeight = 460 });
        box.boardFillImage = fill;
        // The percentages and the note below are children of the track, so hiding this one node
        // clears the whole gauge.
        box.gauge = track.Node;
        var percent = Ui.Text(track.Node, "BoardPercentText", "0%", Ui.Center, Vector2.Zero, new Vector2(300, 64), 50, Color.White);
        percent.Shadow = true;
        percent.OutlineColor = Color.Hex("#2E6B3E");
        percent.Node.AddComponent<Animator>().OnTrigger("add").Add(0, 0.1f, t => percent.Node.LocalScale = new Vector3(1 + 0.12f * MathF.Sin(t * MathF.PI)), Ease.Linear);
        // Lies exactly over the board's percentage, so only one of the two texts can be readable
        // at a time.
        var weaponPercent = Ui.Text(track.Node, "WeaponPercentText", "0%", Ui.Center, Vector2.Zero, new Vector2(300, 64), 50, Color.White);
        weaponPercent.Shadow = true;
        weaponPercent.OutlineColor = Color.Hex("#2E6B3E");
        box.boardPercentText = percent;
        Ui.Text(track.Node, "GaugeNote", "Every level fills the box a little more", Ui.Center, new Vector2(0, 80), new Vector2(800, 60), 40,
            Palette.PanelTextSoft);
        box.weaponPercentText = weaponPercent;

        // Takes the gauge's own place, 820 from the top of the card, so the gauge has to be hidden
        // while this text is shown.
        var unlockText = Ui.Text(card.Node, "UnlockText", "", Ui.TopCenter, new Vector2(0, 820), new Vector2(860, 90), 56, Palette.AccentText);
        box.unlockText = unlockText;

        // Lies across the places of GET IT and "lose it", so it belongs to the moments when that
        // choice is not on offer.
        box.continueButton = Button(card.Node, "ContinueButton", "CONTINUE", new Vector2(0, -140), new Vector2(480, 150), Palette.Accent, box.Continue);
        // a clear gap between the two choices
        box.getItButton = Button(card.Node, "GetItButton", "GET IT", new Vector2(0, -230), new Vector2(560, 160), Palette.Green, box.GetIt, video: true);
        // Reaches up to 120 above the card's bottom edge, while GET IT begins at 150, which leaves
        // 30 units between the two touch areas.
        box.loseItButton = Button(card.Node, "LoseItButton", "lose it", new Vector2(0, -75), new Vector2(360, 90), Palette.PanelTextSoft, box.LoseIt, font: 48);

        // The two particle effects stand in the world with no parent, so hiding the panel doesn't
        // cut off a burst that is still falling.
        box.revealSkinParticle = WorldEffect("Fill Box Reveal", "sparkle", 90, Color.Hex("#FFF3A0"), new Vector3(0, 3.5f, 6), new Vector3(3, 1, 0.5f));
        box.confettiParticle = WorldEffect("Fill Box Confetti", "confetti", 160, Color.Hex("#FFE066"), new Vector3(0, 6.5f, 3), new Vector3(6, 0.5f, 1));
        return box;
    }

    // ------------------------------------------------------------------ bonus level

    private static BonusManager Bonus(LevelManager level, Camera camera)
    {
        var root = new Node("Bonus Level");
        root.SetActive(false);
        var layouts = new List<Node>();
        // Each shape becomes one node holding its gems, and the nodes reach the manager as an
        // array in the order BonusShapes.All yields them; reordering the shapes changes which
        // index means which layout.
        foreach (var (name, points) in BonusShapes.All())
        {
            var layout = new Node(name, root);
            for (var i = 0; i < points.Count; i++) BonusGem(layout, i, points[i]);
            layouts.Add(layout);
        }
        var canvas = new Node("Bonus Canvas", root);
        canvas.AddComponent(new Platform.Canvas { SortOrder = 20 });
        canvas.AddComponent<UiRect>().Stretch();
        var track = Ui.Image(canvas, "Countdown", Ui.TopCenter, new Vector2(0, 300), new Vector2(620, 44), Color.Black.WithAlpha(0.25f), ImageShape.Rounded, 22);
        track.RaycastTarget = false;
        var fill = Ui.Image(track.Node, "CountdownFill", Ui.Center, Vector2.Zero, new Vector2(620, 44), Color.Hex("#7CF5C8"), ImageShape.Rounded, 22);
        fill.RaycastTarget = false;
        var hint = Ui.Text(canvas, "SweepHint", "SWEEP UP THE GEMS!", Ui.BottomCenter, new Vector2(0, -260), new Vector2(900, 100), 66, Color.White);
        hint.Shadow = true;
        hint.Outlined(width: 5);
        var bonus = root.AddComponent(new BonusManager { bonusTemplates = layouts.ToArray(), levelManager = level, fillImage = fill, sweepHint = hint.Node });

        // A canvas of its own, outside the bonus root, so the reward buttons can stay up after the
        // gem field is switched off.
        var buttons = Ui.Canvas("Bonus Reward Canvas", 31);
        // The y argument replaces the second number of the position: the button ends up 240 below
        // the centre, and editing the -720 moves nothing.
        level.claim5xButtonBonus = Button(buttons, "Claim5xButtonBonus", "CLAIM 5X", new Vector2(0, -720), new Vector2(600, 170), Palette.Green, bonus.Request5xReward, video: true, anchor: Ui.Center, y: 240);
        // the same dark pill and outlined label as the level's refusal: a faint one vanished on the pale bonus backdrop
        level.noThanksButtonBonus = Button(buttons, "NoThanksButtonBonus", "no thanks", Vector2.Zero, new Vector2(420, 110), new Color(0.12f, 0.06f, 0.22f, 0.62f), bonus.NoThanks, anchor: Ui.Center, y: 430);
        // The button comes back inactive, so the search has to include inactive nodes; without
        // that it could return null and the next line would throw.
        var noLabel = level.noThanksButtonBonus.Node.GetComponentInChildren<UiText>(includeInactive: true)!;
        noLabel.OutlineColor = Palette.TextOutline;
        noLabel.OutlineWidth = Palette.SolidOutline;
        _ = camera;
        return bonus;
    }

    /// <summary>
    /// Makes one gem: the node carries the tag, collider and position, and the model below it
    /// carries tilt, size and tint. The index names the gem and picks its tint.
    /// </summary>
    private static void BonusGem(Node layout, int index, Vector2 at)
    {
        var node = new Node("Bonus Gem " + index, layout) { Tag = BonusManager.GemTag, LocalPosition = new Vector3(at, 0) };
        var model = Props.Gem(node);
        // Tilts the gem by 90 degrees less 0.35 radians, roughly 70 degrees. The highlight clip
        // repeats this same tilt, so change both together or the gem will jump.
        model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2 - 0.35f);
        model.LocalScale = new Vector3(0.95f);
        // The three tints repeat along the layout: gem 4 has remainder 1 and becomes the pale
        // green one.
        var hue = new[] { Color.White, Color.Hex("#B8FFD8"), Color.Hex("#E6C8FF") }[index % 3];
        model.GetComponent<MeshRenderer>()!.Tint = hue;
        // On the node and not on the model, so the swelling of the highlight doesn't enlarge the
        // touch area.
        node.AddComponent(new SphereCollider { Radius = 0.5f });
        var a = node.AddComponent<Animator>();
        a.OnTrigger("highlight").Add(0, 0.35f, t =>
        {
            // Swells to 1.3 times the resting 0.95 halfway through and returns to 0.95 at the end.
            model.LocalScale = new Vector3(0.95f * (1 + 0.3f * MathF.Sin(t * MathF.PI)));
            // The right-hand rotation applies first: the gem is tilted, then turned once about the
            // upright axis. Swapping the factors would make it tumble about its own tilted axis
            // instead.
            model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * MathF.PI * 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2 - 0.35f);
        }, Ease.Linear);
        // Taken at build time, so the flight starts from the gem's place in the layout; moving the
        // node later would not move the start of the clip.
        var start = node.LocalPosition;
        a.OnTrigger("collect", BonusManager.CollectState)
            .Add(0, 0.45f, t =>
            {
                // The height grows with the square of time, 2.25 units at the halfway point and 9
                // at the end, so the gem lifts off slowly and then shoots away.
                node.LocalPosition = start + new Vector3(0.8f * t, 9f * t * t, 2f * t);
                // Briefly swells, then shrinks: 0.95 * (1 + 0.4 - 0.3) = 1.045 halfway and 0.95 *
                // 0.4 = 0.38 at the end, just before the node is switched off at 0.46 seconds.
                model.LocalScale = new Vector3(0.95f * (1 + 0.4f * MathF.Sin(t * MathF.PI) - 0.6f * t));
            }, Ease.Linear)
            .SetActive(node, false, 0.46f);
        // The shrink ends at 0.25 seconds and the switch-off follows at 0.26, so the gem is not
        // cut off in mid-shrink.
        a.OnTrigger("hide").Scale(model, 0.95f, 0.01f, 0.25f, ease: Ease.InQuad).SetActive(node, false, 0.26f);
    }

    // ------------------------------------------------------------------ daily reward

    private static DailyRewardManager Daily(LevelManager level)
    {
        var canvas = Ui.Canvas("Daily Reward Canvas", 46);
        var (root, card, group) = Ui.Modal(canvas, "DailyReward", new Vector2(960, 1420));
        // This manager sits on the panel's root itself, so activating manager.Node is what brings
        // up the calendar; the "daily" opener below does just that.
        var manager = root.AddComponent(new DailyRewardManager { panel = root, levelManager = level, collectionManager = level.collectionManager });
        manager.myAnimator = Ui.ShowHideAnimator(root, card.Node, group);
        var band = Ui.Image(card.Node, "Band", Ui.TopCenter, new Vector2(0, 90), new Vector2(960, 180), Palette.Green, ImageShape.Rounded, 56);
        band.RaycastTarget = false;
        var heading = Ui.Text(band.Node, "Title", "DAILY REWARD", Ui.Center, Vector2.Zero, new Vector2(860, 130), 82).Outlined(Palette.LabelOutline(band.Color));
        heading.Shadow = true;
        Ui.Text(card.Node, "Subtitle", "Come back every day for a gift!", Ui.TopCenter, new Vector2(0, 235), new Vector2(880, 70), 44, Palette.PanelTextSoft);
        var items = new DailyRewardItem[7];
        // Six tiles in two rows of three, then a wide one across the bottom. Tile 4 lands at x =
        // -300 + 300 * 1 = 0 and y = 470 + 360 * 1 = 830; tile 6 ignores the grid.
        for (var i = 0; i < 7; i++)
        {
            var wide = i == 6;
            var pos = wide ? new Vector2(0, 1180) : new Vector2(-300 + 300 * (i % 3), 470 + 360 * (i / 3));
            var size = wide ? new Vector2(880, 300) : new Vector2(280, 340);
            items[i] = Tile(card.Node, i, pos, size);
        }
        manager.dailyRewardItems = items;
        Ui.Button(card.Node, "CloseButton", "X", Ui.TopRight, new Vector2(-70, 70), new Vector2(96, 96), Palette.Red, manager.Close, 52, ImageShape.Circle);
        return manager;
    }

    /// <summary>
    /// Builds one day's tile with all its states at once: the claim button, the "TOMORROW" text and
    /// the claimed cover start hidden, and DailyRewardItem gets references to switch between them.
    /// Day counts from 0, so day 6 is the seventh tile, with its own colour and tighter offsets
    /// because it is 300 high and not 340.
    /// </summary>
    private static DailyRewardItem Tile(Node card, int day, Vector2 pos, Vector2 size)
    {
        var bg = Ui.Image(card, "Day" + (day + 1), Ui.TopCenter, pos, size, day == 6 ? Color.Hex("#FFE3A6") : Color.Hex("#E9DDF7"), ImageShape.Rounded, 36);
        bg.RaycastTarget = false;
        bg.OutlineWidth = 8;
        var dayText = Ui.Text(bg.Node, "DayText", "Day", Ui.TopCenter, new Vector2(0, day == 6 ? 32 : 40), new Vector2(size.X, 60), 46, Palette.PanelText);
        var gem = Ui.Image(bg.Node, "GemIcon", Ui.Center, new Vector2(0, -35), new Vector2(110, 110), Color.White);
        gem.Sprite = GameSceneHud.GemIcon;
        gem.RaycastTarget = false;
        var prize = Ui.Image(bg.Node, "PrizeImage", Ui.Center, new Vector2(0, day == 6 ? -22 : -32), new Vector2(day == 6 ? 120 : 110, day == 6 ? 120 : 110), Color.White, ImageShape.Rounded, 24);
        prize.RaycastTarget = false;
        var prizeCaption = Ui.Text(prize.Node, "Caption", "", Ui.Center, Vector2.Zero, new Vector2(110, 100), 26);
        // Hidden until the day has a picture to show; HideWhenActive at the end of this method
        // watches this very state to decide on the gem.
        prize.Node.SetActive(false);
        var amount = Ui.Text(bg.Node, "AmountText", "", Ui.BottomCenter, new Vector2(0, day == 6 ? -52 : -118), new Vector2(size.X, 60), 44, Palette.PanelText);
        // The cast relies on RewardDays having the values 0 to 6 in calendar order. The item is
        // made before the claim button because that button binds to item.Claim, so its three state
        // nodes are filled in afterwards.
        var item = bg.Node.AddComponent(new DailyRewardItem { day = (RewardDays)day, rewardDayText = dayText, rewardAmountText = amount, background = bg, prizeImage = prize, prizeCaption = prizeCaption });
        // The width is capped by the tile: a 280 wide tile allows 250, so 240 wins, as it does on
        // the wide tile. Only tiles narrower than 270 would shrink the button.
        var claim = Ui.Button(bg.Node, "ClaimButton", "CLAIM", Ui.BottomCenter, new Vector2(0, -42), new Vector2(Math.Min(240, size.X - 30), 72), Palette.Green, item.Claim, 42);
        var pulse = claim.Node.AddComponent<Animator>();
        pulse.Clip("pulse").Add(0, 1f, t => claim.Node.LocalScale = new Vector3(1 + 0.06f * MathF.Sin(t * MathF.PI * 2)), Ease.Linear).Loop = true;
        pulse.DefaultClip = "pulse";
        claim.Node.SetActive(false);
        var tomorrow = Ui.Text(bg.Node, "TomorrowText", "TOMORROW", Ui.BottomCenter, new Vector2(0, -45), new Vector2(size.X, 60), 38, Palette.BlueText);
        tomorrow.Node.SetActive(false);
        // A see-through cover over the whole tile. The tick and the "CLAIMED" text are its
        // children, so the one node handed over as completeText switches them all.
        var done = Ui.Image(bg.Node, "CompleteText", Ui.Center, Vector2.Zero, new Vector2(size.X, size.Y), Color.Hex("#2A1B5E").WithAlpha(0.45f), ImageShape.Rounded, 36);
        done.RaycastTarget = false;
        var check = Ui.Image(done.Node, "Check", Ui.Center, new Vector2(0, -35), new Vector2(110, 110), Palette.Green, ImageShape.Circle);
        check.OutlineColor = Color.White;
        check.OutlineWidth = 6;
        Ui.Text(check.Node, "Tick", "OK", Ui.Center, Vector2.Zero, new Vector2(110, 110), 48, Color.White).Outlined(Palette.LabelOutline(Palette.Green));
        Ui.Text(done.Node, "Done", "CLAIMED", Ui.BottomCenter, new Vector2(0, -45), new Vector2(size.X, 60), 38, Color.White).Outlined();
        done.Node.SetActive(false);
        item.claimButton = claim.Node;
        item.tomorrowText = tomorrow.Node;
        item.completeText = done.Node;
        // a prize tile shows its picture instead of the gem
        gem.Node.AddComponent(new HideWhenActive { other = prize.Node });
        return item;
    }

    // ------------------------------------------------------------------ reminder notice and rate prompt

    private static PushNotificationNotice Notice()
    {
        var canvas = Ui.Canvas("Notice Canvas", 47);
        var (root, card, group) = Ui.Modal(canvas, "PushNotificationNotice", new Vector2(880, 760));
        // Lives on the canvas, so it stays active while its panel is hidden.
        var notice = canvas.AddComponent(new PushNotificationNotice { panel = root });
        notice.panelAnimator = Ui.ShowHideAnimator(root, card.Node, group);
        var bell = Ui.Image(card.Node, "Bell", Ui.TopCenter, new Vector2(0, 60), new Vector2(170, 170), Gold, ImageShape.Circle);
        bell.Shadow = true;
        var gift = Ui.Image(bell.Node, "Gift", Ui.Center, Vector2.Zero, new Vector2(110, 110), Color.White);
        gift.Sprite = "Icons/gift.png";
        Ui.Text(card.Node, "Title", "DAILY REMINDERS?", Ui.TopCenter, new Vector2(0, 230), new Vector2(820, 100), 68, Palette.PanelText);
        Ui.Text(card.Node, "Message", "We'll tell you when new puzzles\nand gifts are waiting.", Ui.TopCenter, new Vector2(0, 360), new Vector2(800, 150), 46,
            Palette.PanelTextSoft);
        Ui.Button(card.Node, "AcceptButton", "YES!", Ui.BottomCenter, new Vector2(190, -110), new Vector2(320, 130), Palette.Green, notice.Accept, 60).IsDefault = true;
        Ui.Button(card.Node, "DeclineButton", "NO THANKS", Ui.BottomCenter, new Vector2(-190, -110), new Vector2(320, 130), Color.Hex("#9A8FB2"), notice.Decline, 50);
        return notice;
    }

    private static RateReviewManager Rate()
    {
        var canvas = Ui.Canvas("Rate Canvas", 48);
        var (root, card, group) = Ui.Modal(canvas, "RateReview", new Vector2(880, 860));
        // Lives on the panel's root, so activating rate.Node opens the prompt.
        var rate = root.AddComponent(new RateReviewManager { panel = root });
        rate.panelAnimator = Ui.ShowHideAnimator(root, card.Node, group);
        Ui.Text(card.Node, "Title", "ENJOYING ZONKLE?", Ui.TopCenter, new Vector2(0, 110), new Vector2(820, 100), 72, Palette.PanelText);
        // Used by the RATE button: the review is requested first and the prompt closed after it.
        // The stars go through TapStar instead.
        void RateAndClose()
        {
            rate.RequestRateReview();
            rate.Close();
        }
        // the stars are one rate choice: they light up to the one tapped, then the prompt rates
        var stars = new UiImage[5];
        for (var i = 0; i < 5; i++)
        {
            // Each handler needs its own copy. The loop variable is shared by all the lambdas, so
            // without the copy every star would report 5 when tapped.
            var index = i;
            var star = Ui.Button(card.Node, "Star" + i, "", Ui.TopCenter, new Vector2(-260 + 130 * i, 260), new Vector2(110, 110), Gold,
                () => rate.TapStar(index), shape: ImageShape.Circle);
            // The button's own background image is what gets recoloured, so the manager keeps that
            // and not the button.
            stars[i] = star.Node.GetComponent<UiImage>()!;
            var gem = Ui.Image(star.Node, "Gem", Ui.Center, Vector2.Zero, new Vector2(70, 70), Color.White);
            gem.Sprite = GameSceneHud.GemIcon;
            gem.RaycastTarget = false;
        }
        rate.stars = stars;
        // The same colour the stars are built with, so they look lit before any tap.
        rate.starLit = Gold;
        Ui.Text(card.Node, "Message", "A rating in the store helps us\nmake more puzzles.", Ui.TopCenter, new Vector2(0, 410), new Vector2(800, 140), 46,
            Palette.PanelTextSoft);
        var row = Ui.Node(card.Node, "RemindMe", Ui.TopCenter, new Vector2(0, 545), new Vector2(700, 100));
        Ui.Text(row, "Label", "Remind me later", new Vector2(0, 0.5f), new Vector2(220, 0), new Vector2(440, 90), 46, Palette.PanelText, TextAlign.Left);
        var track = Ui.Image(row, "Switch", new Vector2(1, 0.5f), new Vector2(-80, 0), new Vector2(160, 84), new Color(0.6f, 0.6f, 0.65f), ImageShape.Rounded, 42);
        // On and Off are two full-size pictures stacked on the track, with the knob at the right
        // for on and at the left for off; UiToggle gets both nodes as its two states.
        var on = Ui.Image(track.Node, "On", Ui.Center, Vector2.Zero, new Vector2(160, 84), Palette.Green, ImageShape.Rounded, 42);
        Ui.Image(on.Node, "Knob", new Vector2(1, 0.5f), new Vector2(-42, 0), new Vector2(70, 70), Color.White, ImageShape.Circle);
        var off = Ui.Image(track.Node, "Off", Ui.Center, Vector2.Zero, new Vector2(160, 84), new Color(0.6f, 0.6f, 0.65f), ImageShape.Rounded, 42);
        Ui.Image(off.Node, "Knob", new Vector2(0, 0.5f), new Vector2(42, 0), new Vector2(70, 70), Color.White, ImageShape.Circle);
        rate.remindMeToggle = track.Node.AddComponent(new UiToggle { OnGraphic = on.Node, OffGraphic = off.Node });
        // Starts switched on; the quiet setter avoids reporting this as a change made by the
        // player.
        rate.remindMeToggle.SetIsOnWithoutNotify(true);
        Ui.Button(card.Node, "RateButton", "RATE", Ui.BottomCenter, new Vector2(0, -110), new Vector2(420, 140), Palette.Accent, RateAndClose, 64).IsDefault = true;
        Ui.Button(card.Node, "CloseButton", "X", Ui.TopRight, new Vector2(-70, 70), new Vector2(96, 96), Palette.Red, rate.Close, 52, ImageShape.Circle);
        return rate;
    }

    // ------------------------------------------------------------------ makers' openers

    private static void RegisterDevOpeners()
    {
        // These handlers run long after registration, so each looks up the level or the saved data
        // at the moment it is called. Where there is no level, the handlers that need one skip
        // opening their screen.
        DevOpen.Register("chest", () =>
        {
            // The keys are stored before CheckKeys runs, so the check sees a full set of three.
            DataStorage.SetCurrentKeys(3);
            LevelManager.instance?.CheckKeys(false, true);
        });
        DevOpen.Register("fillbox", () =>
        {
            var level = LevelManager.instance;
            if (level == null) return;
            DataStorage.SetCurrentKeys(0);
            var data = DataStorage.fillBoxData ??= new FillBoxData();
            // Only raises the percentage: a box at 40 goes to 70, while one at 85 stays where it
            // is.
            if (data.GetCurrentPercent() < 70) data.SetCurrentPercent(70);
            level.fillBoxManager?.Init(level);
        });
        DevOpen.Register("fullbox", () =>
        {
            // a box one step from full: it fills and reveals its prize
            var level = LevelManager.instance;
            if (level == null) return;
            DataStorage.SetCurrentKeys(0);
            var data = DataStorage.fillBoxData ??= new FillBoxData();
            data.SetCurrentPercent(99);
            level.fillBoxManager?.Init(level);
        });
        DevOpen.Register("bonus", () =>
        {
            // the counter at a boss level that has been played: the next start is the bonus level
            var level = DataStorage.GetCurrentLevel();
            // Rounds the level down to a multiple of the boss interval, but not below the first
            // one. With an interval of 5, level 13 gives 13 - 3 = 10, and level 3 would give 0, so
            // it becomes 5.
            var target = Math.Max(LevelsData.bossInterval, level - level % LevelsData.bossInterval);
            DataStorage.SetCurrentLevel(target);
            DataStorage.SetBossLevelPassed(true);
            DataStorage.SetBonusLevelPassed(false);
            // Comes last, since the reloaded scene has to find the changed level and flags already
            // stored.
            SceneManager.LoadScene(ZonkleGame.GameScene);
        });
        DevOpen.Register("daily", () =>
        {
            var level = LevelManager.instance;
            if (level?.dailyRewardManager == null) return;
            // Moves a calendar still at day 0 on to 2, so there is progress to see; any other day
            // is kept.
            if (DailyRewardManager.LoadCurrentDay() == 0) DailyRewardManager.SaveCurrentDay(2);
            // Pretends the last play was a day ago. This and the day must be stored before the
            // panel is activated on the next line.
            DataStorage.SetLastPlayedTime(DataStorage.PackLocalTime(Clock.Now.AddDays(-1)));
            level.dailyRewardManager.Node.SetActive(true);
        });
        DevOpen.Register("reminders", () =>
        {
            // Drops the stored answer first, so the notice is opened as if it had not been dealt
            // with yet.
            Prefs.DeleteKey("zonkle.notificationsSet");
            LevelManager.instance?.ShowPushNotificationsNotice();
        });
        DevOpen.Register("rate", () => LevelManager.instance?.rateReviewManager?.Node.SetActive(true));
    }

    // ------------------------------------------------------------------ helpers

    private static UiButton Button(Node parent, string name, string label, Vector2 pos, Vector2 size, Color color, Action onClick,
        bool video = false, float font = 60, Vector2? anchor = null, float? y = null)
    {
        // Without an anchor the position counts from the parent's bottom centre, so negative y
        // values go up. When y is given it replaces pos.Y and leaves pos.X alone.
        var at = anchor ?? Ui.BottomCenter;
        var b = Ui.Button(parent, name, label, at, y.HasValue ? new Vector2(pos.X, y.Value) : pos, size, color, onClick, font);
        // The video argument alone decides on the mark here, whereas RewardButton.Build also asks
        // AdManager.PlaysVideos. The rest of the two methods matches, so a change to one usually
        // belongs in the other.
        if (video)
        {
            var icon = Ui.Image(b.Node, "VideoIcon", new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(84, 84), Color.White);
            icon.Sprite = GameSceneHud.VideoIcon;
            icon.RaycastTarget = false;
        }
        var group = b.Node.AddComponent<UiGroup>();
        var a = b.Node.AddComponent<Animator>();
        // Runs on unscaled time, so the button still pops in while game time is slowed or stopped.
        a.UnscaledTime = true;
        // RewardButton.Show and Hide set the triggers "show" and "hide" by these names. The hide
        // clip switches the node off at 0.26 seconds, just after its fade has ended.
        a.OnTrigger("show").Scale(b.Node, 0.2f, 1f, 0.35f, ease: Ease.OutBack).Alpha(group, 0, 1, 0.2f);
        a.OnTrigger("hide").Scale(b.Node, 1f, 0.3f, 0.25f, ease: Ease.InQuad).Alpha(group, 1, 0, 0.25f).SetActive(b.Node, false, 0.26f);
        // Starts dead and hidden; RewardButton.Show undoes both of these before it plays the pop.
        b.Interactable = false;
        b.Node.SetActive(false);
        return b;
    }

    /// <summary>
    /// A one-time burst attached to a parent. With no loop and a rate of 0, the burst count is all
    /// that comes out, and the end colour is the start colour at zero alpha, so the pieces fade
    /// away.
    /// </summary>
    private static ParticleEffect Effect(Node parent, string name, string style, int burst, Color color, Vector3 position)
    {
        var node = new Node(name, parent) { LocalPosition = position };
        return node.AddComponent(new ParticleEffect
        {
            Style = style, Burst = burst, Loop = false, Rate = 0, Duration = 0.1f, Lifetime = 1.3f, Speed = 5.5f, Gravity = -7,
            StartSize = style == "confetti" ? 0.2f : 0.3f, StartColor = color, EndColor = color.WithAlpha(0), Spread = new Vector3(0.6f),
        });
    }

    /// <summary>
    /// The larger counterpart of Effect: it has no parent, so the position is in world space, and
    /// the caller sets the spread to cover a wide area.
    /// </summary>
    private static ParticleEffect WorldEffect(string name, string style, int burst, Color color, Vector3 position, Vector3 spread)
    {
        var node = new Node(name) { LocalPosition = position };
        return node.AddComponent(new ParticleEffect
        {
            Style = style, Burst = burst, Loop = false, Rate = 0, Duration = 0.1f, Lifetime = 2.4f, Speed = 7, Gravity = -8,
            StartSize = 0.24f, StartColor = color, EndColor = color.WithAlpha(0), Spread = spread,
        });
    }

    /// <summary>
    /// Turns a node endlessly without a trigger, with one gentle swell of 6 percent per turn. It
    /// rewrites the node's scale each frame, so any other scaling has to go on a parent. The speed
    /// must be above zero, because the length of a turn is its inverse: 1.2 turns per second gives
    /// about 0.83 seconds.
    /// </summary>
    private static void Spin(Node node, float turnsPerSecond)
    {
        var a = node.AddComponent<Animator>();
        var clip = a.Clip("spin");
        clip.Add(0, 1f / turnsPerSecond, t =>
        {
            var rect = node.GetComponent<UiRect>();
            // A full 360 degrees per loop ends where it began, so the restart can't be seen. Nodes
            // without a UiRect only get the swell.
            if (rect != null) rect.Rotation = t * 360f;
            node.LocalScale = new Vector3(1 + 0.06f * MathF.Sin(t * MathF.PI * 2));
        }, Ease.Linear);
        clip.Loop = true;
        a.DefaultClip = "spin";
    }
}

/// <summary>A shape that grows upwards with a gauge's fill amount (the fill box's rising colour).</summary>
public sealed class RiseWithFill : Component
{
    public UiImage? source;
    /// <summary>
    /// Height in layout units at a fill of 1; it should equal the height of the shape being filled.
    /// </summary>
    public float fullHeight = 100;

    /// <summary>
    /// Runs in the late pass, so it picks up a fill amount set in the same frame's normal updates
    /// and the liquid doesn't trail the gauge.
    /// </summary>
    protected override void LateUpdate()
    {
        var rect = Node.GetComponent<UiRect>();
        if (rect == null || source == null) return;
        // Keeps the width and replaces the height. The clamp stops fills outside 0 to 1 from
        // overflowing the board: with a height of 460, a fill of 0.35 gives 161, and 1.2 still
        // gives 460.
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, fullHeight * Math.Clamp(source.FillAmount, 0, 1));
    }
}

/// <summary>Hides its node while another is shown (a tile's gem gives way to a prize picture).</summary>
public sealed class HideWhenActive : Component
{
    /// <summary>
    /// While this is null the image is left as it is.
    /// </summary>
    public Node? other;

    protected override void LateUpdate()
    {
        var image = Node.GetComponent<UiImage>();
        // Only the image is disabled, not the node: an inactive node would get no more updates and
        // could not bring the image back. ActiveSelf looks at the other node's own switch, so a
        // hidden parent doesn't count as hidden here.
        if (image != null && other != null) image.Enabled = !other.ActiveSelf;
    }
}

/// <summary>The gem layouts of the bonus level, in world units on the board's plane.</summary>
internal static class BonusShapes
{
    /// <summary>
    /// Yields the shapes one at a time, computing each list as the caller reaches it. Each list
    /// holds the gem centres for one layout.
    /// </summary>
    public static IEnumerable<(string Name, List<Vector2> Points)> All()
    {
        yield return ("Heart", Heart());
        yield return ("Diamond", Diamond());
        yield return ("Spiral", Spiral());
        yield return ("Waves", Waves());
    }

    /// <summary>
    /// Tests a grid of 7 by 8 points against the heart curve (x² + y² - 1)³ - x²y³ = 0 and keeps
    /// those on or inside it.
    /// </summary>
    private static List<Vector2> Heart()
    {
        var list = new List<Vector2>();
        for (var y = 3.2f; y >= -4.2f; y -= 0.95f)
            for (var x = -3.0f; x <= 3.01f; x += 0.95f)
            {
                // Scales the grid to the curve's own size, about one unit to each side; the 0.3
                // shifts the curve down against the grid.
                var nx = x / 3.1f;
                var ny = (y + 0.3f) / 3.7f;
                // Zero or less means inside. Near the centre the first term is close to -1, so the
                // point stays; at x = -3, y = -3.45 the result is about 0.87, so that lower corner
                // is dropped.
                var f = MathF.Pow(nx * nx + ny * ny - 1, 3) - nx * nx * ny * ny * ny;
                if (f <= 0) list.Add(new Vector2(x, y - 0.2f));
            }
        return list;
    }

    /// <summary>
    /// Nine rows of 1, 2, 3, 4, 5, 4, 3, 2 and 1 gems, 25 in all.
    /// </summary>
    private static List<Vector2> Diamond()
    {
        var list = new List<Vector2>();
        for (var row = -4; row <= 4; row++)
        {
            // Each row is centred by subtracting half its width. A row of four gets x = -1.575,
            // -0.525, 0.525 and 1.575; dividing by 2f matters here, since whole-number division
            // would push the even rows off centre.
            var count = 5 - Math.Abs(row);
            for (var k = 0; k < count; k++) list.Add(new Vector2((k - (count - 1) / 2f) * 1.05f, row * -0.92f - 0.5f));
        }
        return list;
    }

    /// <summary>
    /// Thirty gems winding outwards from near the centre, stretched 1.3 times in height to suit a
    /// tall screen.
    /// </summary>
    private static List<Vector2> Spiral()
    {
        var list = new List<Vector2>();
        var angle = 0f;
        for (var i = 0; i < 30; i++)
        {
            var r = 0.3f + 0.16f * angle;
            list.Add(new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle) * 1.3f - 0.6f));
            // Dividing the step by the radius keeps the gems about 1.05 apart along the curve,
            // before the stretch, instead of spreading them out as it widens. The floor of 0.75
            // limits the turn near the centre to 1.4 radians, where a tiny radius would otherwise
            // fling the next gem far round.
            angle += 1.05f / MathF.Max(0.75f, r);
        }
        return list;
    }

    /// <summary>
    /// Five rows of six gems, with x running from -2.6 to 2.6. Adding the row number inside the
    /// sine shifts each wave by one radian against the row above, so the rows don't rise and fall
    /// in line.
    /// </summary>
    private static List<Vector2> Waves()
    {
        var list = new List<Vector2>();
        for (var row = 0; row < 5; row++)
            for (var k = 0; k < 6; k++)
            {
                var x = -2.6f + k * 1.04f;
                list.Add(new Vector2(x, 3.0f - row * 1.7f + 0.45f * MathF.Sin(x * 1.4f + row)));
            }
        return list;
    }
}
