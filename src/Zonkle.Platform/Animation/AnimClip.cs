/*
 * Builds a tween clip through chained calls: the property helpers wrap an interpolation in a
 * closure for Add, and At stores timed actions. Nothing runs here; Animator samples the tracks and
 * runs the events as its clock advances. From and to values are captured at build time, so a
 * replay starts from the same values whatever the target holds by then.
 */
using System.Numerics;

namespace Zonkle.Platform;

/// <summary>A tween clip: tracks and events at marked times.</summary>
public sealed class AnimClip
{
    public AnimClip(string name) => Name = name;

    public string Name { get; }
    public List<Track> Tracks { get; } = new();
    public List<(float Time, Action Action)> Events { get; } = new();
    public bool Loop { get; set; }

    /// <summary>The clip after this one ends (for "show" then an idle loop).</summary>
    public string? Next { get; set; }

    /// <summary>
    /// Recomputed on each read as the later of the last track end and last event: a track ending at
    /// 0.7 and an event at 1 give 1. An empty clip gives 0.
    /// </summary>
    public float Length => Math.Max(Tracks.Count == 0 ? 0 : Tracks.Max(t => t.End), Events.Count == 0 ? 0 : Events.Max(e => e.Time));

    public AnimClip Add(float start, float duration, Action<float> apply, Ease ease = Ease.OutQuad)
    {
        Tracks.Add(new Track(start, duration, ease, apply));
        return this;
    }

    public AnimClip At(float time, Action action)
    {
        Events.Add((time, action));
        return this;
    }

    // ---- common tracks ----
    public AnimClip Alpha(UiGroup group, float from, float to, float duration, float start = 0, Ease ease = Ease.Linear) =>
        Add(start, duration, t => group.Alpha = from + (to - from) * t, ease);

    /// <summary>
    /// Vector3.Lerp does not clamp, so the default OutBack ease takes the scale about 10% of the
    /// way past its target before settling.
    /// </summary>
    public AnimClip Scale(Node node, Vector3 from, Vector3 to, float duration, float start = 0, Ease ease = Ease.OutBack) =>
        Add(start, duration, t => node.LocalScale = Vector3.Lerp(from, to, t), ease);

    public AnimClip Scale(Node node, float from, float to, float duration, float start = 0, Ease ease = Ease.OutBack) =>
        Scale(node, new Vector3(from), new Vector3(to), duration, start, ease);

    public AnimClip Move(Node node, Vector3 from, Vector3 to, float duration, float start = 0, Ease ease = Ease.OutQuad) =>
        Add(start, duration, t => node.LocalPosition = Vector3.Lerp(from, to, t), ease);

    public AnimClip UiMove(UiRect rect, Vector2 from, Vector2 to, float duration, float start = 0, Ease ease = Ease.OutQuad) =>
        Add(start, duration, t => rect.AnchoredPosition = Vector2.Lerp(from, to, t), ease);

    public AnimClip Tint(UiGraphic g, Color from, Color to, float duration, float start = 0, Ease ease = Ease.Linear) =>
        Add(start, duration, t => g.Color = Color.Lerp(from, to, t), ease);

    public AnimClip SetActive(Node node, bool active, float time) => At(time, () => node.SetActive(active));
}
