using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// A bot that plays like a person, only through the pointer: it taps the key and each piece of the
/// figure, taps the found figure until it bursts, claims the reward and presses the buttons of the
/// screens that follow. It lives for the whole run.
/// </summary>
public sealed partial class AutoPlayer : Component
{
    public static AutoPlayer? instance;

    /// <summary>Seconds between two taps, like a quick player.</summary>
    public float tapInterval = 0.18f;

    /// <summary>Take the 3x reward on every other level, "no thanks" on the rest.</summary>
    public bool alternateRewards = true;

    /// <summary>Chance that a tap goes to a wrong piece first, as a person's sometimes does (it is undone later).</summary>
    public float mistakeChance = 0.2f;

    private bool _hintUsed;

    /// <summary>Levels the bot has seen end (a scene load after a level).</summary>
    public int LevelsPlayed { get; private set; }

    /// <summary>Raised once per game scene when its level has ended and the next scene is asked for.</summary>
    public event Action<int>? LevelEnded;

    /// <summary>The bot looks into the collection on every level with this remainder of the counter by 6.</summary>
    public const int CollectionVisitEvery = 6;

    /// <summary>Times the bot opened the collection, drew a skin there, and picked a weapon there.</summary>
    public int CollectionVisits { get; private set; }
    public int CollectionDraws { get; private set; }
    public int WeaponPicks { get; private set; }

    private int _collectionLevel = -1;
    private int _collectionStep;
    private readonly Queue<Vector2> _dragPath = new();

    private float _wait;
    private bool _up;
    private Vector2 _upAt;
    private string? _sceneSeen;
    private int _loads = -1;
    private bool _levelCounted;

    private readonly Func<LevelManager, bool>[] _levelSteps;
    private readonly Func<GameScreen, bool>[] _panelSteps;

    public AutoPlayer()
    {
        _levelSteps = LevelSteps();
        _panelSteps = PanelSteps();
    }

    public static AutoPlayer Create()
    {
        var node = new Node("AutoPlayer");
        SceneManager.DontDestroyOnLoad(node);
        return node.AddComponent<AutoPlayer>();
    }

    protected override void Awake()
    {
        instance = this;
        // a slower bot lets the hint and skip buttons appear ("autoplayTapInterval" in the remote settings)
        tapInterval = Math.Clamp(RemoteConfig.GetFloat("autoplayTapInterval", tapInterval), 0.05f, 5f);
    }

    protected override void Update()
    {
        if (SceneManager.LoadCount != _loads)
        {
            _loads = SceneManager.LoadCount;
            _sceneSeen = SceneManager.Current?.Name;
            _wait = 0.6f;
            _levelCounted = false;
            _hintUsed = false;
        }
        if (_up)
        {
            Input.QueuePointerUp(_upAt);
            _up = false;
            return;
        }
        RememberCards();
        if (StepSweep()) return;
        if (_dragPath.Count > 0)
        {
            // a drag moves the pointer one step a frame, then lets go where it ends
            var p = _dragPath.Dequeue();
            Input.DrivePointer(p);
            if (_dragPath.Count == 0) Input.QueuePointerUp(p);
            return;
        }
        _wait -= GameTime.RealDeltaTime;
        if (_wait > 0) return;

        if (_sceneSeen == ZonkleGame.GalleryScene)
        {
            PlayGallery();
            return;
        }
        if (_sceneSeen != ZonkleGame.GameScene) return;
        var level = LevelManager.instance;
        if (level == null || level.pressedNextButton || SceneManager.PendingScene != null) return;
        foreach (var step in _levelSteps)
            if (step(level)) return;
    }

    /// <summary>
    /// The bot's steps on the level screen, tried in this order every frame: the first whose screen
    /// shows takes the frame. A panel on top comes first, then the memory puzzle, a look at the
    /// trophies or settings, the quit dialog, the bonus level, and the level itself from pick to claim.
    /// </summary>
    private Func<LevelManager, bool>[] LevelSteps() =>
        [PlayPanel, PlayMemoryLevel, OpenMetaScreens, PlayQuitDialog, PlayBonusLevel, PickPieces, HitFigure, ClaimReward];

