using System.Numerics;

namespace Zonkle.Platform;

/// <summary>
/// Runs the real game with no window: fixed 1/60 s frames, a simulated pointer and back key, and
/// helpers to find nodes and press buttons. Exceptions inside the game are rethrown.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<Exception> _errors = new();

    public HeadlessHost(EngineConfig config, Action install, bool rethrow = true)
    {
        Input.ScreenSize = new Vector2(540, 960);
        UiSystem.Viewport = UiSystem.FitViewport(540, 960);
        Engine = new Engine(config, install);
        if (rethrow) SceneManager.ExceptionHandler = (_, e) => _errors.Add(e);
    }

    public Engine Engine { get; }

    public const float FrameTime = 1f / 60f;

    public void RunFrame()
    {
        Engine.Frame(FrameTime);
        if (_errors.Count > 0)
        {
            var e = _errors[0];
            _errors.Clear();
            throw new AggregateException("The game threw during a frame: " + e.Message, e);
        }
    }

    public void RunFrames(int n)
    {
        for (var i = 0; i < n; i++) RunFrame();
    }

    /// <summary>Runs frames until this much game-independent (real) time has passed.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-3f));

    /// <summary>Runs frames until the condition holds; false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30)
    {
        var frames = (int)(maxSeconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    public string? SceneName => SceneManager.Current?.Name;

    public Node? Find(string name) => SceneManager.Find(name);

    public Node Get(string name) => Find(name) ?? throw new InvalidOperationException("No node named '" + name + "'");

    public T? Component<T>() where T : class => SceneManager.FindComponent<T>();

    /// <summary>Taps the centre of a UI node as a player would (down this frame, up the next).</summary>
    public void Tap(string nodeName) => Tap(Get(nodeName));

    public void Tap(Node node)
    {
        var rect = node.GetComponent<UiRect>() ?? throw new InvalidOperationException(node + " has no UI rectangle");
        var screen = UiSystem.CanvasToScreen(rect.ScreenRect.Center);
        TapScreen(screen);
    }

    public void TapScreen(Vector2 screen)
    {
        Input.SetPointerPosition(screen);
        Input.QueuePointerDown(screen);
        RunFrame();
        Input.QueuePointerUp(screen);
        RunFrame();
    }

    public void PointerDown(Vector2 screen)
    {
        Input.SetPointerPosition(screen);
        Input.QueuePointerDown(screen);
        RunFrame();
    }

    public void PointerMove(Vector2 screen)
    {
        Input.SetPointerPosition(screen);
        RunFrame();
    }

    public void PointerUp(Vector2 screen)
    {
        Input.QueuePointerUp(screen);
        RunFrame();
    }

    public void PressBack()
    {
        Input.QueueBackKey();
        RunFrame();
    }

    public void PressKey(string key)
    {
        Input.QueueKey(key);
        RunFrame();
    }

    /// <summary>Releases a named key (the press went in with <see cref="PressKey"/>).</summary>
    public void ReleaseKey(string key)
    {
        Input.QueueKeyUp(key);
        RunFrame();
    }

    public void Dispose() => Engine.Dispose();
}
