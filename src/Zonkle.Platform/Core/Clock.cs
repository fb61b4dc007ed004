namespace Zonkle.Platform;

/// <summary>Local date and time, injected so that tests can set the day.</summary>
public interface IClock
{
    /// <summary>The current local time (kind Local).</summary>
    DateTime Now { get; }

    /// <summary>The offset of local time from UTC in force at the given local time.</summary>
    TimeSpan UtcOffsetAt(DateTime local);
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
    public TimeSpan UtcOffsetAt(DateTime local) => TimeZoneInfo.Local.GetUtcOffset(local);
}

/// <summary>Static access to the clock in use.</summary>
public static class Clock
{
    private static IClock _clock = new SystemClock();

    public static IClock Source
    {
        get => _clock;
        set => _clock = value ?? new SystemClock();
    }

    public static DateTime Now => _clock.Now;
    public static int DayOfYear => _clock.Now.DayOfYear;
    public static TimeSpan UtcOffsetAt(DateTime local) => _clock.UtcOffsetAt(local);
}
