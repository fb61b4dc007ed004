using System.Numerics;

namespace Zonkle.Platform;

/// <summary>Clips the graphics below its node to its rectangle, for drawing and for presses.</summary>
public sealed class UiMask : Component
{
}

/// <summary>
/// A horizontal strip of equal pages that follows a dragged pointer and snaps to the nearest page
/// with an eased motion; a quick flick moves one page. The pages are children of <see cref="Content"/>,
/// laid side by side one viewport width apart; the widget's own rectangle is the viewport.
/// </summary>
public sealed class UiPageScroll : Component
{
    private readonly List<(double Time, float X)> _samples = new();
    private bool _tracking;
    private bool _dragging;
    private float _pressX;
    private float _startOffset;
    private int _dragStartPage;
    private bool _snapping;
    private float _snapFrom;
    private float _snapTo;
    private float _snapT;

    /// <summary>The node that holds the pages; the widget moves it.</summary>
    public UiRect? Content { get; set; }

    public int PageCount { get; set; } = 1;

    /// <summary>Length of the eased snap, in real seconds.</summary>
    public float SnapSeconds { get; set; } = 0.32f;

    /// <summary>A release faster than this (canvas units a second) moves one page in its direction.</summary>
    public float FlickSpeed { get; set; } = 1200f;

    /// <summary>How far the pointer must move before a press becomes a drag (and stops being a tap).</summary>
    public float DragThreshold { get; set; } = 24f;

    /// <summary>Follows the finger; while off, presses are ignored but a go-to still moves the strip.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The page shown, or being snapped to (0-based).</summary>
    public int CurrentPage { get; private set; }

    public bool IsDragging => _dragging;
    public bool IsSnapping => _snapping;

    /// <summary>Called with the new page whenever the page changes.</summary>
    public event Action<int>? PageChanged;

    public float PageWidth => Node.GetComponent<UiRect>()?.LayoutRect.Width ?? Canvas.ReferenceWidth;

    /// <summary>Horizontal position of the content: 0 on page 0, minus one page width per page.</summary>
    public float Offset
    {
        get => Content?.AnchoredPosition.X ?? 0;
        private set
        {
            if (Content != null) Content.AnchoredPosition = new Vector2(value, Content.AnchoredPosition.Y);
        }
    }

    /// <summary>Snaps to a page with the eased motion.</summary>
    public void GoToPage(int page) => SnapTo(Math.Clamp(page, 0, Math.Max(0, PageCount - 1)), animate: true);

    /// <summary>Shows a page at once, without motion.</summary>
    public void SetPage(int page) => SnapTo(Math.Clamp(page, 0, Math.Max(0, PageCount - 1)), animate: false);

    private void SnapTo(int page, bool animate)
    {
        var changed = page != CurrentPage;
        CurrentPage = page;
        _snapFrom = Offset;
        _snapTo = -page * PageWidth;
        _snapT = 0;
        _snapping = animate && MathF.Abs(_snapTo - _snapFrom) > 0.5f;
        if (!_snapping) Offset = _snapTo;
        if (changed) PageChanged?.Invoke(page);
    }

    /// <summary>True when the press at this canvas point is one of this strip's (not of a panel above it).</summary>
    private bool Owns(Vector2 canvasPoint)
    {
        var rect = Node.GetComponent<UiRect>();
        if (rect == null || !rect.ScreenRect.Contains(canvasPoint)) return false;
        var hit = UiSystem.HitTest(canvasPoint);
        if (hit == null) return false;
        for (var n = hit.Node; n != null; n = n.Parent)
            if (n == Node) return true;
        return false;
    }

    protected override void Update()
    {
        var p = UiSystem.ScreenToCanvas(Input.PointerPosition);
        if (Input.PointerDown && Interactable && Owns(p))
        {
            _tracking = true;
            _dragging = false;
            _pressX = p.X;
            _startOffset = Offset;
            _dragStartPage = CurrentPage;
            _samples.Clear();
        }
        if (_tracking && (Input.PointerHeld || Input.PointerUp))
        {
            var dx = p.X - _pressX;
            if (!_dragging && MathF.Abs(dx) > DragThreshold)
            {
                _dragging = true;
                _snapping = false;
                UiSystem.CancelPress();
            }
            if (_dragging)
            {
                Offset = Resist(_startOffset + (p.X - _pressX));
                _samples.Add((GameTime.RealTime, p.X));
                while (_samples.Count > 2 && GameTime.RealTime - _samples[0].Time > 0.1) _samples.RemoveAt(0);
            }
        }
        if (_tracking && (Input.PointerUp || !Input.PointerHeld))
        {
            _tracking = false;
            if (_dragging)
            {
                _dragging = false;
                Release();
            }
        }
        Wheel(p);
        if (_snapping)
        {
            _snapT = Math.Min(1, _snapT + GameTime.RealDeltaTime / Math.Max(0.01f, SnapSeconds));
            Offset = _snapFrom + (_snapTo - _snapFrom) * Easing.Apply(Ease.OutCubic, _snapT);
            if (_snapT >= 1) _snapping = false;
        }
    }

    private float _wheel;

    // a wheel notch, or a touchpad swipe adding up to one, turns one page; what scrolls on during the
    // snap is dropped, so one swipe of a touchpad never runs through several pages
    private void Wheel(Vector2 canvasPoint)
    {
        if (Input.WheelDelta == 0 || !Interactable || _tracking || !Owns(canvasPoint)) return;
        if (_snapping)
        {
            _wheel = 0;
            return;
        }
        _wheel += Input.WheelDelta;
        if (MathF.Abs(_wheel) < 1) return;
        var target = CurrentPage - MathF.Sign(_wheel);
        _wheel = 0;
        GoToPage(target);
    }

    // past the first and last page the strip follows the finger at a quarter of its motion
    private float Resist(float offset)
    {
        var min = -(PageCount - 1) * PageWidth;
        if (offset > 0) return offset * 0.25f;
        if (offset < min) return min + (offset - min) * 0.25f;
        return offset;
    }

    private void Release()
    {
        var velocity = 0f;
        if (_samples.Count >= 2)
        {
            var (t0, x0) = _samples[0];
            var (t1, x1) = _samples[^1];
            if (t1 - t0 > 1e-4) velocity = (float)((x1 - x0) / (t1 - t0));
        }
        int target;
        if (MathF.Abs(velocity) >= FlickSpeed) target = _dragStartPage - MathF.Sign(velocity);
        else target = (int)MathF.Round(-Offset / Math.Max(1, PageWidth));
        SnapTo(Math.Clamp(target, 0, Math.Max(0, PageCount - 1)), animate: true);
    }
}
