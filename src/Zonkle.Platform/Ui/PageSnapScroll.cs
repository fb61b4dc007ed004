using System.Numerics;

namespace Zonkle.Platform;

/// <summary>
/// A horizontal strip of whole pages that follows a dragging finger and snaps to the nearest page
/// with an eased motion; a quick flick moves one page. The strip's node is the visible area; its
/// position in pages drives whatever the owner shows (UI content, or a camera).
/// </summary>
public sealed class PageSnapScroll : Component
{
    /// <summary>Pixels (canvas units) the finger must move before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 24f;

    /// <summary>Canvas units one page is wide (the visible area's width by default).</summary>
    public float PageWidth { get; set; } = Canvas.ReferenceWidth;

    /// <summary>A release faster than this (canvas units per second) moves one page.</summary>
    public float FlickSpeed { get; set; } = 900f;

    /// <summary>Seconds the snap takes.</summary>
    public float SnapSeconds { get; set; } = 0.3f;

    /// <summary>Follows drags; while off, the strip holds still (go-to still works).</summary>
    public bool Interactable { get; set; } = true;

    public int PageCount { get; private set; } = 1;
    public int CurrentPage { get; private set; }

    /// <summary>The strip's position in pages (0 = first page), fractional while moving.</summary>
    public float Position { get; private set; }

    public bool IsDragging { get; private set; }
    public bool IsMoving => IsDragging || _snapping;

    /// <summary>Every change of the current page.</summary>
    public event Action<int>? PageChanged;

    /// <summary>A press and release that did not become a drag, in window pixels.</summary>
    public event Action<Vector2>? Tapped;

    private bool _pressed;
    private Vector2 _pressAt;
    private float _pressPosition;
    private Vector2 _last;
    private float _velocity;
    private bool _snapping;
    private float _snapFrom;
    private float _snapTo;
    private float _snapTime;

    public void SetPageCount(int count)
    {
        PageCount = Math.Max(1, count);
        if (CurrentPage >= PageCount) JumpToPage(PageCount - 1);
    }

    /// <summary>Eases to a page.</summary>
    public void GoToPage(int page)
    {
        page = Math.Clamp(page, 0, PageCount - 1);
        StartSnap(page);
    }

    /// <summary>Moves to a page at once.</summary>
    public void JumpToPage(int page)
    {
        page = Math.Clamp(page, 0, PageCount - 1);
        _snapping = false;
        Position = page;
        SetCurrent(page);
    }

    private void StartSnap(int page)
    {
        _snapFrom = Position;
        _snapTo = page;
        _snapTime = 0;
        _snapping = true;
        SetCurrent(page);
    }

    private void SetCurrent(int page)
    {
        if (page == CurrentPage) return;
        CurrentPage = page;
        PageChanged?.Invoke(page);
    }

    private bool PointInside(Vector2 screen)
    {
        var rect = Node.GetComponent<UiRect>();
        return rect == null || rect.ScreenRect.Contains(UiSystem.ScreenToCanvas(screen));
    }

    protected override void Update()
    {
        var dt = GameTime.RealDeltaTime;
        if (Input.PointerDown && !Input.PressTakenByUi && PointInside(Input.PointerPosition))
        {
            _pressed = true;
            _pressAt = _last = UiSystem.ScreenToCanvas(Input.PointerPosition);
            _pressPosition = Position;
            _velocity = 0;
            IsDragging = false;
        }
        if (_pressed && (Input.PointerHeld || Input.PointerUp))
        {
            var now = UiSystem.ScreenToCanvas(Input.PointerPosition);
            if (!IsDragging && Interactable && MathF.Abs(now.X - _pressAt.X) > DragThreshold)
            {
                IsDragging = true;
                _snapping = false;
                _pressPosition = Position;
                _pressAt = now;
            }
            if (IsDragging)
            {
                var raw = _pressPosition - (now.X - _pressAt.X) / PageWidth;
                // a rubber band past the ends
                if (raw < 0) raw /= 1 + 2 * -raw;
                if (raw > PageCount - 1) raw = PageCount - 1 + (raw - (PageCount - 1)) / (1 + 2 * (raw - (PageCount - 1)));
                Position = raw;
                if (dt > 0) _velocity = (now.X - _last.X) / dt * 0.5f + _velocity * 0.5f;
            }
            _last = now;
        }
        if (_pressed && Input.PointerUp)
        {
            _pressed = false;
            if (IsDragging)
            {
                IsDragging = false;
                var target = (int)MathF.Round(Position);
                if (MathF.Abs(_velocity) > FlickSpeed && target == (int)MathF.Round(_pressPosition))
                    target += _velocity < 0 ? 1 : -1;
                StartSnap(Math.Clamp(target, 0, PageCount - 1));
            }
            else Tapped?.Invoke(Input.PointerPosition);
        }
        if (_snapping)
        {
            _snapTime += dt;
            var t = SnapSeconds <= 0 ? 1 : Math.Min(1, _snapTime / SnapSeconds);
            Position = _snapFrom + (_snapTo - _snapFrom) * Easing.Apply(Ease.OutCubic, t);
            if (t >= 1) _snapping = false;
        }
    }
}
