using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Turns its node about the vertical axis, one degree per second of game time.</summary>
public sealed class RotateY : Component
{
    protected override void Update()
    {
        // yaw is applied last in the node's Euler order, so turning in front keeps pitch and roll
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, GameTime.DeltaTime * MathF.PI / 180f);
        Node.LocalRotation = turn * Node.LocalRotation;
    }
}
