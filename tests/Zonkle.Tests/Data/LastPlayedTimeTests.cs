/*
 * Checks how the last played time is packed into a signed 64-bit number, stored as decimal text
 * and unpacked again. The low 62 bits hold the ticks and the top two bits the kind: the sign bit
 * marks local time, bit 62 marks UTC, and neither means unspecified. Conversions use the offset of
 * the scope's manual clock, so the results do not depend on the time zone of the machine.
 */
using Zonkle.Platform;

namespace Zonkle.Tests.Data;

[Collection("Statics")]
public sealed class LastPlayedTimeTests
{
    /// <summary>
    /// The literal is too large for a long, hence unchecked. It sets the sign bit, so every packed
    /// local time is negative.
    /// </summary>
    private const long LocalBit = unchecked((long)0x8000_0000_0000_0000);
    /// <summary>
    /// Has two uses: as a bit it marks UTC, and as a number it is the size of the tick field, added
    /// when the ticks would be negative.
    /// </summary>
    private const long Wrap = 1L << 62;

    /// <summary>
    /// In the last row 02:00 minus 5 hours is -3 hours, or -108,000,000,000 ticks. The field cannot
    /// hold a sign, so 2^62 is added, and unpacking has to undo that.
    /// </summary>
    public static TheoryData<DateTime, double, long> Packings => new()
    {
        // Local 14:30 at UTC+2 is 12:30 UTC.
        { new DateTime(2024, 5, 17, 14, 30, 0), 2, new DateTime(2024, 5, 17, 12, 30, 0).Ticks | LocalBit },
        // West of Greenwich the UTC ticks are larger.
        { new DateTime(2024, 12, 31, 23, 0, 0), -5, new DateTime(2025, 1, 1, 4, 0, 0).Ticks | LocalBit },
        // Just after year 1 east of Greenwich the UTC time is before year 1: 2^62 is added.
        { new DateTime(1, 1, 1, 2, 0, 0), 5, (Wrap - TimeSpan.FromHours(3).Ticks) | LocalBit },
    };

    [Theory]
    [MemberData(nameof(Packings))]
    public void LocalTimesPackAsUtcTicksWithTheLocalKindAndUnpackBack(DateTime local, double offsetHours, long packed)
    {
        using var scope = new DataTestScope();
        scope.Clock.Offset = TimeSpan.FromHours(offsetHours);

        Assert.Equal(packed, DataStorage.PackLocalTime(local));

        DataStorage.SetLastPlayedTime(packed);
        var back = DataStorage.GetLastPlayedTime();
        Assert.Equal(local, back);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Local, back.Kind);
        Assert.Empty(DataTestScope.Warnings);
    }

    [Fact]
    public void TheStoredTextIsTheDecimalValue()
    {
        using var scope = new DataTestScope();

        DataStorage.SetLastPlayedTime(-8585000000000000000);

        Assert.Equal("-8585000000000000000", Prefs.GetString("zonkle.lastPlayedTime", ""));
    }

    [Fact]
    public void NoStoredTimeReadsAsNowSoTodayIsNotALaterDay()
    {
        using var scope = new DataTestScope();

        Assert.Equal(scope.Clock.Now, DataStorage.GetLastPlayedTime());
        Assert.False(scope.Clock.Now.DayOfYear > DataStorage.GetLastPlayedTime().DayOfYear);

        // A stored zero counts as no time at all and gives no warning, unlike the damaged texts in
        // the next test.
        DataStorage.SetLastPlayedTime(0);
        Assert.Equal(scope.Clock.Now, DataStorage.GetLastPlayedTime());
        Assert.Empty(DataTestScope.Warnings);
    }

    /// <summary>
    /// The first rows do not parse as a long. The last two do, but each carries
    /// 4,000,000,000,000,000,000 ticks, above the DateTime maximum of about
    /// 3,155,000,000,000,000,000, so the range must be checked before a DateTime is built.
    /// </summary>
    [Theory]
    [InlineData("yesterday")]
    [InlineData("12.5")]
    [InlineData("")]
    [InlineData("99999999999999999999")]
    // Local kind with ticks past year 9999.
    [InlineData("-5223372036854775808")]
    // UTC kind with ticks past year 9999.
    [InlineData("8611686018427387904")]
    public void ATamperedTimeReadsAsNoTimeStoredWithAWarning(string stored)
    {
        using var scope = new DataTestScope();
        Prefs.SetString("zonkle.lastPlayedTime", stored);

        Assert.Equal(scope.Clock.Now, DataStorage.GetLastPlayedTime());
        Assert.Single(DataTestScope.Warnings);
    }

    [Fact]
    public void UtcAndUnspecifiedValuesUnpackToLocalTime()
    {
        using var scope = new DataTestScope();
        scope.Clock.Offset = TimeSpan.FromHours(-3);
        var utc = new DateTime(2023, 3, 1, 10, 0, 0);

        // With the UTC bit, 10:00 at an offset of -3 becomes 07:00. Without kind bits the value is
        // taken as local already and stays 10:00.
        Assert.True(DataStorage.TryUnpackLocalTime(utc.Ticks | Wrap, out var fromUtc));
        Assert.Equal(new DateTime(2023, 3, 1, 7, 0, 0), fromUtc);
        Assert.True(DataStorage.TryUnpackLocalTime(utc.Ticks, out var unspecified));
        Assert.Equal(utc, unspecified);
    }
}
