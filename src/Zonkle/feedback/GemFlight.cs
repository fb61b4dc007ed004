using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>
/// A gem thrown by a hit: it leaps out of the figure, then flies into the gem counter and goes,
/// instead of falling off the screen.
/// </summary>
public sealed class GemFlight : Component
{
    /// <summary>Seconds of the leap before the gem turns toward the counter.</summary>
    public const float Launch = 0.4f;

    public const float FlightSeconds = 0.5f;

    // distance from the camera where a gem looks the size of the counter's icon
    private const float ArrivalDistance = 9f;

    private static int _made;

    internal static void ResetStatics() => _made = 0;
    private readonly int _order = _made++ & 0xFFFF;

    private float _age;
    private bool _flying;
    private Vector3 _from;
    private Vector3 _scale;

    /// <summary>The level's camera, the one the counter is seen through.</summary>
    public Camera? camera;

    public bool Arrived { get; private set; }

    protected override void Update()
    {
        if (Arrived)
        {
            // shown one frame at the counter, then gone
            Node.SetActive(false);
            return;
        }
        _age += GameTime.DeltaTime;
        // gems leave one after another, not as a block
        var launch = Launch + 0.04f * (_order % 6);
        if (_age < launch) return;
        var camera = this.camera ?? Camera.Main;
        if (camera == null || GemCounterTarget.WorldPoint(camera, ArrivalDistance) is not { } target) return;
        if (!_flying)
        {
            _flying = true;
            _from = Node.Position;
            _scale = Node.LocalScale;
            if (GetComponent<RigidBody>() is { } body)
            {
                body.IsKinematic = true;
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
        var t = Math.Clamp((_age - launch) / FlightSeconds, 0, 1);
        var k = Easing.Apply(Ease.InQuad, t);
        // a little arc sideways, so a handful of gems read as a stream
        var side = new Vector3(MathF.Sin(t * MathF.PI) * 0.8f * ((_order & 1) == 0 ? 1 : -1), 0, 0);
        Node.Position = Vector3.Lerp(_from, target, k) + side;
        Node.LocalScale = _scale * (1 - 0.55f * k);
        if (t < 1) return;
        Arrived = true;
        GemAmount.instance?.Pulse();
    }
}