    /// <summary>The bot's steps for the panel on top, by the panel's type; a panel none of them knows is continued or closed.</summary>
    private Func<GameScreen, bool>[] PanelSteps() =>
    [
        top => top is AchievementManager a && CollectAchievements(a),
        top => top is SettingsPanel s && ToggleSettings(s),
        top => top is CollectionManager c && BrowseCollection(c),
        // a person watches the video to the end to earn its reward
        top => top is RewardedVideoOverlay { Completed: false },
        PlayRewardScreen,
    ];

    private bool PlayPanel(LevelManager level)
    {
        if (GameScreenManager.instance is not { screenList.Count: > 0 } screens) return false;
        var top = screens.screenList[^1];
        foreach (var step in _panelSteps)
            if (step(top)) return true;
        if (TapButtonUnder(top.Node, "ContinueButton") || TapButtonUnder(top.Node, "CloseButton") || TapButtonUnder(top.Node, "QuitCancelButton"))
            _wait = 0.5f;
        else
            top.Close();
        return true;
    }

    private bool PlayQuitDialog(LevelManager level)
    {
        if (level.quitDialog is not { ActiveSelf: true }) return false;
        TapButton("QuitCancelButton");
        _wait = 0.4f;
        return true;
    }

    private bool PlayBonusLevel(LevelManager level) => level._isBonusLevel && PlayBonus(level);

    /// <summary>Before the figure is found: the key first, now and then the collection or the hint, then the figure's pieces.</summary>
    private bool PickPieces(LevelManager level)
    {
        var puzzle = level.puzzleObject;
        if (level.success || puzzle == null) return false;
        if (GameTime.TimeSinceSceneLoad < 1.4f) return true;
        if (level.keyObject is { ActiveInHierarchy: true } key && key.GetComponent<Collider>() is { Enabled: true } keyCollider)
        {
            if (TapWorld(key.Position, keyCollider)) return true;
        }
        // with the key picked up, a look into the collection now and then
        if (WantsCollection(level) && TapUi(level.collectionButton!))
        {
            _collectionLevel = level.CurrentLevel;
            _collectionStep = 0;
            CollectionVisits++;
            _wait = 0.5f;
            return true;
        }
        // a stuck person takes the hint once it is offered
        if (!_hintUsed && level.hintButton is { ActiveInHierarchy: true } hint && hint.GetComponent<UiButton>() is { Interactable: true }
            && hint.LocalScale.X > 0.95f)
        {
            _hintUsed = true;
            if (TapUi(hint)) return true;
        }
        if (Rng.Value < mistakeChance)
        {
            var wrong = puzzle.PuzzleShapes.Where(p => !p.IsDestroyed && !p.isMainShape && !p.isSelected).ToList();
            if (wrong.Count > 0 && TapPiece(wrong[Rng.Range(0, wrong.Count)])) return true;
        }
        var next = puzzle.PuzzleShapes.FirstOrDefault(p => !p.IsDestroyed && p.isMainShape != p.isSelected);
        if (next != null) TapPiece(next);
        return true;
    }

    private bool HitFigure(LevelManager level)
    {
        var puzzle = level.puzzleObject;
        if (!level.InHitPhase || puzzle == null) return false;
        var main = puzzle.PuzzleShapes.Where(p => p.isMainShape && !p.IsDestroyed).ToList();
        if (main.Count > 0 && TapPiece(main[Rng.Range(0, main.Count)])) _wait = 0.3f;
        return true;
    }

    /// <summary>After the last hit: 3x on every other level, "no thanks" on the rest.</summary>
    private bool ClaimReward(LevelManager level)
    {
        if (!level.success || _levelCounted || !(level._skipped || level._tapCount >= LevelManager.HitCount)) return false;
        var claim = level.claim3xButton;
        var no = level.noThanksButton;
        var take3x = !alternateRewards || LevelsPlayed % 2 == 0;
        if (level._skipped || (claim != null && !claim.Node.ActiveInHierarchy && (no == null || !no.Node.ActiveInHierarchy)))
        {
            // nothing to press: the level goes on by itself
            return true;
        }
        if (take3x && claim is { Interactable: true } && claim.Node.ActiveInHierarchy && GameTime.TimeSinceSceneLoad > 0)
        {
            if (TapUi(claim.Node)) Count(level);
        }
        else if (no is { Interactable: true } && no.Node.ActiveInHierarchy)
        {
            if (TapUi(no.Node)) Count(level);
        }
        return true;
    }

