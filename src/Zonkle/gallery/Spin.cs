using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Turns its node slowly about the vertical axis (a reward on show).</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 35f;
    private float _angle;

    protected override void Update()
    {
        _angle += degreesPerSecond * GameTime.DeltaTime;
        Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathF.PI / 180f);
    }
}
