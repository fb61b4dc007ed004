using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Hides its node while another is shown (a tile's gem gives way to a prize picture).</summary>
public sealed class HideWhenActive : Component
{
    public Node? other;

    protected override void LateUpdate()
    {
        var image = Node.GetComponent<UiImage>();
        if (image != null && other != null) image.Enabled = !other.ActiveSelf;
    }
}
