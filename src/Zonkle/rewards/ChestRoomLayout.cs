/*
 * Builds the chest room's node tree in code and wires it into a NineBoxes component. Build creates
 * the inactive root, the wall, the prize display, the key slots, the boxes and the buttons,
 * assigning each group to the room's fields as it goes. Box joins a 3D gift box to canvas elements
 * that WorldLabel ties to it through the room camera, while Effect and Spin supply bursts and
 * endless turning. Animations are registered here under trigger names, so renaming one means
 * changing the code that fires it too.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Builds the chest room: nine 3D gift boxes in a warm room, the best prize, the keys and its buttons.</summary>
internal static class ChestRoomLayout
{

    /// <summary>
    /// The level's collectionManager is read here once, so it has to be assigned before this call.
    /// </summary>
    public static NineBoxes Build(LevelManager level, Camera camera)
    {
        RegisterOpener();
        var root = new Node("NineBoxes");
        // Switched off before any component is added, so the room is put together while inactive
        // and waits to be activated.
        root.SetActive(false);
        var room = root.AddComponent(new NineBoxes { levelManager = level, collectionManager = level.collectionManager, roomCamera = camera });

        // the room's back wall, in front of the level's backdrop
        var wall = new Node("Room Wall", root) { LocalPosition = new Vector3(0, 0, -19) };
        var wallMaterial = new Material("environment") { Name = "Chest Room" };
        wallMaterial.SetColor("top", Palette.DeepPurple);
        wallMaterial.SetColor("bottom", Palette.ChestWallBottom);
        wallMaterial.SetColor("patternColor", Palette.ChestWallPattern);
        wallMaterial.SetFloat("pattern", 3);
        wall.AddComponent(new MeshRenderer { Mesh = PuzzleTemplates.Box(26, 46, 0.01f), Material = wallMaterial, CastShadows = false });

        var canvas = new Node("Chest Room Canvas", root);
        canvas.AddComponent(new Platform.Canvas { SortOrder = 44 });
        canvas.AddComponent<UiRect>().Stretch();

        var title = Ui.Text(canvas, "Title", "BEST PRIZE", Ui.TopCenter, new Vector2(0, 250), new Vector2(800, 90), 70, Palette.Gold);
        title.Shadow = true;
        title.OutlineColor = Palette.ChestTitleOutline;
        var glow = Ui.Image(canvas, "PrizeGlow", Ui.TopCenter, new Vector2(0, 470), new Vector2(440, 440), Palette.Glow.WithAlpha(0.28f), ImageShape.Circle);
        glow.RaycastTarget = false;
        Spin(glow.Node, 0.6f);
        var prize = Ui.Image(canvas, "BestPrizeImage", Ui.TopCenter, new Vector2(0, 470), new Vector2(300, 300), Color.White, ImageShape.Rounded, 40);
        prize.RaycastTarget = false;
        prize.Shadow = true;
        var caption = Ui.Text(prize.Node, "Caption", "", Ui.Center, Vector2.Zero, new Vector2(280, 200), 46, Color.White);
        caption.Shadow = true;
        var gemPrize = Ui.Image(canvas, "GemPrizeImage", Ui.TopCenter, new Vector2(0, 450), new Vector2(260, 260), Color.White);
        gemPrize.Sprite = GameSceneHud.GemIcon;
        gemPrize.RaycastTarget = false;
        var gemText = Ui.Text(gemPrize.Node, "GemPrizeText", "", Ui.BottomCenter, new Vector2(0, 40), new Vector2(400, 110), 92, Color.White);
        gemText.Shadow = true;
        gemText.OutlineColor = Palette.GemTextOutline;
        gemText.OutlineWidth = 6;
        // The gem prize takes nearly the same place as the prize picture, so it starts hidden to
        // keep the two from overlapping.
        gemPrize.Node.SetActive(false);
        room.bestPrizeImage = prize;
        room.bestPrizeCaption = caption;
        room.gemPrizeImage = gemPrize;
        room.gemPrizeText = gemText;

        var keys = new Node[3];
        for (var i = 0; i < 3; i++)
        {
            // Slots sit at x = -150, 0 and 150. The key is a child of its slot and is animated
            // alone, so the empty slot stays visible when the key fades.
            var slot = Ui.Image(canvas, "KeySlot" + i, Ui.TopCenter, new Vector2(-150 + 150 * i, 730), new Vector2(120, 120), Palette.StageIconIdle);
            slot.Sprite = GameSceneHud.KeySlotIcon;
            slot.RaycastTarget = false;
            var key = Ui.Image(slot.Node, "Key", Ui.Center, Vector2.Zero, new Vector2(120, 120), Color.White);
            key.Sprite = GameSceneHud.KeyIcon;
            key.RaycastTarget = false;
            // The alpha tracks of both clips below act on this group.
            var group = key.Node.AddComponent<UiGroup>();
            var a = key.Node.AddComponent<Animator>();
            a.OnTrigger("collect").Scale(key.Node, 1f, 1.6f, 0.3f, ease: Ease.OutQuad).Alpha(group, 1, 0, 0.3f);
            // Ends at scale 1 and full alpha, which undoes the 1.6 and 0 that "collect" leaves
            // behind, so a key can be spent and filled again.
            a.OnTrigger("spawn").Scale(key.Node, 0.1f, 1f, 0.45f).Alpha(group, 0, 1, 0.2f);
            keys[i] = key.Node;
        }
        room.keys = keys;

        var boxes = new GiftBox[9];
        for (var i = 0; i < 9; i++)
        {
            // Fills the grid row by row, with i % 3 as the column and the whole-number i / 3 as
            // the row: box 5 lands at x = 1.9, y = -2.55. GiftPapers needs a colour for each of
            // the nine.
            var x = (i % 3 - 1) * 1.9f;
            var y = -0.75f - (i / 3) * 1.8f;
            boxes[i] = Box(root, canvas, "Gift Box " + i, new Vector3(x, y, 2f), Palette.GiftPapers[i], camera);
        }
        room.giftBoxes = boxes;

        // The buttons come after the room because their handlers are its methods. CONTINUE covers
        // part of the area of the other two, so showing it together with them would stack them.
        room.get3keysButton = RewardButton.Build(canvas, "Get3KeysButton", "GET 3 KEYS", new Vector2(0, -170), new Vector2(600, 150), Palette.Green, room.Get3Keys, video: true);
        room.noThanksButton = RewardButton.Build(canvas, "NoThanksButton", "no thanks", new Vector2(0, -55), new Vector2(400, 90), Palette.Bar, room.NoThanks);
        room.nextLevelButton = RewardButton.Build(canvas, "NextLevelButton", "CONTINUE", new Vector2(0, -130), new Vector2(560, 150), Palette.Accent, room.NextLevel);
        return room;
    }

    /// <summary>
    /// Resting scale of a box; "fall" ends on it and "open" starts from it, so changing it here
    /// keeps both clips in step.
    /// </summary>
    private const float BoxScale = 1.15f;

    /// <summary>
    /// Makes one box with its model, collider, clips, effects and canvas labels, and returns the
    /// GiftBox that holds the references to them.
    /// </summary>
    private static GiftBox Box(Node root, Node canvas, string name, Vector3 position, Color paper, Camera camera)
    {
        var node = new Node(name, root) { LocalPosition = position };
        // The clips move and scale this holder, not the outer node, so the collider and the labels
        // that target the node stay put while the box falls or squashes.
        var holder = new Node("Model", node) { LocalScale = new Vector3(BoxScale) };
        var model = Props.GiftBox(holder, paper, Palette.Gold);
        // Looked up by name: First throws if the model from Props.GiftBox has no child called
        // "Lid" or, below, "Box".
        var lid = model.Children.First(c => c.Name == "Lid");
        var body = model.Children.First(c => c.Name == "Box");
        // Sits outside the scaled holder, so its size is in the node's own units. At 1.6 wide it
        // leaves gaps of 0.3 between columns and 0.2 between rows, so neighbouring boxes do not
        // share a touch area.
        node.AddComponent(new BoxCollider { Center = new Vector3(0, 0.72f, 0), Size = new Vector3(1.6f, 1.6f, 1.6f) });

        var a = node.AddComponent<Animator>();
        // The lid's flight is an offset from this resting place, which keeps the clip independent
        // of the model's proportions.
        var lidRest = lid.LocalPosition;
        // Drops the box from 7 units above, stretched tall, and settles it at its resting scale as
        // it lands.
        a.OnTrigger("fall").Move(holder, new Vector3(0, 7, 0), Vector3.Zero, 0.45f, ease: Ease.OutBack)
            .Scale(holder, new Vector3(1.2f, 1.8f, 1.2f), new Vector3(BoxScale), 0.45f);
        // The arguments are start and length in seconds. The box squashes until 0.12 s, then
        // springs back from the same 1.12 and 0.82 factors, so there is no jump between the steps.
        // The lid flies from 0.12 to 0.62 s and shrinks to nothing from 0.5 to 0.8 s, beginning
        // before the flight ends; meanwhile the body shrinks to 0.85.
        a.OnTrigger("open")
            .Add(0, 0.12f, t => holder.LocalScale = new Vector3(BoxScale * (1 + 0.12f * t), BoxScale * (1 - 0.18f * t), BoxScale * (1 + 0.12f * t)), Ease.OutQuad)
            .Add(0.12f, 0.25f, t => holder.LocalScale = new Vector3(BoxScale * (1.12f - 0.12f * t), BoxScale * (0.82f + 0.18f * t), BoxScale * (1.12f - 0.12f * t)), Ease.OutBack)
            .Add(0.12f, 0.5f, t =>
            {
                lid.LocalPosition = lidRest + new Vector3(0.55f * t, 1.3f * t - 0.4f * t * t, 0.3f * t);
                lid.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -1.1f * t);
            }, Ease.OutQuad)
            .Add(0.5f, 0.3f, t => lid.LocalScale = new Vector3(1 - t), Ease.InQuad)
            .Add(0.5f, 0.3f, t => body.LocalScale = new Vector3(1 - 0.15f * t), Ease.OutQuad);

        var gems = Effect(node, "Gem Particle", "glow", 40, Palette.Gem, new Vector3(0, 1.2f, 0.5f));
        var confetti = Effect(node, "Confetti Particle", "confetti", 60, Palette.Confetti, new Vector3(0, 1.4f, 0.5f));

        var amount = Ui.Text(canvas, name + " Amount", "", Ui.TopLeft, Vector2.Zero, new Vector2(300, 110), 84, Color.White);
        amount.Shadow = true;
        amount.OutlineColor = Palette.GemTextOutline;
        amount.OutlineWidth = 6;
        // Kept in a variable because the "show" clip below raises its offset from 0.5 to 1.0 above
        // the box over 0.8 s.
        var label = amount.Node.AddComponent(new WorldLabel { target = node, offset = new Vector3(0, 1.0f, 0), camera = camera });
        var amountAnim = amount.Node.AddComponent<Animator>();
        // the amount rises only to its own box's top: higher, it sat over the box in the row above
        amountAnim.OnTrigger("show").Scale(amount.Node, 0.3f, 1f, 0.35f).Add(0, 0.8f, t => label.offset = new Vector3(0, 0.5f + 0.5f * t, 0));
        amount.Node.SetActive(false);

        // A container for shine and picture, so that the single "show" clip scales both together
        // and the shine can keep its own spin.
        var prize = Ui.Node(canvas, name + " Prize", Ui.TopLeft, Vector2.Zero, new Vector2(230, 230));
        prize.AddComponent(new WorldLabel { target = node, offset = new Vector3(0, 0.75f, 0), camera = camera });
        var shine = Ui.Image(prize, "Shine", Ui.Center, Vector2.Zero, new Vector2(300, 300), Palette.Glow.WithAlpha(0.45f), ImageShape.Circle);
        shine.RaycastTarget = false;
        Spin(shine.Node, 1.2f);
        var picture = Ui.Image(prize, "Picture", Ui.Center, Vector2.Zero, new Vector2(210, 210), Color.White, ImageShape.Rounded, 30);
        picture.RaycastTarget = false;
        picture.Shadow = true;
        var pictureCaption = Ui.Text(picture.Node, "Caption", "", Ui.Center, Vector2.Zero, new Vector2(200, 160), 38);
        pictureCaption.Shadow = true;
        prize.AddComponent<Animator>().OnTrigger("show").Scale(prize, 0.1f, 1f, 0.5f, ease: Ease.OutElastic);
        prize.SetActive(false);

        var marker = Ui.Image(canvas, name + " Marker", Ui.TopLeft, Vector2.Zero, new Vector2(120, 120), Palette.Gold, ImageShape.Circle);
        marker.RaycastTarget = false;
        marker.Shadow = true;
        marker.OutlineColor = Color.White;
        marker.OutlineWidth = 6;
        Ui.Text(marker.Node, "Mark", "!", Ui.Center, Vector2.Zero, new Vector2(120, 120), 84, Palette.BadgeInk);
        marker.Node.AddComponent(new WorldLabel { target = node, offset = new Vector3(0, 1.55f, 0), camera = camera });
        // Swings the scale between 0.85 and 1.15. The sine is zero at both ends of the 0.8 s, so
        // the loop has no visible seam.
        marker.Node.AddComponent<Animator>().Clip("bob").Add(0, 0.8f, t => marker.Node.LocalScale = new Vector3(1 + 0.15f * MathF.Sin(t * MathF.PI * 2)), Ease.Linear).Loop = true;
        // Makes the bob the animator's default clip, as no trigger is registered for it.
        marker.Node.GetComponent<Animator>()!.DefaultClip = "bob";
        marker.Node.SetActive(false);

        // Added last, since it takes references to everything built above.
        return node.AddComponent(new GiftBox
        {
            myAnimator = a, gemParticle = gems, confettiParticle = confetti, bestPrizeContainer = prize, bestPrizeImage = picture,
            bestPrizeCaption = pictureCaption, rewardAmountText = amount, bestPrizeLocation = marker.Node,
        });
    }

    /// <summary>
    /// Makes a one-off burst: Rate is 0 and Loop is off, so the particles come from Burst alone.
    /// They fade out because the end colour is the start colour with alpha 0. Confetti pieces are
    /// smaller than the rest, 0.2 against 0.3.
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
    /// Turns a node endlessly with a slight 6% pulse. One lap lasts 1 / turnsPerSecond, so 1.2
    /// gives about 0.83 s, and the value has to be above zero. Each lap ends where it began, at 360
    /// degrees with the sine at zero, so the repeat does not show.
    /// </summary>
    private static void Spin(Node node, float turnsPerSecond)
    {
        var a = node.AddComponent<Animator>();
        var clip = a.Clip("spin");
        clip.Add(0, 1f / turnsPerSecond, t =>
        {
            var rect = node.GetComponent<UiRect>();
            // Only a node with a UiRect is rotated; without one just the pulse is seen.
            if (rect != null) rect.Rotation = t * 360f;
            node.LocalScale = new Vector3(1 + 0.06f * MathF.Sin(t * MathF.PI * 2));
        }, Ease.Linear);
        clip.Loop = true;
        a.DefaultClip = "spin";
    }

    /// <summary>
    /// Registers the "chest" opener. It stores three keys, one for each slot, before calling
    /// CheckKeys, so that the check already finds the new count.
    /// </summary>
    private static void RegisterOpener() =>
        DevOpen.Register("chest", level =>
        {
            DataStorage.SetCurrentKeys(3);
            level.CheckKeys(false, true);
        });
}
