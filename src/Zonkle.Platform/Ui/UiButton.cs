namespace Zonkle.Platform;

/// <summary>A pressable control; fires OnClick when released over itself.</summary>
public sealed class UiButton : Component
{
    private bool _interactable = true;

    public event Action? OnClick;

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    /// <summary>True while the press that started on it is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Scale drawn while pressed.</summary>
    public float PressedScale { get; set; } = 0.93f;

    public bool HasListeners => OnClick != null;

    /// <summary>Pressed by Enter or Space when no button of its panel has the keyboard focus.</summary>
    public bool IsDefault { get; set; }

    /// <summary>Presses the button as if it was tapped (tests, key shortcuts).</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled || !Interactable || !UiSystem.GroupsInteractable(Node)) return;
        OnClick?.Invoke();
    }

    public void RemoveAllListeners() => OnClick = null;
}
