using System.Globalization;
using Zonkle.Platform;

namespace Zonkle;

// The last-played time is kept in the 64-bit date-time form: bits 0-61 are 100 ns ticks since
// 0001-01-01, bits 62-63 the kind (0 unspecified, 1 UTC, 2 local). Local times are packed as UTC ticks.
public static partial class DataStorage
{
    private const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;
    private const long LocalMask = unchecked((long)0x8000_0000_0000_0000);
    private const long UtcFlag = 0x4000_0000_0000_0000;
    private const long TicksCeiling = 0x4000_0000_0000_0000;

    /// <summary>Stores the decimal text of a value in the date-time form (see <see cref="PackLocalTime"/>).</summary>
    public static void SetLastPlayedTime(long time) =>
        Prefs.SetString(LastPlayedTimeKey, time.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The local time of the last play. With no time stored ("0") this is the current time; a value
    /// that is not a decimal integer or not a valid date-time reads the same way, with a warning.
    /// </summary>
    public static DateTime GetLastPlayedTime()
    {
        var text = Prefs.GetString(LastPlayedTimeKey, "0");
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            Log.Warning("Stored last-played time \"" + text + "\" is not a number; reading it as no time stored");
            return Clock.Now;
        }
        if (value == 0)
            return Clock.Now;
        if (TryUnpackLocalTime(value, out var time))
            return time;
        Log.Warning("Stored last-played time " + text + " is not a valid date; reading it as no time stored");
        return Clock.Now;
    }

    /// <summary>Packs a local time: UTC ticks (wrapped into 62 bits when negative) with the local kind bit.</summary>
    public static long PackLocalTime(DateTime localTime)
    {
        var ticks = localTime.Ticks - Clock.UtcOffsetAt(DateTime.SpecifyKind(localTime, DateTimeKind.Local)).Ticks;
        if (ticks < 0)
            ticks += TicksCeiling;
        return ticks | LocalMask;
    }

    /// <summary>Unpacks a date-time value to local time; false when it names no representable time.</summary>
    public static bool TryUnpackLocalTime(long value, out DateTime localTime)
    {
        localTime = default;
        var ticks = value & TicksMask;
        if ((value & LocalMask) != 0)
        {
            // A UTC time before year 1 (a local time just after it, east of Greenwich) was wrapped.
            if (ticks > TicksCeiling - TimeSpan.TicksPerDay)
                ticks -= TicksCeiling;
            return TryToLocal(ticks, out localTime);
        }
        if (ticks > DateTime.MaxValue.Ticks)
            return false;
        if ((value & UtcFlag) != 0)
            return TryToLocal(ticks, out localTime);
        localTime = new DateTime(ticks, DateTimeKind.Local);
        return true;
    }

    private static bool TryToLocal(long utcTicks, out DateTime localTime)
    {
        localTime = default;
        if (utcTicks > DateTime.MaxValue.Ticks)
            return false;
        var local = utcTicks + OffsetForUtc(utcTicks).Ticks;
        if (local < 0 || local > DateTime.MaxValue.Ticks)
            return false;
        localTime = new DateTime(local, DateTimeKind.Local);
        return true;
    }

    /// <summary>The local offset in force at a UTC instant, found through the clock's local-time lookup.</summary>
    private static TimeSpan OffsetForUtc(long utcTicks)
    {
        if (utcTicks < 0)
            return Clock.UtcOffsetAt(DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Local));
        var guess = Clamp(utcTicks + Clock.UtcOffsetAt(new DateTime(utcTicks, DateTimeKind.Local)).Ticks);
        return Clock.UtcOffsetAt(new DateTime(guess, DateTimeKind.Local));
    }

    private static long Clamp(long ticks) => Math.Clamp(ticks, 0, DateTime.MaxValue.Ticks);
}
