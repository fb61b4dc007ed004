/*
 * Serves IClock from a stored time and offset that only callers change.
 */
namespace Zonkle.Platform;

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime start, TimeSpan offset)
    {
        // Relabels without converting: 12:00 UTC becomes 12:00 local.
        Current = DateTime.SpecifyKind(start, DateTimeKind.Local);
        Offset = offset;
    }

    public DateTime Current { get; set; }
    public TimeSpan Offset { get; set; }
    public DateTime Now => Current;
    /// <summary>
    /// Ignores the date, so no daylight-saving shift appears.
    /// </summary>
    public TimeSpan UtcOffsetAt(DateTime local) => Offset;
    public void Advance(TimeSpan span) => Current = Current + span;
}
