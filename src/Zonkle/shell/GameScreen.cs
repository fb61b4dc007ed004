using Zonkle.Platform;

namespace Zonkle;

/// <summary>A full-screen panel of the game scene, kept on the screen stack while open.</summary>
public abstract class GameScreen : Component
{
    internal bool _isExiting;

    /// <summary>True once the panel has gone: off the stack, and its closing animation over so it no longer takes taps.</summary>
    public bool IsClosed => GameScreenManager.instance?.screenList.Contains(this) != true && !(_shown ?? Node).ActiveInHierarchy;

    // the node the panel shows when it is not this component's own
    private Node? _shown;

    /// <summary>Closes the panel.</summary>
    public abstract void Close();

    /// <summary>The back key on this panel; a panel that ends by moving on moves on here too.</summary>
    public virtual void Back() => Close();

    /// <summary>Asks to join the screen stack (which then holds the board's input); false when already on it.</summary>
    protected bool EnterStack() => GameScreenManager.instance?.Open(this) ?? true;

    /// <summary>Asks to leave the stack, wherever this panel sits on it; false when it was not on it.</summary>
    protected bool LeaveStack() => GameScreenManager.instance?.Close(this) ?? true;

    /// <summary>The opening half of the panel contract: join the stack, show.</summary>
    protected void OpenScreen(Node panel, Animator? animator)
    {
        _isExiting = false;
        _shown = panel;
        EnterStack();
        panel.SetActive(true);
        animator?.SetTrigger("show");
    }

    /// <summary>The closing half: leave the stack at once, hide.</summary>
    protected bool CloseScreen(Animator? animator)
    {
        if (_isExiting) return false;
        _isExiting = true;
        LeaveStack();
        animator?.SetTrigger("hide");
        return true;
    }
}
