using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>The level screen's 2D parts: hint texts, key slots, side buttons, hint and skip, reward panel, tap hint, hand.</summary>
internal static class GameSceneHud
{
    public const string GemIcon = "Icons/gem.png";
    public const string KeyIcon = "Icons/key.png";
    public const string KeySlotIcon = "Icons/key_empty.png";
    public const string VideoIcon = "Icons/video.png";

    public static void Build(LevelManager level, Node hud)
    {
        // hint of the figure, under the top bar
        // its dark edge reads on every backdrop and board; it stands clear above the board, and between
        // the round buttons on the left and the keys on the right (a long hint shrinks to fit)
        var hint = Ui.Text(hud, "HintText", "", Ui.TopCenter, new Vector2(0, 250), new Vector2(740, 110), 74);
        hint.Shadow = true;
        hint.Outlined(width: 6);
        level.hintText = hint;

        var cheer = Ui.Text(hud, "CheerfulText", "", Ui.TopCenter, new Vector2(0, 300), new Vector2(740, 170), 124, Palette.Lemon);
        cheer.Shadow = true;
        cheer.OutlineColor = Palette.CheerOutline;
        cheer.OutlineWidth = 6;
        var cheerAnim = cheer.Node.AddComponent<Animator>();
        var cheerGroup = cheer.Node.AddComponent<UiGroup>();
        cheerAnim.OnTrigger("show").Scale(cheer.Node, 0.3f, 1f, 0.45f, ease: Ease.OutBack).Alpha(cheerGroup, 0, 1, 0.2f);
        cheerAnim.OnTrigger("hide").Alpha(cheerGroup, 1, 0, 0.3f).SetActive(cheer.Node, false, 0.3f);
        cheer.Node.SetActive(false);
        level.cheerfulText = cheer;

        var bonus = Ui.Text(hud, "BonusLevelText", "BONUS LEVEL", Ui.TopCenter, new Vector2(0, 150), new Vector2(900, 120), 90, Palette.Mint);
        bonus.Shadow = true;
        bonus.Outlined(width: 6);
        bonus.Node.SetActive(false);
        level.bonuslevelText = bonus.Node;

        KeySlots(level, hud);
        SideButtons(level, hud);
        HintAndSkip(level, hud);
        TapHint(level, hud);
        HitsLeft(level, hud);
        Hand(level, hud);
    }

    /// <summary>The hits the figure still takes, under the board in the hit phase: a row of pips and a line of text.</summary>
    private static void HitsLeft(LevelManager level, Node hud)
    {
        const int pips = HitsLeftDisplay.MaxPips;
        var root = Ui.Node(hud, "HitsLeft", Ui.BottomCenter, new Vector2(0, -130), new Vector2(720, 150));
        var text = Ui.Text(root, "HitsLeftText", "", Ui.TopCenter, new Vector2(0, 34), new Vector2(720, 70), 48, Color.White);
        text.Shadow = true;
        text.Outlined();
        var dots = new UiImage[pips];
        for (var i = 0; i < pips; i++)
        {
            dots[i] = Ui.Image(root, "HitPip" + i, Ui.Center, Vector2.Zero, new Vector2(40, 40), Palette.Highlight, ImageShape.Circle);
            dots[i].OutlineColor = Palette.HitPipEdge;
            dots[i].OutlineWidth = 4;
            dots[i].RaycastTarget = false;
        }
        hud.AddComponent(new HitsLeftDisplay { levelManager = level, root = root, text = text, pips = dots });
        root.SetActive(false);
    }

    private static void KeySlots(LevelManager level, Node hud)
    {
        // the row's backing ends where the gem counter's does, a margin in from the screen's edge, and
        // starts no further left than before, so a long hint keeps its room
        var row = Ui.Node(hud, "KeySlots", Ui.TopRight, new Vector2(-140, 204), new Vector2(240, 80));
        Ui.Image(row, "Backing", Ui.Center, Vector2.Zero, new Vector2(240, 84), Palette.HudBacking, ImageShape.Rounded, 42)
            .RaycastTarget = false;
        var keys = new Node[3];
        for (var i = 0; i < 3; i++)
        {
            var pos = new Vector2(-74 + i * 74, 0);
            var slot = Ui.Image(row, "KeySlot" + i, Ui.Center, pos, new Vector2(64, 64), Palette.FadedWhite);
            slot.Sprite = KeySlotIcon;
            slot.RaycastTarget = false;
            var key = Ui.Image(row, "Key" + i, Ui.Center, pos, new Vector2(70, 70), Color.White);
            key.Sprite = KeyIcon;
            key.RaycastTarget = false;
            var a = key.Node.AddComponent<Animator>();
            a.OnTrigger("show").Scale(key.Node, 0.2f, 1f, 0.35f, ease: Ease.OutBack);
            key.Node.SetActive(false);
            keys[i] = key.Node;
        }
        level.keys = keys;
    }