    private bool WantsCollection(LevelManager level) =>
        level.CurrentLevel % CollectionVisitEvery == CollectionVisitEvery - 1 && _collectionLevel != level.CurrentLevel
        && level.keyObject is not { ActiveInHierarchy: true }
        && level.collectionButton is { ActiveInHierarchy: true } button && button.GetComponent<UiGroup>() is not { BlocksRaycasts: false }
        && level.collectionManager is { IsOpen: false };

    /// <summary>In the collection: draw when a draw button takes a tap, swipe to the weapons, pick one, close.</summary>
    private bool BrowseCollection(CollectionManager collection)
    {
        if (collection.IsClassicDrawRunning || collection.IsLegendaryDrawRunning) return true;
        switch (_collectionStep++)
        {
            case 0:
                foreach (var button in new[] { collection.unlockClassicButton, collection.unlockLegendaryButton })
                {
                    if (button is not { Interactable: true } || !button.Node.ActiveInHierarchy) continue;
                    TapUi(button.Node);
                    CollectionDraws++;
                    _wait = 0.4f;
                    return true;
                }
                break;
            case 1:
            case 2:
                if (collection.pageScroll is { } strip && strip.CurrentPage < strip.PageCount - 1) Swipe(strip);
                _wait = 0.6f;
                break;
            case 3:
                var owned = collection.weaponSkins.Where(w => w.isUnLocked).ToList();
                if (owned.Count > 0 && collection.pageScroll?.CurrentPage == CollectionTable.WeaponPage)
                {
                    TapUi(owned[Rng.Range(0, owned.Count)].Node);
                    WeaponPicks++;
                    _wait = 0.4f;
                }
                break;
            default:
                if (!TapButtonUnder(collection.collectionSelectionPanel ?? collection.Node, "CollectionCloseButton")) collection.Close();
                _wait = 0.6f;
                break;
        }
        return true;
    }

    /// <summary>A right-to-left drag across the strip, like a thumb turning a page.</summary>
    private void Swipe(UiPageScroll strip)
    {
        var r = strip.Node.GetComponent<UiRect>()!.ScreenRect;
        var y = r.Center.Y;
        var from = UiSystem.CanvasToScreen(new Vector2(r.XMax - 100, y));
        Input.DrivePointer(from);
        Input.QueuePointerDown(from);
        const int steps = 12;
        for (var i = 1; i <= steps; i++)
            _dragPath.Enqueue(UiSystem.CanvasToScreen(new Vector2(r.XMax - 100 - (r.Width - 200) * i / steps, y)));
    }

    private void Count(LevelManager level)
    {
        _levelCounted = true;
        LevelsPlayed++;
        LevelEnded?.Invoke(level.CurrentLevel);
        _wait = 0.5f;
    }

    private bool TapPiece(PuzzleShape piece)
    {
        if (!TryScreenPoint(piece, out var screen)) return false;
        Tap(screen);
        return true;
    }

    /// <summary>A window point whose ray from the game camera hits this piece first.</summary>
    public static bool TryScreenPoint(PuzzleShape piece, out Vector2 screen)
    {
        screen = default;
        var collider = piece.Node.GetComponent<Collider>();
        var renderer = piece.Renderer;
        var cam = LevelManager.instance?.gameCamera ?? Camera.Main;
        if (collider == null || renderer?.Mesh == null || cam == null) return false;
        foreach (var world in InsidePoints(renderer.Mesh, piece.Node))
        {
            var p = cam.WorldToScreenPoint(world);
            // a button over the board takes a tap there: a person taps a part of the piece left clear
            if (UiSystem.HitTest(UiSystem.ScreenToCanvas(p)) != null) continue;
            if (Physics.Raycast(cam.ScreenPointToRay(p), out var hit) && hit.Collider == collider)
            {
                screen = p;
                return true;
            }
        }
        return false;
    }

    /// <summary>Centres of the piece's largest front triangles, in world space.</summary>
    private static IEnumerable<Vector3> InsidePoints(Mesh mesh, Node node)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var list = new List<(float Area, Vector3 Centre)>();
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = v[idx[i]];
            var b = v[idx[i + 1]];
            var c = v[idx[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (n.Z <= 0) continue;
            list.Add((n.Length(), (a + b + c) / 3));
        }
        var m = node.WorldMatrix;
        yield return Vector3.Transform(mesh.BoundsCenter, m);
        foreach (var t in list.OrderByDescending(t => t.Area).Take(40))
            yield return Vector3.Transform(t.Centre, m);
    }

