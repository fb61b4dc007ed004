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

    private float _wait;
    private bool _up;
    private Vector2 _upAt;
    private string? _sceneSeen;
    private int _loads = -1;
    private bool _levelCounted;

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
        if (StepSweep()) return;
        _wait -= GameTime.RealDeltaTime;
        if (_wait > 0) return;

        if (_sceneSeen == ZonkleGame.GalleryScene)
        {
            if (TapButton("ExitButton")) _wait = 1.5f;
            return;
        }
        if (_sceneSeen != ZonkleGame.GameScene) return;
        var level = LevelManager.instance;
        if (level == null) return;

        if (level.pressedNextButton || SceneManager.PendingScene != null) return;

        // screens that cover the level come first
        if (GameScreenManager.instance is { screenList.Count: > 0 } screens)
        {
            var top = screens.screenList[^1];
            // a person watches the video to the end to earn its reward
            if (top is RewardedVideoOverlay { Completed: false }) return;
            if (PlayRewardScreen(top)) return;
            if (TapButtonUnder(top.Node, "ContinueButton") || TapButtonUnder(top.Node, "CloseButton") || TapButtonUnder(top.Node, "QuitCancelButton"))
                _wait = 0.5f;
            else
                top.Close();
            return;
        }
        if (level.quitDialog is { ActiveSelf: true })
        {
            TapButton("QuitCancelButton");
            _wait = 0.4f;
            return;
        }

        if (level._isBonusLevel && PlayBonus(level)) return;
        var puzzle = level.puzzleObject;
        if (!level.success && puzzle != null)
        {
            if (GameTime.TimeSinceSceneLoad < 1.4f) return;
            if (level.keyObject is { ActiveInHierarchy: true } key && key.GetComponent<Collider>() is { Enabled: true } keyCollider)
            {
                if (TapWorld(key.Position, keyCollider)) return;
            }
            // a stuck person takes the hint once it is offered
            if (!_hintUsed && level.hintButton is { ActiveInHierarchy: true } hint && hint.GetComponent<UiButton>() is { Interactable: true }
                && hint.LocalScale.X > 0.95f)
            {
                _hintUsed = true;
                if (TapUi(hint)) return;
            }
            if (Rng.Value < mistakeChance)
            {
                var wrong = puzzle.PuzzleShapes.Where(p => !p.IsDestroyed && !p.isMainShape && !p.isSelected).ToList();
                if (wrong.Count > 0 && TapPiece(wrong[Rng.Range(0, wrong.Count)])) return;
            }
            var next = puzzle.PuzzleShapes.FirstOrDefault(p => !p.IsDestroyed && p.isMainShape != p.isSelected);
            if (next != null && TapPiece(next)) return;
            return;
        }
        if (level.InHitPhase && puzzle != null)
        {
            var main = puzzle.PuzzleShapes.Where(p => p.isMainShape && !p.IsDestroyed).ToList();
            if (main.Count > 0 && TapPiece(main[Rng.Range(0, main.Count)])) _wait = 0.3f;
            return;
        }
        if (level.success && !_levelCounted && (level._skipped || level._tapCount >= LevelManager.HitCount))
        {
            var claim = level.claim3xButton;
            var no = level.noThanksButton;
            var take3x = !alternateRewards || LevelsPlayed % 2 == 0;
            if (level._skipped || (claim != null && !claim.Node.ActiveInHierarchy && (no == null || !no.Node.ActiveInHierarchy)))
            {
                // nothing to press: the level goes on by itself
                return;
            }
            if (take3x && claim is { Interactable: true } && claim.Node.ActiveInHierarchy && GameTime.TimeSinceSceneLoad > 0)
            {
                if (TapUi(claim.Node)) Count(level);
            }
            else if (no is { Interactable: true } && no.Node.ActiveInHierarchy)
            {
                if (TapUi(no.Node)) Count(level);
            }
        }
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
            // a point under a button would press the button, not the piece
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
        Tap(screen);
        return true;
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
        Input.SetPointerPosition(screen);
        Input.QueuePointerDown(screen);
        _up = true;
        _upAt = screen;
        _wait = tapInterval;
    }

    internal static void ResetStatics() => instance = null;
}
