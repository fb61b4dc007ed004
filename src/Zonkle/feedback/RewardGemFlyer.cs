using System.Numerics;
using Zonkle.Platform;

namespace Zonkle;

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