    private static void SideButtons(LevelManager level, Node hud)
    {
        // a row under the board, between the places of the hint and skip buttons: nothing of the board is covered;
        // the collection and the achievements wire their own buttons when they are built
        var holder = Ui.Node(hud, "CollectionButtonHolder", Ui.BottomCenter, new Vector2(-170, -150), new Vector2(150, 150));
        var collection = SideButton(holder, "CollectionButton", "Icons/collection.png", Vector2.Zero, Palette.Blue, null);
        holder.SetActive(false);
        var achievements = SideButton(hud, "AchievementsButton", "Icons/trophy.png", new Vector2(0, -150), Palette.Trophy, null,
            Ui.BottomCenter);
        achievements.SetActive(false);
        var gallery = SideButton(hud, "GalleryButton", "Icons/gallery.png", new Vector2(170, -150), Palette.Green,
            () => level.GoToGallery(), Ui.BottomCenter);
        gallery.SetActive(false);
        level.collectionButtonHolder = holder;
        level.collectionButton = collection;
        level.achievementsButton = achievements;
        level.galleryButton = gallery;
    }

    private static Node SideButton(Node parent, string name, string icon, Vector2 position, Color color, Action? onClick, Vector2? anchor = null)
    {
        var b = Ui.Button(parent, name, "", anchor ?? Ui.Center, position, new Vector2(130, 130), color, onClick, shape: ImageShape.Circle);
        var img = Ui.Image(b.Node, "Icon", Ui.Center, Vector2.Zero, new Vector2(92, 92), Color.White);
        img.Sprite = icon;
        img.RaycastTarget = false;
        var group = b.Node.AddComponent<UiGroup>();
        var a = b.Node.AddComponent<Animator>();
        // a hidden side button must not take the presses meant for the board
        a.OnTrigger("hide").At(0, () => group.BlocksRaycasts = false).Alpha(group, 1, 0, 0.25f).Scale(b.Node, 1f, 0.6f, 0.25f, ease: Ease.InQuad);
        a.OnTrigger("show").At(0, () => group.BlocksRaycasts = true).Alpha(group, 0, 1, 0.25f).Scale(b.Node, 0.6f, 1f, 0.25f);
        return b.Node;
    }

    private static void HintAndSkip(LevelManager level, Node hud)
    {
        var hint = Ui.Button(hud, "HintButton", "", Ui.BottomLeft, new Vector2(190, -170), new Vector2(290, 150), Palette.Amber,
            level.RequestHintRewardedAd);
        // the corner badges lean out of their buttons but stay inside the screen
        var bulb = Ui.Image(hint.Node, "Bulb", new Vector2(0, 0.5f), new Vector2(12, -40), new Vector2(90, 90), Color.White);
        bulb.Sprite = "Icons/hint.png";
        bulb.RaycastTarget = false;
        var label = Ui.Text(hint.Node, "HintButtonText", "HINT", Ui.Center, Vector2.Zero, new Vector2(250, 130), 50);
        label.Shadow = true;
        var icon = Ui.Image(hint.Node, "HintKeyIcon", Ui.Center, new Vector2(52, 26), new Vector2(46, 46), Color.White);
        icon.Sprite = GemIcon;
        icon.RaycastTarget = false;
        icon.Node.SetActive(false);
        ButtonAnimator(hint.Node);
        hint.Node.SetActive(false);

        var skip = Ui.Button(hud, "SkipButton", "SKIP", Ui.BottomRight, new Vector2(-190, -170), new Vector2(290, 150), Palette.Violet,
            level.RequestSkipLevelRewardedAd, 54);
        if (AdManager.PlaysVideos)
        {
            var video = Ui.Image(skip.Node, "VideoIcon", new Vector2(1, 0.5f), new Vector2(-12, -40), new Vector2(84, 84), Color.White);
            video.Sprite = VideoIcon;
            video.RaycastTarget = false;
        }
        ButtonAnimator(skip.Node);
        skip.Node.SetActive(false);

        level.hintButton = hint.Node;
        level.hintButtonText = label;
        level.hintKeyIcon = icon;
        level.adIcon = AdManager.PlaysVideos ? VideoIcon : null;
        level.skipButton = skip.Node;
    }

