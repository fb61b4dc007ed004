using System.Numerics;

namespace Zonkle.Platform;

/// <summary>
/// The primary pointer (a finger, or the mouse) and the back key. Positions are in window pixels
/// measured from the bottom-left corner, like a touch screen.
/// </summary>
public static class Input
{
    private readonly record struct PointerEvent(bool Down, Vector2 Position);

    private static readonly Queue<PointerEvent> Events = new();
    private static bool _backQueued;

    public static Vector2 PointerPosition { get; private set; }
    public static bool PointerHeld { get; private set; }
    public static bool PointerDown { get; private set; }
    public static bool PointerUp { get; private set; }
    public static bool BackKeyDown { get; private set; }

    private static bool _backTaken;
    private static int _backQuietFrames;

    /// <summary>
    /// The back key for one handler: true once per press, so a press is one back action however
    /// many screens listen. A press in a scene's load frame or the frame after belongs to the
    /// screen that left and is dropped.
    /// </summary>
    public static bool TakeBackKey()
    {
        if (!BackKeyDown || _backTaken) return false;
        _backTaken = true;
        return true;
    }

    internal static void SceneLoaded() => _backQuietFrames = 2;

    /// <summary>The press that is held (or started this frame) began on an interactive UI element.</summary>
    public static bool PressTakenByUi { get; internal set; }

    /// <summary>True when the pointer is over an element that blocks touches.</summary>
    public static bool PointerOverUi { get; internal set; }

    /// <summary>The window size in pixels (the host keeps it current).</summary>
    public static Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>Down this frame and not taken by the UI: the board may act on it.</summary>
    public static bool WorldPointerDown => PointerDown && !PressTakenByUi;
    public static bool WorldPointerHeld => PointerHeld && !PressTakenByUi;
    public static bool WorldPointerUp => PointerUp && !PressTakenByUi;

    // ---- fed by the host ----
    public static void QueuePointerDown(Vector2 position) => Events.Enqueue(new PointerEvent(true, position));
    public static void QueuePointerUp(Vector2 position) => Events.Enqueue(new PointerEvent(false, position));
    public static void SetPointerPosition(Vector2 position)
    {
        // while a bot drives the pointer, the real mouse would drag it back every frame
        if (!_driven) _moveTo = position;
    }

    /// <summary>The bot's move of the pointer: from now on it alone moves it (the host's mouse position is ignored).</summary>
    public static void DrivePointer(Vector2 position)
    {
        _driven = true;
        _moveTo = position;
    }

    private static bool _driven;
    public static void QueueBackKey() => _backQueued = true;

    /// <summary>Adds wheel or touchpad scrolling in notches (positive = up or left, towards earlier pages).</summary>
    public static void QueueWheel(float notches)
    {
        if (float.IsFinite(notches)) _wheelQueued += notches;
    }

    private static float _wheelQueued;

    /// <summary>Wheel notches scrolled since the last frame.</summary>
    public static float WheelDelta { get; private set; }

    // named keys for dialogs and the desktop's own shortcuts (the makers' keys use letters and F-keys)
    public const string TabKey = "Tab";
    public const string BackTabKey = "Shift+Tab";
    public const string EnterKey = "Enter";
    public const string SpaceKey = "Space";
    public const string QuitKey = "Ctrl+Q";

    private static Vector2? _moveTo;
    private static readonly HashSet<string> KeysQueued = new();
    private static readonly HashSet<string> KeysThisFrame = new();

    /// <summary>Queues a named key press ("N", "G", "A", "F1"...), for developer shortcuts.</summary>
    public static void QueueKey(string name) => KeysQueued.Add(name);

    /// <summary>The named key went down this frame.</summary>
    public static bool KeyDown(string name) => KeysThisFrame.Contains(name);

    private static readonly HashSet<string> KeyUpsQueued = new();
    private static readonly HashSet<string> KeyUpsThisFrame = new();

    /// <summary>Queues the release of a named key (hold gestures time the press to the release).</summary>
    public static void QueueKeyUp(string name) => KeyUpsQueued.Add(name);

    /// <summary>The named key came up this frame.</summary>
    public static bool KeyUp(string name) => KeyUpsThisFrame.Contains(name);

    private static readonly System.Text.StringBuilder TypedQueued = new();

    /// <summary>
    /// A text field has the keyboard: the host sends typed characters, Backspace and Space to it as
    /// text instead of as the back key and a button press.
    /// </summary>
    public static bool TextEntry { get; set; }

    /// <summary>Queues a typed character ('\b' for Backspace), for a text field.</summary>
    public static void QueueTyped(char c) => TypedQueued.Append(c);

    /// <summary>The characters typed since the last frame.</summary>
    public static string Typed { get; private set; } = "";

    /// <summary>Takes at most one edge per frame so that a click inside one frame is never lost.</summary>
    internal static void BeginFrame()
    {
        Typed = TypedQueued.ToString();
        TypedQueued.Clear();
        PointerDown = PointerUp = false;
        BackKeyDown = _backQueued && _backQuietFrames == 0;
        _backQueued = false;
        WheelDelta = _wheelQueued;
        _wheelQueued = 0;
        _backTaken = false;
        if (_backQuietFrames > 0) _backQuietFrames--;
        KeysThisFrame.Clear();
        KeysThisFrame.UnionWith(KeysQueued);
        KeysQueued.Clear();
        KeyUpsThisFrame.Clear();
        KeyUpsThisFrame.UnionWith(KeyUpsQueued);
        KeyUpsQueued.Clear();
        if (_moveTo is { } m) PointerPosition = m;
        _moveTo = null;
        if (Events.Count > 0)
        {
            var e = Events.Peek();
            if (e.Down && !PointerHeld)
            {
                Events.Dequeue();
                PointerDown = PointerHeld = true;
                PointerPosition = e.Position;
                PressTakenByUi = false;
            }
            else if (!e.Down && PointerHeld)
            {
                Events.Dequeue();
                PointerUp = true;
                PointerHeld = false;
                PointerPosition = e.Position;
            }
            else Events.Dequeue(); // an edge that repeats the current state
        }
    }

    internal static void EndFrame()
    {
        if (!PointerHeld && !PointerUp) PressTakenByUi = false;
    }

    internal static void Reset()
    {
        Events.Clear();
        KeysQueued.Clear();
        KeysThisFrame.Clear();
        KeyUpsQueued.Clear();
        KeyUpsThisFrame.Clear();
        TypedQueued.Clear();
        Typed = "";
        TextEntry = false;
        _backQueued = false;
        _wheelQueued = WheelDelta = 0;
        _backTaken = false;
        _backQuietFrames = 0;
        _moveTo = null;
        _driven = false;
        PointerDown = PointerUp = PointerHeld = BackKeyDown = false;
        PressTakenByUi = PointerOverUi = false;
        PointerPosition = Vector2.Zero;
    }
}
