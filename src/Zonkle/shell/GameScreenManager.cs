using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// The open panels as a stack, and the one place that changes it. While any panel is on it the
/// board takes no input, so a panel opened over another, or the video over both, gives the board
/// back only when the last one leaves. The back key goes to the newest panel, or asks to quit.
/// </summary>
public sealed class GameScreenManager : Component
{
    public static GameScreenManager? instance;

    /// <summary>The level under the panels: the back key with none open and the quit key go to it.</summary>
    public LevelManager? levelManager;

    private readonly List<GameScreen> _stack = new();

    /// <summary>The open panels, oldest first.</summary>
    public IReadOnlyList<GameScreen> screenList => _stack;

    public GameScreen? Top => _stack.Count > 0 ? _stack[^1] : null;

    /// <summary>True while a panel holds the board's input.</summary>
    public bool HoldsBoardInput => _stack.Count > 0;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Puts a panel on top; false when it is already open.</summary>
    public bool Open(GameScreen screen)
    {
        if (_stack.Contains(screen)) return false;
        _stack.Add(screen);
        return true;
    }

    /// <summary>Takes this panel off, wherever it is, and only this one; false when it was not open.</summary>
    public bool Close(GameScreen screen) => _stack.Remove(screen);

    protected override void Update()
    {
        // Ctrl+Q asks, as the quit control does (also when pressed in the gallery, which leads back here);
        // a second one while asking changes nothing
        if (Input.KeyDown(Input.QuitKey) || (AskToQuitOnArrival && levelManager != null))
        {
            AskToQuitOnArrival = false;
            levelManager?.ShowQuitDialog();
        }
        if (!Input.TakeBackKey()) return;
        if (Top is { } top)
        {
            top.Back();
            return;
        }
        var level = levelManager;
        if (level == null) return;
        if (!level.AnswerBackAtLevelEnd()) level.ShowQuitDialog();
    }

    /// <summary>Set by a scene without the quit dialog (the gallery): the game scene asks as soon as it is back.</summary>
    public static bool AskToQuitOnArrival { get; set; }

    internal static void ResetStatics()
    {
        instance = null;
        AskToQuitOnArrival = false;
    }
}
