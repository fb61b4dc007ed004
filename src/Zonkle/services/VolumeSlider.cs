using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// A horizontal slider of whole percents: a press on its box sets the value under the pointer and a
/// drag follows it; the value is handed on while it moves and kept once the press ends.
/// </summary>
public sealed class VolumeSlider : Component
{
    public UiRect? track;
    public UiRect? fill;
    public UiRect? knob;
    public UiText? label;

    /// <summary>While it moves (the sound follows at once).</summary>
    public event Action<int>? Changed;

    /// <summary>When the press ends (the value is stored then, once).</summary>
    public event Action<int>? Committed;

    public int Value { get; private set; } = 100;

    public bool IsDragging { get; private set; }

    /// <summary>Shows a value without telling anyone (the panel opening with the stored one).</summary>
    public void SetWithoutNotify(int percent)
    {
        Value = Math.Clamp(percent, 0, 100);
        Show();
    }

    protected override void Update()
    {
        if (track == null) return;
        var p = UiSystem.ScreenToCanvas(Input.PointerPosition);
        if (Input.PointerDown && Owns(p)) IsDragging = true;
        if (!IsDragging) return;
        var r = track.ScreenRect;
        var percent = (int)MathF.Round(Math.Clamp((p.X - r.X) / Math.Max(1, r.Width), 0, 1) * 100);
        if (percent != Value)
        {
            Value = percent;
            Show();
            Changed?.Invoke(Value);
        }
        if (!Input.PointerHeld)
        {
            IsDragging = false;
            Committed?.Invoke(Value);
        }
    }

    // the press is the slider's when it lands on its box and no panel above takes it
    private bool Owns(Vector2 canvasPoint)
    {
        var hit = UiSystem.HitTest(canvasPoint);
        for (var n = hit?.Node; n != null; n = n.Parent)
            if (n == Node) return true;
        return false;
    }

    private void Show()
    {
        if (track != null && fill != null)
        {
            var width = track.SizeDelta.X * Value / 100f;
            fill.SizeDelta = new Vector2(width, fill.SizeDelta.Y);
            if (knob != null) knob.AnchoredPosition = new Vector2(width, knob.AnchoredPosition.Y);
        }
        if (label != null) label.Text = "VOLUME " + Value + " %";
    }
}
