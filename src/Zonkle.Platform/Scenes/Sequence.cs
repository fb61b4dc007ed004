/*
 * Keeps a routine's enumerator stack and its present wait between the Sequences.Advance calls that
 * drive it.
 */
using System.Collections;

namespace Zonkle.Platform;

/// <summary>Handle of a running timed sequence.</summary>
public sealed class Sequence
{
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

    /// <summary>
    /// Only clears the flag; Sequences.Tick later skips and removes the entry.
    /// </summary>
    public void Stop() => IsRunning = false;
}
