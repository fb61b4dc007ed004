using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// The reminder notice as a screen on the stack: accepting schedules the reminders, and every way
/// out (accept, decline, back key, the calendar closing under it) gives the board its input back.
/// </summary>
public sealed class PushNotificationNotice : GameScreen
{
    public Node? panel;
    public Animator? panelAnimator;
    public LevelManager? levelManager;
    private bool _open;

    public static event Action<PushNotificationNotice, bool>? Answered;

    internal static void ResetStatics() => Answered = null;

    public bool IsOpen => _open;

    public void Open()
    {
        if (_open || panel == null) return;
        _open = true;
        OpenScreen(panel, panelAnimator);
    }

    public void Accept()
    {
        if (!_open || _isExiting) return;
        levelManager?.AuthorizePushNotifications();
        Answered?.Invoke(this, true);
        Close();
    }

    public void Decline()
    {
        if (!_open || _isExiting) return;
        Answered?.Invoke(this, false);
        Close();
    }

    public override void Close()
    {
        if (!_open) return;
        _open = false;
        _isExiting = true;
        LeaveStack(); // the board gets the finger back unless another screen still covers it
        if (panelAnimator != null && panelAnimator.HasTrigger("hide")) panelAnimator.SetTrigger("hide");
        else panel?.SetActive(false);
    }
}