    private bool TapWorld(Vector3 world, Collider target)
    {
        var cam = LevelManager.instance?.gameCamera ?? Camera.Main;
        if (cam == null) return false;
        var screen = cam.WorldToScreenPoint(world);
        if (!Physics.Raycast(cam.ScreenPointToRay(screen), out var hit) || hit.Collider != target) return false;
        // a side button over the key takes the tap: a person leaves that key alone
        if (UiSystem.HitTest(UiSystem.ScreenToCanvas(screen)) != null) return false;
        Tap(screen);
        return true;
    }

    // ---- gallery: fix and magnify the newest figure, claim a row's reward once it is won, leave ----

    /// <summary>Gallery visits in which the bot fixed, magnified and claimed (the soak counts them).</summary>
    public int GalleryFixes { get; private set; }
    public int GalleryMagnifies { get; private set; }
    public int GalleryClaims { get; private set; }

    private int _galleryStep;
    private int _galleryLoad = -1;

    private void PlayGallery()
    {
        var gallery = GalleryManager.instance;
        if (gallery == null || gallery.IsOpening) return;
        if (_galleryLoad != _loads)
        {
            _galleryLoad = _loads;
            _galleryStep = 0;
        }
        _wait = 0.7f;
        switch (_galleryStep)
        {
            case 0:
                _galleryStep++;
                if (TapButton("FixButton")) GalleryFixes++;
                return;
            case 1:
                _galleryStep++;
                if (TapButton("MagnifyButtonFree") || TapButton("MagnifyButton")) GalleryMagnifies++;
                return;
            case 2:
                _galleryStep++;
                // zoom out of the figure, then onto the row's reward when the row is won
                var row = gallery.CurrentRow;
                if (row is { CurrentFloor: > 0 }) TapGalleryFloor(row._currentRow, row.CurrentFloor);
                return;
            case 3:
                _galleryStep++;
                var current = gallery.CurrentRow;
                if (current != null && gallery.unlockedBosses >= 3 * current._currentRow + 3 && !current.GetRewardStatus() && current.premiumReward != null)
                    TapGalleryFloor(current._currentRow, 4);
                return;
            case 4:
                _galleryStep++;
                if (TapButton("ClaimButton")) GalleryClaims++;
                return;
            default:
                if (TapButton("ExitButton")) _wait = 1.5f;
                return;
        }
    }

    private void TapGalleryFloor(int row, int floor)
    {
        var cam = Camera.Main;
        var area = SceneManager.AllNodes().Select(n => n.GetComponent<FloorTapArea>()).FirstOrDefault(a => a != null && a.row == row && a.floor == floor);
        if (cam == null || area == null) return;
        Tap(cam.WorldToScreenPoint(area.Node.Position + new Vector3(0, 0.9f, 0)));
        _wait = 0.9f;
    }

    private bool TapButton(string name)
    {
        var node = SceneManager.AllNodes().FirstOrDefault(n => n.Name == name && n.ActiveInHierarchy);
        return node != null && TapUi(node);
    }

    private bool TapButtonUnder(Node root, string name)
    {
        var node = root.SelfAndDescendants().FirstOrDefault(n => n.Name == name && n.ActiveInHierarchy);
        if (node == null && root.Parent != null)
            node = root.Parent.SelfAndDescendants().FirstOrDefault(n => n.Name == name && n.ActiveInHierarchy);
        return node != null && TapUi(node);
    }

    private bool TapUi(Node node)
    {
        var rect = node.GetComponent<UiRect>();
        if (rect == null) return false;
        Tap(UiSystem.CanvasToScreen(rect.ScreenRect.Center));
        return true;
    }

    private void Tap(Vector2 screen)
    {
        Input.DrivePointer(screen);
        Input.QueuePointerDown(screen);
        _up = true;
        _upAt = screen;
        _wait = tapInterval;
    }

    // ---- memory puzzle, achievements panel and settings panel ----

    private readonly Dictionary<PairPuzzlePiece, Piece> _seenCards = new();
    private int _metaLoad = -1;
    private int _settingsStep;

    /// <summary>Achievement rewards the bot collected in the panel.</summary>
    public int AchievementsCollected { get; private set; }

    /// <summary>Taps on the settings switches.</summary>
    public int SettingsToggles { get; private set; }

    /// <summary>The cards a person has seen face up stay in mind.</summary>
    private void RememberCards()
    {
        var g = LevelManager.instance?.pairPuzzleGenerator;
        if (g is not { IsStarted: true }) { _seenCards.Clear(); return; }
        foreach (var card in g.pairPuzzlePieces)
            if (card.isFaceUp && !card.isPaired) _seenCards[card] = card.pieceName;
    }

