/*
 * Builds the memory puzzle's node tree in code and wires it to a PairPuzzleGenerator, which plays
 * the turns. Build makes the board, the text lines and the reward panel, but no cards:
 * MakePairPuzzle deals those later through the templates handed over here, and pop-up texts are
 * made the same way, one per call. The generator and the cards start animations by trigger name
 * ("show", "hide", "paired", "exit", "multiply", "transport"), so a name or duration changed here
 * must agree with the code that fires it and waits for it. Meshes and materials are static and
 * shared by all cards.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Builds the memory puzzle: its board and cards, the hint and reward lines, pop-up texts and the reward panel.</summary>
internal static class MemoryLayout
{
    /// <summary>
    /// Smaller than PairPuzzleGenerator.CellSize (4.06), which leaves a gap of 0.36 between
    /// neighbouring cards at scale 1.
    /// </summary>
    public const float CardSize = 3.7f;
    private const float CardDepth = 0.26f;

    /// <summary>
    /// Bomb is left out because bombs are dealt through bombTemplate. The largest deal, 4 by 5 with
    /// eight pairs, needs all eight faces: with seven, MakePairPuzzle would clamp to seven pairs
    /// and the bombs would rise from four to six.
    /// </summary>
    private static readonly Piece[] Faces =
        { Piece.A, Piece.Oak, Piece.Clubs, Piece.Key, Piece.Banana, Piece.MusicNote, Piece.Spade, Piece.Chocolate };

    // read once per run: every level scene shares the card meshes and pictures, which nothing changes
    private static readonly Lazy<Mesh> Body = new(() => PuzzleTemplates.Box(CardSize, CardSize, CardDepth));
    /// <summary>
    /// At 94% the picture is 3.478 wide, so a rim of 0.111 of the body shows on each side.
    /// </summary>
    private static readonly Lazy<Mesh> Quad = new(() => FrontQuad(CardSize * 0.94f));
    private static readonly Lazy<Dictionary<string, Material>> Pictures = new(() => new Dictionary<string, Material>());

    public static PairPuzzleGenerator Build(LevelManager level, Node hud)
    {
        // The generator later sets only this node's Y, to centre the rows, so the Z given here
        // stays.
        var board = new Node("PairPuzzleBoard", level.puzzleContainer) { LocalPosition = new Vector3(0, 0, 0.6f) };
        // A node of its own, so the columns can be centred by shifting it in X. With three columns
        // at scale 0.57 the shift is -2.31, which puts the columns at -2.31, 0 and 2.31 on the
        // board.
        var container = new Node("PairPuzzleContainer", board);
        var containerAnimator = container.AddComponent<Animator>();
        // Shrinks the whole board to 0.15 of its size and then switches it off. LeaveBoard waits
        // the same 0.6 seconds before it loads the scene on a skip, so a longer exit would be cut
        // short there.
        containerAnimator.OnTrigger("exit").Add(0, 0.6f, t => board.LocalScale = new Vector3(1 - 0.85f * t), Ease.InCubic)
            .SetActive(board, false, 0.6f);

        var generator = board.AddComponent(new PairPuzzleGenerator
        {
            container = container,
            containerAnimator = containerAnimator,
            bombTemplate = parent => Card(parent, Piece.Bomb),
        });
        // Each closure keeps its own face. The generator removes a template from this list when it
        // draws it, so no face makes two pairs and the list serves one deal.
        foreach (var face in Faces) generator.faceTemplates.Add(parent => Card(parent, face));

        var canvas = Ui.Canvas("Memory Canvas", 5);
        // low enough to clear the bottom row's near edge, which the camera's tilt brings down
        var hint = Ui.Text(canvas, "MemoryHintText", "Find the pairs! Two bombs explode.", Ui.BottomCenter, new Vector2(0, -90),
            new Vector2(1000, 90), 58);
        hint.Shadow = true;
        hint.Outlined();
        ShowHide(hint.Node);
        // Starts hidden; ShowHintLater switches the node on before it fires "show".
        hint.Node.SetActive(false);
        generator.hintText = hint.Node;

        // its own banner under the top bar; the level's bonus caption gives way to it
        // (at 84 its last letter ran under the keys pill on the right)
        var banner = Ui.Text(canvas, "MemoryBonusText", "MEMORY BONUS", Ui.TopCenter, new Vector2(0, 225), new Vector2(900, 110), 74,
            Palette.Mint);
        banner.Shadow = true;
        banner.OutlineColor = Palette.DarkBanner;
        banner.OutlineWidth = 5;
        // Has no show or hide animation: MakePairPuzzle simply switches it on.
        banner.Node.SetActive(false);
        generator.bonusLevelText = banner.Node;
        generator.levelBonusText = level.bonuslevelText;

        var reward = Ui.Text(canvas, "MemoryRewardText", "REWARD: 0", Ui.TopCenter, new Vector2(0, 320), new Vector2(700, 90), 64, Palette.Lemon);
        reward.Shadow = true;
        reward.OutlineColor = Palette.CheerOutline;
        ShowHide(reward.Node);
        reward.Node.SetActive(false);
        generator.rewardText = reward;

        // Both templates look up the camera when they are called, not now. A pair shows "+5" with
        // a word of praise below; a failure passes null and gets one line.
        generator.pairTextTemplate = (world, amount, word) => PopText(level, canvas, world, amount, word, Palette.Mint);
        generator.failureTextTemplate = (world, word) => PopText(level, canvas, world, word, null, Palette.MemoryMiss);
        RewardPanel(generator);
        level.pairPuzzleGenerator = generator;
        DevOpen.Register("memory", () => OpenForMakers(level, generator));
        return generator;
    }

    /// <summary>The makers' option: this level's board gives way to a memory puzzle (at least a Medium grid).</summary>
    private static void OpenForMakers(LevelManager level, PairPuzzleGenerator generator)
    {
        // MakePairPuzzle makes the same check, but by then the level's board would already be
        // destroyed.
        if (generator.IsStarted) return;
        if (level.puzzleObject != null)
        {
            level.puzzleObject.Node.Destroy();
            level.puzzleObject = null;
        }
        // the level itself takes no more input: the board is the puzzle's until the scene loads again
        level.success = true;
        level._skipped = true;
        level.keyObject?.SetActive(false);
        level.handTutorial?.SetActive(false);
        level.hintText?.Node.SetActive(false);
        level.levelUIAnimator?.Node.SetActive(false);
        level.HideAllButtons();
        // Only the tier is raised: a Medium draw below 0.3 still deals the 2 by 3 grid. A tier
        // that SetValues does not list keeps the grid the generator already has.
        var tier = level.difficulty < LevelManager.DifficultyTypes.Medium ? LevelManager.DifficultyTypes.Medium : level.difficulty;
        generator.MakePairPuzzle(tier, level);
    }

    /// <summary>A card: body, back picture in front, face picture behind; turning it half round shows the face.</summary>
    public static PairPuzzlePiece Card(Node parent, Piece face)
    {
        // Flips turn this root node, so body, pictures and collider move together. Unrotated, the
        // card shows its back.
        var node = new Node("Card_" + face, parent);
        var body = new Node("Body", node);
        body.AddComponent(new MeshRenderer { Mesh = Body.Value, Material = Picture("body", null), CastShadows = true });
        // The extra 0.01 lifts the picture off the body's surface; in the same plane the two would
        // flicker.
        var back = new Node("Back", node) { LocalPosition = new Vector3(0, 0, CardDepth / 2 + 0.01f) };
        back.AddComponent(new MeshRenderer { Mesh = Quad.Value, Material = Picture("back", "Memory/card_back.png"), CastShadows = false });
        // Turned half round to look along -Z. The card's own half turn completes the circle, so
        // the face then reads upright and not mirrored.
        var front = new Node("Face", node)
        {
            LocalPosition = new Vector3(0, 0, -CardDepth / 2 - 0.01f),
            LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI),
        };
        // The enum name is both cache key and part of the file name, as in Memory/card_Oak.png, so
        // renaming a Piece member means renaming its picture.
        front.AddComponent(new MeshRenderer { Mesh = Quad.Value, Material = Picture(face.ToString(), "Memory/card_" + face + ".png"), CastShadows = false });

        var collider = node.AddComponent(new BoxCollider { Size = new Vector3(CardSize, CardSize, CardDepth) });
        var rigidbody = node.AddComponent<RigidBody>();
        // The animator alone moves the card until Release switches the animator off and hands the
        // card to physics.
        rigidbody.IsKinematic = true;
        rigidbody.UseGravity = false;

        var piece = new PairPuzzlePiece { pieceName = face, myRigidbody = rigidbody, myCollider = collider };
        var a = node.AddComponent<Animator>();
        piece.myAnimator = a;
        // Both flips start from a fixed angle, not the current one, so a "hide" fired during a
        // "show" would jump. The 0.7 seconds a wrong pair stays open outlast this 0.3 second turn.
        a.OnTrigger("show").Add(0, 0.3f, t => node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * t), Ease.OutQuad);
        a.OnTrigger("hide").Add(0, 0.3f, t => node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * (1 - t)), Ease.OutQuad);
        // a short pop about the card's own scale on the grid
        a.OnTrigger("paired").Add(0, 0.35f, t => node.LocalScale = new Vector3(piece.restScale * (1 + 0.14f * MathF.Sin(t * MathF.PI))), Ease.Linear);
        return node.AddComponent(piece);
    }

    /// <summary>
    /// The key alone decides what comes back: once it is cached, the path is ignored, so one key
    /// must always go with one path. A null path gives a plain coloured material.
    /// </summary>
    private static Material Picture(string key, string? path)
    {
        var cache = Pictures.Value;
        if (cache.TryGetValue(key, out var m)) return m;
        m = path == null
            ? Props.Classic("Memory Card", Palette.MemoryCard, 0.4f)
            : new Material("textured") { Name = "Memory " + key, Color = Color.White, MainTexture = new Texture { AssetPath = path } };
        cache[key] = m;
        return m;
    }

    /// <summary>A square facing the camera (+Z) whose picture reads upright.</summary>
    private static Mesh FrontQuad(float size)
    {
        // Corners run counter-clockwise seen from +Z, starting bottom left. Texture V grows
        // downward, so the bottom corners get V = 1.
        var h = size / 2;
        var mesh = new Mesh
        {
            Name = "Card Picture",
            Vertices = new[] { new Vector3(-h, -h, 0), new Vector3(h, -h, 0), new Vector3(h, h, 0), new Vector3(-h, h, 0) },
            Normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
            UVs = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) },
            Indices = new ushort[] { 0, 1, 2, 0, 2, 3 },
        };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// The caller must activate the node before firing "show", because "hide" ends by switching it
    /// off once the fade is over.
    /// </summary>
    private static void ShowHide(Node node)
    {
        var group = node.AddComponent<UiGroup>();
        var a = node.AddComponent<Animator>();
        a.OnTrigger("show").Scale(node, 0.4f, 1f, 0.35f, ease: Ease.OutBack).Alpha(group, 0, 1, 0.2f);
        a.OnTrigger("hide").Alpha(group, 1, 0, 0.3f).SetActive(node, false, 0.3f);
    }

    /// <summary>A text that pops up over a card, floats up and fades.</summary>
    private static Node PopText(LevelManager level, Node canvas, Vector3 world, string big, string? small, Color color)
    {
        // The position is worked out once, so the text does not follow a card that moves. Without
        // any camera it falls back to a fixed spot on the canvas.
        var cam = level.gameCamera ?? Camera.Main;
        // a little above the card, so its picture stays in sight
        var at = (cam == null ? new Vector2(540, 900) : UiSystem.ScreenToCanvas(cam.WorldToScreenPoint(world))) + new Vector2(0, -90);
        var root = Ui.Node(canvas, "PopText", Ui.TopLeft, at, new Vector2(600, 220));
        var text = Ui.Text(root, "Amount", big, Ui.Center, new Vector2(0, -30), new Vector2(600, 120), 110, color);
        text.Shadow = true;
        text.OutlineColor = Palette.DarkBanner;
        text.OutlineWidth = 6;
        if (small != null)
        {
            var word = Ui.Text(root, "Word", small, Ui.Center, new Vector2(0, 60), new Vector2(600, 80), 60, Color.White);
            word.Shadow = true;
            word.OutlineColor = Palette.DarkBanner;
        }
        var group = root.AddComponent<UiGroup>();
        var rect = root.GetComponent<UiRect>()!;
        var a = root.AddComponent<Animator>();
        // The explosion starts slow motion while "BOOM!" is still up; unscaled time keeps the text
        // at its normal pace.
        a.UnscaledTime = true;
        // The fade runs from 1.0 to 1.4 seconds, and the node destroys itself at 1.45, after it
        // has become invisible.
        a.Clip("pop").Scale(root, 0.3f, 1f, 0.3f, ease: Ease.OutBack).UiMove(rect, at, at + new Vector2(0, -150), 1.3f, ease: Ease.OutQuad)
            .Alpha(group, 1, 0, 0.4f, start: 1.0f).At(1.45f, root.Destroy);
        a.Play("pop");
        return root;
    }

    private static void RewardPanel(PairPuzzleGenerator generator)
    {
        var canvas = Ui.Canvas("Memory Reward Canvas", 30);
        var (root, card, group) = Ui.Modal(canvas, "MemoryRewardPanel", new Vector2(880, 980));
        Ui.Band(card, Palette.Violet, "ALL PAIRS FOUND!", new Vector2(820, 120), 70);
        var glow = Ui.Image(card.Node, "Glow", Ui.TopCenter, new Vector2(0, 360), new Vector2(300, 300), Palette.Glow.WithAlpha(0.5f), ImageShape.Circle);
        glow.RaycastTarget = false;
        var gem = Ui.Image(card.Node, "GemIcon", Ui.TopCenter, new Vector2(0, 350), new Vector2(200, 200), Color.White);
        gem.Sprite = GameSceneHud.GemIcon;
        gem.RaycastTarget = false;
        // The "+0" is replaced by LeaveBoard just before the panel opens.
        var amount = Ui.Text(card.Node, "RewardTransporterText", "+0", Ui.TopCenter, new Vector2(0, 530), new Vector2(600, 130), 110, Palette.BlueText);
        amount.Shadow = true;
        var amountGroup = amount.Node.AddComponent<UiGroup>();
        var amountAnim = amount.Node.AddComponent<Animator>();
        // Multiply waits the same 0.16 seconds and swaps the number at the peak of the swell, for
        // example from 15 to 75 with three pairs.
        amountAnim.OnTrigger("multiply").Scale(amount.Node, 1f, 1.35f, 0.16f, ease: Ease.OutQuad).Scale(amount.Node, 1.35f, 1f, 0.3f, start: 0.16f);
        // The start point repeats the text's own position; if one moves without the other, the
        // number jumps. ClosePanel waits out these 0.5 seconds before it hides the panel.
        amountAnim.OnTrigger("transport").UiMove(amount.Rect, new Vector2(0, 530), new Vector2(300, -500), 0.5f, ease: Ease.InQuad)
            .Alpha(amountGroup, 1, 0, 0.5f);
        generator.rewartTransporterText = amount;

        var panelAnim = Ui.ShowHideAnimator(root, card.Node, group);
        panelAnim.UnscaledTime = false;
        generator.rewardPanel = root;
        var five = Ui.Button(card.Node, "ClaimMultipliedButton", "CLAIM 5X", Ui.BottomCenter, new Vector2(0, -250), new Vector2(600, 160),
            Palette.Green, generator.ClaimMultipliedReward, 66);
        if (AdManager.PlaysVideos)
        {
            var video = Ui.Image(five.Node, "VideoIcon", new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(84, 84), Color.White);
            video.Sprite = GameSceneHud.VideoIcon;
            video.RaycastTarget = false;
        }
        // SetClaims finds this group to dim the button to half when claims are closed; without it
        // the button would stop working but look unchanged.
        five.Node.AddComponent<UiGroup>();
        generator.claimMultipliedButton = five;
        generator.claimButton = Ui.Button(card.Node, "ClaimButton", "CLAIM", Ui.BottomCenter, new Vector2(0, -90), new Vector2(380, 110),
            Palette.QuietButton, generator.ClaimReward, 52);
        generator.claimButton.Node.AddComponent<UiGroup>();
    }
}
