/*
 * Recentres the active page dots in LateUpdate, so dots switched off earlier in the frame leave no
 * gap.
 */
using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Centres the visible page dots in their row.</summary>
public sealed class DotLayout : Component
{
    public UiImage[] bullets = Array.Empty<UiImage>();
    public float spacing = 46;

    protected override void LateUpdate()
    {
        var shown = bullets.Count(b => b.Node.ActiveSelf);
        // Three dots at spacing 46 land at -46, 0 and 46.
        var x = -(shown - 1) * spacing / 2;
        foreach (var b in bullets)
        {
            if (!b.Node.ActiveSelf) continue;
            b.Rect.AnchoredPosition = new Vector2(x, 0);
            x += spacing;
        }
    }
}
