using Zonkle.Platform;

namespace Zonkle;

/// <summary>A full-screen panel of the game scene, kept on the screen stack while open.</summary>
public abstract class GameScreen : Component
{
    public bool _isExiting;

    /// <summary>Closes the panel.</summary>
    public abstract void Close();

    /// <summary>The back key on this panel; a panel that ends by moving on moves on here too.</summary>
    public virtual void Back() => Close();

    /// <summary>The opening half of the panel contract: register, show, block level input.</summary>
    protected void OpenScreen(Node panel, Animator? animator)
    {
        _isExiting = false;
        GameScreenManager.instance?.AddScreen(this);
        panel.SetActive(true);
        animator?.SetTrigger("show");
        LevelManager.instance?.SetInput(true);
    }

    /// <summary>The closing half: leave the stack at once, hide, give input back.</summary>
    protected bool CloseScreen(Animator? animator)
    {
        if (_isExiting) return false;
        _isExiting = true;
        GameScreenManager.instance?.RemoveScreen();
        animator?.SetTrigger("hide");
        LevelManager.instance?.SetInput(false);
        return true;
    }
}

/// <summary>The open panels as a stack; the back key closes the newest or asks to quit.</summary>
public sealed class GameScreenManager : Component
{
    public static GameScreenManager? instance;

    public List<GameScreen> screenList = new();

    protected override void Awake() => instance = this;

    public void AddScreen(GameScreen screen) => screenList.Add(screen);

    public void RemoveScreen()
    {
        if (screenList.Count > 0) screenList.RemoveAt(screenList.Count - 1);
    }

    protected override void Update()
    {
        if (!Input.BackKeyDown) return;
        if (screenList.Count == 0) LevelManager.instance?.ShowQuitDialog();
        else screenList[^1].Back();
    }

    internal static void ResetStatics() => instance = null;
}

/// <summary>The quit dialog: on the screen stack while shown, so the back key closes it.</summary>
public sealed class QuitDialog : GameScreen
{
    public Animator? panelAnimator;

    public bool IsShown => Node.ActiveSelf && !_isExiting;

    public void Open()
    {
        if (IsShown) return;
        OpenScreen(Node, panelAnimator);
    }

    public override void Close()
    {
        if (!Node.ActiveSelf || !CloseScreen(panelAnimator)) return;
        if (panelAnimator == null || !panelAnimator.HasTrigger("hide")) Node.SetActive(false);
    }
}

/// <summary>Keeps its node alive across scene loads.</summary>
public sealed class DontDestroy : Component
{
    protected override void Start() => SceneManager.DontDestroyOnLoad(Node);
}
