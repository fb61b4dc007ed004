/*
 * Keeps clips by name and plays one at a time: SetTrigger maps a trigger to a clip name, Play
 * rewinds it, and TickAll advances each active animator. Sample does the work for both Play and
 * Tick, writing track values first, then running due events, then looping, finishing or chaining
 * to the next clip.
 */
namespace Zonkle.Platform;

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
    /// <summary>
    /// Index of the first event not yet run, valid only while the clip's events stay sorted by
    /// time.
    /// </summary>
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

    public AnimClip Clip(string name)
    {
        // Asking for an existing name returns the same clip, so further Add calls extend it.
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

    public void SetTrigger(string trigger)
    {
        // Recorded even when no clip is bound to the trigger.
        FiredTriggers.Add(trigger);
        if (_triggers.TryGetValue(trigger, out var clip)) Play(clip);
    }

    public void Play(string clipName)
    {
        // An unknown name leaves the current clip playing.
        if (!_clips.TryGetValue(clipName, out var clip)) return;
        _current = clip;
        _time = 0;
        _nextEvent = 0;
        // Sample stops at the first event not yet due, so it needs time order. The sort is not
        // stable: events with equal times may run in any order.
        clip.Events.Sort((a, b) => a.Time.CompareTo(b.Time));
        // Applies the state at time 0 at once, so events at 0 run inside this call.
        Sample();
    }

    public void Stop() => _current = null;

    public void SetFloat(string name, float value) => _floats[name] = value;
    public void SetInteger(string name, int value) => _ints[name] = value;
    public void SetBool(string name, bool value) => _bools[name] = value;
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public int GetInteger(string name) => _ints.GetValueOrDefault(name);
    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    protected override void OnEnable()
    {
        // Re-enabling in mid-clip resumes that clip, while an idle animator starts the default
        // again.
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
        // Capping at the length lets a long step land on the end values. Where tracks share a
        // property, the later one in the list wins.
        foreach (var track in clip.Tracks) track.Sample(Math.Min(_time, length));
        while (_nextEvent < clip.Events.Count && clip.Events[_nextEvent].Time <= _time + 1e-5f)
        {
            // The index moves on before the action runs, because the action may call Play, which
            // resets it.
            var action = clip.Events[_nextEvent++].Action;
            SceneManager.Guard(this, action);
            if (_current != clip) return; // an event switched clips
        }
        if (_time < length) return;
        if (clip.Loop && length > 0)
        {
            // Carries the excess into the next round: length 2 at time 2.5 continues from 0.5,
            // which the next tick builds on.
            _time %= length;
            _nextEvent = 0;
            return;
        }
        // Cleared before the handlers run, so they see IsPlaying as false; Next starts after them.
        _current = null;
        ClipFinished?.Invoke(clip.Name);
        if (clip.Next != null) Play(clip.Next);
    }

    internal static void TickAll(float dt, float realDt)
    {
        // Iterates over a copy because clip events can change the live components during the loop.
        foreach (var c in SceneManager.LiveComponents.ToArray())
            if (c is Animator a && a.IsActiveAndEnabled) a.Tick(dt, realDt);
    }
}