    private bool PlayMemoryLevel(LevelManager level) => level.pairPuzzleGenerator is { IsStarted: true } memory && PlayMemory(memory);

    /// <summary>Once a level, now and then a person looks at the trophies (always when the badge is lit) and the settings.</summary>
    private bool OpenMetaScreens(LevelManager level)
    {
        if (level.success || level.quitDialog is { ActiveSelf: true } || GameTime.TimeSinceSceneLoad < 1.4f) return false;
        if (_metaLoad == SceneManager.LoadCount) return false;
        _metaLoad = SceneManager.LoadCount;
        if (level.achievementsButton is { ActiveInHierarchy: true } trophies && level.achievementManager is { } a
            && (a.Rows.Any(r => r.IsRewardWaiting) || level.CurrentLevel % 6 == 0) && trophies.LocalScale.X > 0.95f)
            return TapUi(trophies);
        if (level.CurrentLevel % 7 == 3 && SceneManager.Find("SettingsButton") is { ActiveInHierarchy: true } gear)
        {
            _settingsStep = 0;
            return TapUi(gear);
        }
        return false;
    }

    private bool CollectAchievements(AchievementManager panel)
    {
        if (!panel.IsOpen) return true;
        var waiting = panel.Rows.FirstOrDefault(r => r.IsRewardWaiting && r.collectButton is { Interactable: true });
        if (waiting?.collectButton != null && TapUi(waiting.collectButton.Node))
        {
            AchievementsCollected++;
            _wait = 0.5f;
            return true;
        }
        if (!TapButtonUnder(panel.achievemenetsPanel!, "CloseButton")) panel.Close();
        _wait = 0.5f;
        return true;
    }

    private bool ToggleSettings(SettingsPanel panel)
    {
        if (!panel.IsOpen) return true;
        // each switch off and on again, then close
        var name = _settingsStep switch { 0 or 1 => "SoundToggle", 2 or 3 => "HapticToggle", _ => "CloseButton" };
        _settingsStep++;
        if (TapButtonUnder(panel.settingsPanel!, name))
        {
            if (name != "CloseButton") SettingsToggles++;
        }
        else panel.Close();
        _wait = 0.4f;
        return true;
    }

    private bool PlayMemory(PairPuzzleGenerator g)
    {
        if (g.RewardPanelShown)
        {
            var claim = LevelsPlayed % 2 == 0 ? g.claimMultipliedButton : g.claimButton;
            if (claim is { Interactable: true } && TapUi(claim.Node)) LevelsPlayed++;
            _wait = 0.6f;
            return true;
        }
        if (!g.TakesTaps) return true;
        var down = g.pairPuzzlePieces.Where(c => !c.isFaceUp && !c.isPaired && !c.IsDestroyed).ToList();
        var unseen = down.Where(c => !_seenCards.ContainsKey(c)).ToList();
        PairPuzzlePiece? Known(Piece face, PairPuzzlePiece? not) =>
            down.FirstOrDefault(c => c != not && _seenCards.TryGetValue(c, out var f) && f == face);
        PairPuzzlePiece? pick = null;
        if (g.firstPiece is { } first)
        {
            if (first.pieceName != Piece.Bomb) pick = Known(first.pieceName, first);
            pick ??= unseen.Count > 0 ? unseen[Rng.Range(0, unseen.Count)] : null;
            pick ??= down.FirstOrDefault(c => _seenCards.GetValueOrDefault(c) != Piece.Bomb) ?? down.FirstOrDefault();
        }
        else
        {
            pick = down.FirstOrDefault(c => _seenCards.TryGetValue(c, out var f) && f != Piece.Bomb && Known(f, c) != null);
            pick ??= unseen.Count > 0 ? unseen[Rng.Range(0, unseen.Count)] : null;
            pick ??= down.FirstOrDefault(c => _seenCards.GetValueOrDefault(c) != Piece.Bomb);
        }
        if (pick == null) return true;
        var cam = LevelManager.instance?.gameCamera ?? Camera.Main;
        if (cam == null) return true;
        Tap(cam.WorldToScreenPoint(pick.Node.Position));
        _wait = 0.45f;
        return true;
    }

    internal static void ResetStatics() => instance = null;
}