    /// <summary>
    /// Adds the shared "show" and "hide" clips of the larger buttons. It also creates the node's
    /// Animator and UiGroup, so it has to run before any code that fetches them, as RewardPanel
    /// does to set a default clip.
    /// </summary>
    private static void ButtonAnimator(Node node)
    {
        var group = node.AddComponent<UiGroup>();
        var a = node.AddComponent<Animator>();
        // Scales and fades in but does not activate the node. As "hide" ends by deactivating it,
        // the node must be switched on again before this clip is of use.
        a.OnTrigger("show").Scale(node, 0.2f, 1f, 0.35f, ease: Ease.OutBack).Alpha(group, 0, 1, 0.2f);
        // Deactivation comes at 0.26 s, just after the 0.25 s shrink and fade, so both reach their
        // end first. Being inactive, the button needs no raycast switch like the one in
        // SideButton.
        a.OnTrigger("hide").Scale(node, 1f, 0.3f, 0.25f, ease: Ease.InQuad).Alpha(group, 1, 0, 0.25f).SetActive(node, false, 0.26f);
    }

    private static void TapHint(LevelManager level, Node hud)
    {
        var root = Ui.Node(hud, "TapHint", Ui.BottomCenter, new Vector2(0, -330), new Vector2(800, 200));
        var text = Ui.Text(root, "TapHintText", "TAP TO SMASH!", Ui.Center, new Vector2(0, 40), new Vector2(800, 110), 78, Color.White);
        text.Shadow = true;
        text.Outlined(width: 5);
        var finger = Ui.Image(root, "TapIcon", Ui.Center, new Vector2(0, -70), new Vector2(120, 120), Color.White);
        finger.Sprite = "Icons/tap.png";
        finger.RaycastTarget = false;
        var a = root.AddComponent<Animator>();
        a.DefaultClip = "pulse";
        a.Clip("pulse").Add(0, 0.9f, t => root.LocalScale = new Vector3(1 + 0.08f * MathF.Sin(t * MathF.PI * 2)), Ease.Linear).Loop = true;
        root.SetActive(false);
        level.tapHintAnimator = root;
    }

    /// <summary>Where the hand waits in the hit phase: under the board, beside the tap hint, never over the figure.</summary>
    public static readonly Vector2 HandHitPhasePosition = new(250, 760);

    /// <summary>
    /// The resting place for the tap demonstration while the figure is still to be found, as an
    /// offset from the screen centre.
    /// </summary>
    private static readonly Vector2 HandBoardPosition = new(40, 120);

    private static void Hand(LevelManager level, Node hud)
    {
        var hand = Ui.Image(hud, "HandTutorial", Ui.Center, HandBoardPosition, new Vector2(190, 190), Color.White);
        hand.Sprite = "Icons/hand.png";
        hand.RaycastTarget = false;
        var group = hand.Node.AddComponent<UiGroup>();
        var a = hand.Node.AddComponent<Animator>();
        var tap = a.OnTrigger("tap").Add(0, 1f, t =>
        {
            // before the figure is found it shows a tap on the board; in the hit phase it waits below it
            var hitPhase = level.success;
            hand.Rect.AnchoredPosition = hitPhase ? HandHitPhasePosition : HandBoardPosition;
            group.Alpha = 1;
            var press = t < 0.3f ? t / 0.3f : t < 0.5f ? 1 : Math.Max(0, 1 - (t - 0.5f) / 0.3f);
            hand.Node.LocalScale = new Vector3(1 - 0.18f * press);
        }, Ease.Linear);
        tap.Loop = true;
        var drag = a.OnTrigger("drag").Add(0, 1.6f, t =>
        {
            group.Alpha = 1;
            hand.Rect.AnchoredPosition = new Vector2(-220 + 440 * Easing.Apply(Ease.InOutQuad, t), 120 + 60 * MathF.Sin(t * MathF.PI));
        }, Ease.Linear);
        drag.Loop = true;
        // the player has made the first stroke: the hand gets out of the way
        var from = Vector2.Zero;
        a.OnTrigger("away")
            .At(0, () => from = hand.Rect.AnchoredPosition)
            .Add(0, 0.35f, t =>
            {
                hand.Rect.AnchoredPosition = Vector2.Lerp(from, HandHitPhasePosition, t);
                hand.Node.LocalScale = new Vector3(1 - 0.4f * t);
                group.Alpha = 1 - t;
            }, Ease.InQuad)
            .SetActive(hand.Node, false, 0.36f);
        hand.Node.SetActive(false);
        level.handTutorial = hand.Node;
    }

