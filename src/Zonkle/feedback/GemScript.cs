using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>A gem thrown out of the figure in the hit phase; shrinks away once told to hide.</summary>
public sealed class GemScript : Component
{
    internal bool _isHiding;

    public void Hide() => _isHiding = true;

    protected override void Update()
    {
        if (!_isHiding) return;
        var scale = Node.LocalScale;
        Node.LocalScale = scale + (Vector3.Zero - scale) * MathF.Min(1f, 5f * GameTime.DeltaTime);
    }
}
