using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// Taps on the building: a press on the page strip that ends where it began (not a drag) is a tap on
/// whatever floor is under the finger. It keeps listening while the strip is held still.
/// </summary>
public sealed class GalleryTapCatcher : Component
{
    public UiPageScroll? scroll;
    public float slop = 24f;
    public event Action<Vector2>? Tapped;

    private bool _pressed;
    private Vector2 _at;

    protected override void Update()
    {
        var p = UiSystem.ScreenToCanvas(Input.PointerPosition);
        if (Input.PointerDown)
        {
            var hit = UiSystem.HitTest(p);
            _pressed = hit != null && hit.Node == Node;
            _at = p;
        }
        if (!_pressed || !Input.PointerUp) return;
        _pressed = false;
        if (Vector2.Distance(p, _at) <= slop && scroll is not { IsDragging: true }) Tapped?.Invoke(Input.PointerPosition);
    }
}
