/*
 * Drives enumerator routines in steps on the calling thread. Start runs a routine to its first
 * wait and lists it only if it is still running; Tick then resumes each listed one whose wait is
 * over. Stopping just clears IsRunning, which Advance checks around every step, and the end of
 * Tick sweeps out the stopped entries.
 */
using System.Collections;

namespace Zonkle.Platform;

/// <summary>Runs timed sequences once per frame, after the component updates.</summary>
public static class Sequences
{
    private static readonly List<Sequence> Running = new();

    internal static Sequence Start(Component owner, IEnumerator routine, string? name)
    {
        var seq = new Sequence(owner, name);
        if (owner.IsDestroyed || owner.Node.IsDestroyed)
        {
            seq.IsRunning = false;
            return seq;
        }
        seq.Stack.Push(routine);
        // runs at once up to its first wait, like a direct call
        Advance(seq, 0, 0, first: true);
        if (seq.IsRunning) Running.Add(seq);
        return seq;
    }

    internal static void StopAllOf(Component owner)
    {
        // Flags without removing, since a removal would break this loop or a Tick in progress.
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
        // A resumed routine may start others, which changes Running; the copy keeps the loop valid
        // and gives newcomers their first Tick next time.
        var snapshot = Running.ToArray();
        foreach (var seq in snapshot)
        {
            if (!seq.IsRunning) continue;
            if (seq.Owner.IsDestroyed || seq.Owner.Node.IsDestroyed) { seq.IsRunning = false; continue; }
            Advance(seq, dt, realDt, first: false);
        }
        Running.RemoveAll(s => !s.IsRunning);
    }

    private static void Advance(Sequence seq, float dt, float realDt, bool first)
    {
        if (!first)
        {
            if (seq.WaitingFor != null)
            {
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
                seq.IsRunning = false;
                SceneManager.ReportException(seq.Owner, e);
                return;
            }
            // The routine may have stopped itself during MoveNext, so what it yielded is ignored.
            if (!seq.IsRunning) return;
            if (!moved)
            {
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
                    // A fresh TimedWait counts from zero, so one Wait object can be yielded
                    // repeatedly. With Seconds(0.5) and dt 0.25, the second Tick after the yield
                    // resumes.
                    seq.Current = w.Fresh();
                    return;
                case IEnumerator nested:
                    // The nested routine runs in this same call; once it ends and is popped, the
                    // outer one continues without losing a frame.
                    seq.Stack.Push(nested);
                    continue;
                case Sequence other:
                    if (other.IsRunning) { seq.WaitingFor = other; return; }
                    continue;
                default:
                    seq.Current = Wait.NextFrame;
                    return;
            }
        }
        if (seq.Stack.Count == 0) seq.IsRunning = false;
    }
}
