/*
 * Plays code-built tweens: a clip holds tracks, which pass an eased 0 to 1 progress to a delegate,
 * and events, which run an action once their time is reached. TickAll hands both frame times to
 * the active animators; Tick advances one animator's clock, and Sample applies the tracks, fires
 * due events, then loops or ends the clip. An animator plays one clip at a time, and Play replaces
 * it and resets the clock and event index together. Clips live in a dictionary by name, so
 * triggers, Next and DefaultClip refer to them as strings.
 */
using System.Numerics;

namespace Zonkle.Platform;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutBack, OutCubic, InCubic, OutElastic }

public static class Easing
{
    /// <summary>
    /// Progress is clamped first, so callers may pass a time before or after the span. The result
    /// itself may leave 0 to 1: OutBack at 0.5 gives about 1.09.
    /// </summary>
    public static float Apply(Ease ease, float t)
    {
        t = Math.Clamp(t, 0, 1);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InCubic: return t * t * t;
            case Ease.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1;
                return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
            case Ease.OutElastic:
                // The ends are returned exactly because the formula misses at t = 1, where it
                // yields about 1.0005 and would leave the property slightly off its target.
                if (t is 0 or 1) return t;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            default: return t;
        }
    }
}

/// <summary>One animated property over a span of a clip.</summary>
public sealed class Track
{
    public Track(float start, float duration, Ease ease, Action<float> apply)
    {
        Start = start;
        Duration = duration;
        Ease = ease;
        Apply = apply;
    }

    public float Start { get; }
    public float Duration { get; }
    public Ease Ease { get; }
    public Action<float> Apply { get; }

    public float End => Start + Duration;

    /// <summary>
    /// Before Start the property is left untouched. After End the clamp in Easing keeps applying
    /// the final value, so a track holds its target until the clip ends. With Start 1 and Duration
    /// 2, time 2 gives 0.5; a zero duration jumps straight to 1.
    /// </summary>
    public void Sample(float time)
    {
        if (time < Start) return;
        var t = Duration <= 0 ? 1 : (time - Start) / Duration;
        Apply(Easing.Apply(Ease, t));
    }
}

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
    /// The later of the last track end and the last event, computed on each read. A clip with only
    /// an event at 2 lasts 2 seconds.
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
    /// Vector3.Lerp does not clamp, so the default OutBack overshoots: scaling from 0 to 1 passes
    /// about 1.09 before settling.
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

/// <summary>
/// Plays tween clips on named triggers. Parameters are kept for clips and tests to read.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimClip> _clips = new();
    private readonly Dictionary<string, string> _triggers = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, bool> _bools = new();
    private AnimClip? _current;
    private float _time;
    private int _nextEvent;

    /// <summary>Plays in real time, unaffected by slow motion (UI).</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Every trigger fired, in order (tests read it).</summary>
    public List<string> FiredTriggers { get; } = new();

    public string? CurrentClip => _current?.Name;
    public bool IsPlaying => _current != null;

    /// <summary>Clip played when the animator is first enabled.</summary>
    public string? DefaultClip { get; set; }

    public event Action<string>? ClipFinished;

    /// <summary>
    /// Creates the clip on first use and returns the same one later, so repeated calls add tracks
    /// to it.
    /// </summary>
    public AnimClip Clip(string name)
    {
        if (!_clips.TryGetValue(name, out var clip)) _clips[name] = clip = new AnimClip(name);
        return clip;
    }

    /// <summary>Binds a trigger to a clip (the clip of the same name by default).</summary>
    public AnimClip OnTrigger(string trigger, string? clipName = null)
    {
        var name = clipName ?? trigger;
        _triggers[trigger] = name;
        return Clip(name);
    }

    public bool HasTrigger(string trigger) => _triggers.ContainsKey(trigger);

    /// <summary>
    /// Records the trigger even when no clip is bound to it; in that case the current clip keeps
    /// playing.
    /// </summary>
    public void SetTrigger(string trigger)
    {
        FiredTriggers.Add(trigger);
        if (_triggers.TryGetValue(trigger, out var clip)) Play(clip);
    }

    /// <summary>
    /// An unknown name changes nothing, while the current clip's own name restarts it. Events are
    /// sorted because Sample walks them with a single index. Sampling at once applies the time 0
    /// values and events before this returns.
    /// </summary>
    public void Play(string clipName)
    {
        if (!_clips.TryGetValue(clipName, out var clip)) return;
        _current = clip;
        _time = 0;
        _nextEvent = 0;
        clip.Events.Sort((a, b) => a.Time.CompareTo(b.Time));
        Sample();
    }

    /// <summary>
    /// Animated properties stay as last applied, and ClipFinished is not raised.
    /// </summary>
    public void Stop() => _current = null;

    public void SetFloat(string name, float value) => _floats[name] = value;
    public void SetInteger(string name, int value) => _ints[name] = value;
    public void SetBool(string name, bool value) => _bools[name] = value;
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public int GetInteger(string name) => _ints.GetValueOrDefault(name);
    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    protected override void OnEnable()
    {
        if (DefaultClip != null && _current == null) Play(DefaultClip);
    }

    internal void Tick(float dt, float realDt)
    {
        if (_current == null) return;
        _time += UnscaledTime ? realDt : dt;
        Sample();
    }

    private void Sample()
    {
        var clip = _current;
        if (clip == null) return;
        var length = clip.Length;
        foreach (var track in clip.Tracks) track.Sample(Math.Min(_time, length));
        // The small tolerance fires an event when summed frame times fall just short of it. The
        // index moves on before the action runs, so a Play inside the action can reset it without
        // that being undone.
        while (_nextEvent < clip.Events.Count && clip.Events[_nextEvent].Time <= _time + 1e-5f)
        {
            var action = clip.Events[_nextEvent++].Action;
            SceneManager.Guard(this, action);
            if (_current != clip) return; // an event switched clips
        }
        if (_time < length) return;
        // The remainder carries over: at length 2, time 2.3 becomes 0.3, sampled on the next tick.
        // A looping clip of zero length ends normally, since the remainder by zero is NaN.
        if (clip.Loop && length > 0)
        {
            _time %= length;
            _nextEvent = 0;
            return;
        }
        // Cleared before the handlers run, so they see IsPlaying as false. Next starts after them
        // and replaces any clip a handler began.
        _current = null;
        ClipFinished?.Invoke(clip.Name);
        if (clip.Next != null) Play(clip.Next);
    }

    internal static void TickAll(float dt, float realDt)
    {
        // Works on a copy, since clip actions run during the loop and may change the set of
        // components.
        foreach (var c in SceneManager.LiveComponents.ToArray())
            if (c is Animator a && a.IsActiveAndEnabled) a.Tick(dt, realDt);
    }
}
