namespace Zonkle.Platform;

/// <summary>What a timed sequence can yield.</summary>
public abstract class Wait
{
    /// <summary>Seconds of game time (stretched by slow motion).</summary>
    public static Wait Seconds(float seconds) => new TimedWait(seconds, real: false);

    /// <summary>Seconds of real time.</summary>
    public static Wait RealSeconds(float seconds) => new TimedWait(seconds, real: true);

    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, true);
    public static Wait While(Func<bool> condition) => new ConditionWait(condition, false);

    /// <summary>Resume in the next frame (yielding null does the same).</summary>
    public static readonly Wait NextFrame = new ConditionWait(() => true, true);

    internal abstract bool Tick(float dt, float realDt);
    internal virtual Wait Fresh() => this;
}

internal sealed class TimedWait : Wait
{
    private readonly float _seconds;
    private readonly bool _real;
    private double _elapsed;

    public TimedWait(float seconds, bool real)
    {
        _seconds = seconds;
        _real = real;
    }

    internal override Wait Fresh() => new TimedWait(_seconds, _real);

    public bool IsZero => _seconds <= 0;

    internal override bool Tick(float dt, float realDt)
    {
        _elapsed += _real ? realDt : dt;
        // a hair of slack so that 0.5 s of 1/60 s frames ends on the 30th frame
        return _elapsed >= _seconds - 1e-5;
    }
}

internal sealed class ConditionWait : Wait
{
    private readonly Func<bool> _condition;
    private readonly bool _until;

    public ConditionWait(Func<bool> condition, bool until)
    {
        _condition = condition;
        _until = until;
    }

    internal override bool Tick(float dt, float realDt) => _condition() == _until;
}
