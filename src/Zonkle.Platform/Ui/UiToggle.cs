/*
 * Keeps an on/off state and shows the node that matches it. UiSystem calls Toggle on a completed
 * press, which flips IsOn; the setter updates the nodes before raising OnValueChanged.
 */
namespace Zonkle.Platform;

/// <summary>An on/off switch.</summary>
public sealed class UiToggle : Component
{
    private bool _isOn;

    public event Action<bool>? OnValueChanged;

    public bool Interactable { get; set; } = true;

    /// <summary>Shown while on.</summary>
    public Node? OnGraphic { get; set; }

    /// <summary>Shown while off.</summary>
    public Node? OffGraphic { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            // An unchanged value notifies nobody but still refreshes, which brings nodes assigned
            // since the last change into line.
            if (_isOn == value) { Refresh(); return; }
            _isOn = value;
            Refresh();
            OnValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the state without notifying.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Refresh();
    }

    private void Refresh()
    {
        OnGraphic?.SetActive(_isOn);
        OffGraphic?.SetActive(!_isOn);
    }

    public void Toggle()
    {
        // Checked again here because a toggle can be disabled between press and release.
        if (!IsActiveAndEnabled || !Interactable) return;
        IsOn = !IsOn;
    }

    protected override void Start() => Refresh();
}