    /// <summary>The reward panel: the gem amount, the 3x claim, and "no thanks" after two seconds.</summary>
    public static void RewardPanel(LevelManager level)
    {
        var canvas = Ui.Canvas("Reward Canvas", 30);
        var gem = Ui.Node(canvas, "RewardGem", Ui.Center, new Vector2(0, -120), new Vector2(520, 360));
        var group = gem.AddComponent<UiGroup>();
        var glow = Ui.Image(gem, "Glow", Ui.Center, new Vector2(0, -30), new Vector2(380, 380), Palette.Glow.WithAlpha(0.35f), ImageShape.Circle);
        glow.RaycastTarget = false;
        var icon = Ui.Image(gem, "GemIcon", Ui.Center, new Vector2(0, -40), new Vector2(230, 230), Palette.Gem);
        icon.Sprite = GemIcon;
        icon.RaycastTarget = false;
        var amount = Ui.Text(gem, "RewardGemText", "0", Ui.Center, new Vector2(0, 140), new Vector2(500, 140), 120);
        amount.Shadow = true;
        amount.OutlineColor = Palette.GemTextOutline;
        amount.OutlineWidth = 6;
        var a = gem.AddComponent<Animator>();
        a.OnTrigger("show").Scale(gem, 0.2f, 1f, 0.45f);
        a.OnTrigger("exit").Move(gem, Vector3.Zero, Vector3.Zero, 0.01f).Alpha(group, 1, 0, 0.35f).Scale(gem, 1f, 0.4f, 0.35f, ease: Ease.InQuad)
            .SetActive(gem, false, 0.36f);
        var enterClip = a.Clip("enter").Scale(gem, 0.2f, 1f, 0.5f);
        enterClip.Alpha(group, 0, 1, 0.3f);
        a.DefaultClip = "enter";
        gem.SetActive(false);

        var claim = Ui.Button(canvas, "Claim3xButton", "CLAIM 3X", Ui.Center, new Vector2(0, 240), new Vector2(620, 170), Palette.Green,
            level.Request3xReward, 70);
        var claimLabel = claim.Node.GetComponentInChildren<UiText>()!;
        // the label sits between the video icon and the gem it pays in
        claimLabel.Rect.At(Ui.Center, new Vector2(10, 0), new Vector2(380, 150));
        claimLabel.OutlineColor = Palette.ClaimLabelOutline;
        claimLabel.OutlineWidth = Palette.SolidOutline;
        if (AdManager.PlaysVideos)
        {
            var video = Ui.Image(claim.Node, "VideoIcon", new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(84, 84), Color.White);
            video.Sprite = VideoIcon;
            video.RaycastTarget = false;
        }
        var paid = Ui.Image(claim.Node, "GemIcon", new Vector2(1, 0.5f), new Vector2(-92, 0), new Vector2(76, 76), Color.White);
        paid.Sprite = GemIcon;
        paid.RaycastTarget = false;
        var badge = Ui.Image(claim.Node, "Badge", new Vector2(1, 0), new Vector2(-6, 6), new Vector2(92, 92), Palette.Highlight, ImageShape.Circle);
        badge.RaycastTarget = false;
        badge.OutlineColor = Color.White;
        badge.OutlineWidth = 5;
        Ui.Text(badge.Node, "BadgeText", "3X", Ui.Center, Vector2.Zero, new Vector2(88, 88), 42, Palette.BadgeInk);
        ButtonAnimator(claim.Node);
        var claimAnim = claim.Node.GetComponent<Animator>()!;
        claimAnim.DefaultClip = "show";
        claim.Node.SetActive(false);

        // a solid dark pill with an outlined label stays readable on light and busy backgrounds alike
        var no = Ui.Button(canvas, "NoThanksButton", "no thanks", Ui.Center, new Vector2(0, 430), new Vector2(440, 116),
            Palette.RefusalPill, level.NoThanks, 58);
        var noLabel = no.Node.GetComponentInChildren<UiText>()!;
        noLabel.OutlineColor = Palette.TextOutline;
        noLabel.OutlineWidth = Palette.SolidOutline;
        ButtonAnimator(no.Node);
        no.Node.GetComponent<Animator>()!.DefaultClip = "show";
        no.Node.SetActive(false);

        level.claim3xText = claimLabel;
        // the paid gems fly from the panel into the counter, over everything of the level screen
        var flights = Ui.Canvas("Gem Flight Canvas", 35);
        flights.AddComponent(new RewardGemFlyer { canvas = flights, sprite = GemIcon });

        level.rewardGem = gem;
        level.rewardGemText = amount;
        level.claim3xButton = claim;
        level.noThanksButton = no;
    }
}
