using Zonkle.Platform;

namespace Zonkle;

/// <summary>Freezes the bodies that enter its trigger volume.</summary>
public sealed class ObjectEater : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedBody;
        if (body != null) body.IsKinematic = true;
    }
}
