using System.Numerics;

namespace Zonkle.Platform;

/// <summary>A point a trail passed through, stamped with the game time it was recorded.</summary>
public readonly record struct TrailPoint(Vector3 Position, double Time);

/// <summary>
/// Records where its node has been over the last <see cref="Lifetime"/> seconds of game time, so the
/// host can draw a ribbon along the points that narrows and fades towards the oldest one.
/// </summary>
public sealed class Trail : Component
{
    private readonly List<TrailPoint> _points = new();

    /// <summary>Seconds a point stays on the trail.</summary>
    public float Lifetime { get; set; } = 0.3f;

    public float StartWidth { get; set; } = 0.18f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    /// <summary>Movement shorter than this adds no point (a finger at rest makes no clutter).</summary>
    public float MinVertexDistance { get; set; } = 0.02f;

    /// <summary>When false the trail only ages out what it has.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Oldest first; the newest point is the node's latest position.</summary>
    public IReadOnlyList<TrailPoint> Points => _points;

    public void Clear() => _points.Clear();

    /// <summary>How far along its life a point is, 0 (new) to 1 (about to go).</summary>
    public float Age(TrailPoint point) =>
        Lifetime <= 0 ? 1 : Math.Clamp((float)((GameTime.Time - point.Time) / Lifetime), 0, 1);

    public float WidthAt(TrailPoint point) => StartWidth + (EndWidth - StartWidth) * Age(point);

    public Color ColorAt(TrailPoint point) => Color.Lerp(StartColor, EndColor, Age(point));

    protected override void OnEnable()
    {
        _points.Clear();
        if (Emitting) _points.Add(new TrailPoint(Node.Position, GameTime.Time));
    }

    // after the updates, so the point is where the finger moved the node this frame
    protected override void LateUpdate()
    {
        var now = GameTime.Time;
        var drop = 0;
        while (drop < _points.Count && now - _points[drop].Time > Lifetime) drop++;
        if (drop > 0) _points.RemoveRange(0, drop);
        if (!Emitting) return;
        var position = Node.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, position) >= MinVertexDistance)
            _points.Add(new TrailPoint(position, now));
        else
            _points[^1] = new TrailPoint(_points[^1].Position, now); // the head stays fresh while resting
    }
}
