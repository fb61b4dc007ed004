using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Keeps a UI element over a point of the 3D scene (a box's label, a marker).</summary>
public sealed class WorldLabel : Component
{
    public Node? target;
    public Vector3 offset;
    public Camera? camera;

    protected override void LateUpdate() => Follow();

    protected override void OnEnable() => Follow();

    public void Follow()
    {
        var cam = camera ?? Camera.Main;
        var rect = Node.GetComponent<UiRect>();
        if (target == null || cam == null || rect == null) return;
        var canvas = UiSystem.ScreenToCanvas(cam.WorldToScreenPoint(target.Position + offset));
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = canvas;
    }
}
