using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>The level camera at rest. The content tools project every board through this same camera.</summary>
public static class BoardCamera
{
    public static Camera Create()
    {
        // seen a little from below, so the pieces' edges catch the light and the seams show
        var node = new Node("Main Camera")
        {
            LocalPosition = new Vector3(0, -4.2f, 23.6f),
            LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(4.2f, 23.6f)),
        };
        return node.AddComponent(new Camera { FieldOfView = 30 });
    }
}
