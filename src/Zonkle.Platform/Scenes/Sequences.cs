/*
 * Runs IEnumerator routines piece by piece: Start advances one at once to its first wait, and Tick
 * later advances those still running. The value a routine yields decides how it rests: a Wait is
 * ticked until it reports its end, another Sequence is waited for until it stops running, and a
 * nested enumerator is run to its end on the sequence's stack. Stopping a sequence clears
 * IsRunning, which Advance and Tick check before going on.
 */
using System.Collections;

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

    /// <summary>
    /// Returns true once the wait is over; the routine then resumes in the same call to Advance.
    /// </summary>
    internal abstract bool Tick(float dt, float realDt);
    /// <summary>
    /// Gives the instance a sequence may tick. Waits that keep no count can be shared, so they
    /// return themselves.
    /// </summary>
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

    /// <summary>
    /// Starts a new count, so one Wait kept in a variable and yielded repeatedly, or by several
    /// sequences, lasts its full time each time.
    /// </summary>
    internal override Wait Fresh() => new TimedWait(_seconds, _real);

    /// <summary>
    /// Negative times count as zero too.
    /// </summary>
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

    /// <summary>
    /// Until ends when the condition is true, While when it is false. The first test comes at the
    /// next tick, not at the yield.
    /// </summary>
    internal override bool Tick(float dt, float realDt) => _condition() == _until;
}

/// <summary>Handle of a running timed sequence.</summary>
public sealed class Sequence
{
    /// <summary>
    /// The innermost routine is on top; those below it wait for it to finish.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal Wait? Current;
    internal Sequence? WaitingFor;

    internal Sequence(Component owner, string? name)
    {
        Owner = owner;
        Name = name;
    }

    public Component Owner { get; }
    public string? Name { get; }
    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}

/// <summary>Runs timed sequences once per frame, after the component updates.</summary>
public static class Sequences
{
    private static readonly List<Sequence> Running = new();

    internal static Sequence Start(Component owner, IEnumerator routine, string? name)
    {
        var seq = new Sequence(owner, name);
        // A destroyed owner yields a handle that is already stopped, not null, so callers can
        // treat it like any other.
        if (owner.IsDestroyed || owner.Node.IsDestroyed)
        {
            seq.IsRunning = false;
            return seq;
        }
        seq.Stack.Push(routine);
        // runs at once up to its first wait, like a direct call
        Advance(seq, 0, 0, first: true);
        // A routine that ended without waiting never enters the list.
        if (seq.IsRunning) Running.Add(seq);
        return seq;
    }

    internal static void StopAllOf(Component owner)
    {
        // Only marks them; Tick takes them out of the list after its loop.
        foreach (var s in Running)
            if (s.Owner == owner) s.IsRunning = false;
    }

    internal static void StopAll()
    {
        foreach (var s in Running) s.IsRunning = false;
        Running.Clear();
    }

    public static int Count => Running.Count(s => s.IsRunning);

    internal static void Tick(float dt, float realDt)
    {
        // Routines may start or stop others while they run. The copy keeps the loop valid, and a
        // sequence started during it gets its first tick in the next call.
        var snapshot = Running.ToArray();
        foreach (var seq in snapshot)
        {
            if (!seq.IsRunning) continue;
            // Catches sequences started in OnDestroy, after StopAllOf has run. A merely disabled
            // owner does not stop its sequences.
            if (seq.Owner.IsDestroyed || seq.Owner.Node.IsDestroyed) { seq.IsRunning = false; continue; }
            Advance(seq, dt, realDt, first: false);
        }
        Running.RemoveAll(s => !s.IsRunning);
    }

    /// <summary>
    /// Checks whether the present wait is over, then steps the top routine until it yields
    /// something to wait for or the stack is empty. The first call skips the check, as nothing is
    /// awaited yet.
    /// </summary>
    private static void Advance(Sequence seq, float dt, float realDt, bool first)
    {
        if (!first)
        {
            if (seq.WaitingFor != null)
            {
                // A sequence that was stopped or failed releases its waiter just like one that
                // finished.
                if (seq.WaitingFor.IsRunning) return;
                seq.WaitingFor = null;
            }
            else if (seq.Current != null && !seq.Current.Tick(dt, realDt)) return;
        }
        seq.Current = null;
        while (seq.IsRunning && seq.Stack.Count > 0)
        {
            var top = seq.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // Cleared before reporting, so the sequence stays ended even if the handler
                // throws. The outer routines on the stack end with it.
                seq.IsRunning = false;
                SceneManager.ReportException(seq.Owner, e);
                return;
            }
            // The step may have stopped its own sequence, in which case what it yielded no longer
            // matters.
            if (!seq.IsRunning) return;
            if (!moved)
            {
                // The outer routine goes on in the same frame, so nesting costs no extra frame.
                seq.Stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    seq.Current = Wait.NextFrame;
                    return;
                case TimedWait { IsZero: true }:
                    continue; // waiting no time goes straight on
                case Wait w:
                    seq.Current = w.Fresh();
                    return;
                case IEnumerator nested:
                    seq.Stack.Push(nested);
                    continue;
                case Sequence other:
                    if (other.IsRunning) { seq.WaitingFor = other; return; }
                    continue;
                // A value of an unknown type waits one frame, as null does.
                default:
                    seq.Current = Wait.NextFrame;
                    return;
            }
        }
        if (seq.Stack.Count == 0) seq.IsRunning = false;
    }
}
