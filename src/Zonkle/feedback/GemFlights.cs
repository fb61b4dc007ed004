using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

/// <summary>Where gems fly to: the gem counter of the level screen, in canvas and in world terms.</summary>
public static class GemCounterTarget
{
    /// <summary>The counter's centre on the canvas, or null when the screen has none.</summary>
    public static Vector2? CanvasPoint()
    {
        var pill = GemAmount.instance?.gemAmountText?.Node.Parent?.GetComponent<UiRect>();
        if (pill == null || !pill.Node.ActiveInHierarchy) return null;
        return pill.ScreenRect.Center;
    }

    /// <summary>The world point that shows over the counter at the given distance from the camera.</summary>
    public static Vector3? WorldPoint(Camera camera, float distance)
    {
        if (CanvasPoint() is not { } canvas) return null;
        return camera.ScreenToWorldPoint(UiSystem.CanvasToScreen(canvas), distance);
    }
}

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

/// <summary>The reward panel's gems flying into the counter when they are paid.</summary>
public sealed class RewardGemFlyer : Component
{
    public const int MaxGems = 12;
    public const float FlightSeconds = 0.6f;

    private static RewardGemFlyer? _instance;

    /// <summary>The flyer of the level screen now shown, or null.</summary>
    public static RewardGemFlyer? instance => _instance is { IsDestroyed: false } live ? live : null;

    /// <summary>The canvas the flying gems are drawn on (over the level screen).</summary>
    public Node? canvas;

    public string sprite = "Icons/gem.png";

    private readonly List<(UiImage Image, Vector2 From, Vector2 To, float Delay, float Age)> _gems = new();

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Sends a few gems (one per paid gem, at most <see cref="MaxGems"/>) from a canvas point to the counter.</summary>
    public void Fly(Vector2 from, int amount)
    {
        if (canvas == null || amount <= 0 || GemCounterTarget.CanvasPoint() is not { } to) return;
        var count = Math.Min(amount, MaxGems);
        for (var i = 0; i < count; i++)
        {
            var image = new Node("Flying Gem", canvas).AddComponent(new UiImage { Sprite = sprite, Color = Color.White, RaycastTarget = false });
            image.Rect.At(Vector2.Zero, from, new Vector2(84, 84));
            // spread the start a little, so the gems leave as a burst
            var spread = new Vector2(MathF.Cos(i * 2.4f), MathF.Sin(i * 2.4f)) * 50;
            _gems.Add((image, from + spread, to, i * 0.045f, 0));
        }
    }

    public int InFlight => _gems.Count;

    protected override void Update()
    {
        for (var i = _gems.Count - 1; i >= 0; i--)
        {
            var g = _gems[i];
            g.Age += GameTime.RealDeltaTime;
            var t = Math.Clamp((g.Age - g.Delay) / FlightSeconds, 0, 1);
            var k = Easing.Apply(Ease.InOutQuad, t);
            // an arc that bulges away from the straight line
            var mid = (g.From + g.To) / 2 + new Vector2(-140, 0);
            var a = Vector2.Lerp(g.From, mid, k);
            var b = Vector2.Lerp(mid, g.To, k);
            g.Image.Rect.AnchoredPosition = Vector2.Lerp(a, b, k);
            g.Image.Node.LocalScale = new Vector3(1 - 0.4f * k);
            g.Image.Node.SetActive(g.Age >= g.Delay);
            if (t >= 1)
            {
                g.Image.Node.Destroy();
                GemAmount.instance?.Pulse();
                _gems.RemoveAt(i);
                continue;
            }
            _gems[i] = g;
        }
    }

}
