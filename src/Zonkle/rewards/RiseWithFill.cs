using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>A shape that grows upwards with a gauge's fill amount (the fill box's rising colour).</summary>
public sealed class RiseWithFill : Component
{
    public UiImage? source;
    public float fullHeight = 100;

    protected override void LateUpdate()
    {
        var rect = Node.GetComponent<UiRect>();
        if (rect == null || source == null) return;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, fullHeight * Math.Clamp(source.FillAmount, 0, 1));
    }
}
