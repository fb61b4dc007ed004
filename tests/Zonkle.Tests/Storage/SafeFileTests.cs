/*
 * Checks SafeFile.TryRead against a size limit: a file up to the limit comes back whole, a longer
 * one is refused with a reason, and a large limit does not by itself cost memory. Each test writes
 * into its own temporary folder, which Dispose deletes.
 */
using Zonkle.Platform;

namespace Zonkle.Tests.Storage;

public sealed class SafeFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zonkle-safefile-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Theory]
    [InlineData(0, 8, SafeFile.Outcome.Read)]
    [InlineData(1, 8, SafeFile.Outcome.Read)]
    [InlineData(7, 8, SafeFile.Outcome.Read)]
    [InlineData(8, 8, SafeFile.Outcome.Read)]
    [InlineData(9, 8, SafeFile.Outcome.Refused)]
    [InlineData(100_000, 8, SafeFile.Outcome.Refused)]
    [InlineData(100_000, 100_000, SafeFile.Outcome.Read)]
    public void AFileIsReadWholeUpToItsLimitAndRefusedPastIt(int length, int limit, SafeFile.Outcome expected)
    {
        var path = Path.Combine(_folder, "f.bin");
        // The bytes wrap at 256 (i = 37 gives 259, stored as 3) and differ within each run of 256,
        // so lost or shifted data would show.
        var content = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(path, content);

        var outcome = SafeFile.TryRead(path, limit, out var bytes, out var reason);

        Assert.Equal(expected, outcome);
        if (expected == SafeFile.Outcome.Read) Assert.Equal(content, bytes);
        else Assert.Contains("limit", reason);
    }

    [Fact]
    public void AGenerousLimitDoesNotCostItsSizeForASmallFile()
    {
        var path = Path.Combine(_folder, "small.json");
        File.WriteAllText(path, "{\"volume\":0.5}");
        // A first call takes the one-off costs of start-up, so they do not count in the
        // measurement below.
        SafeFile.TryRead(path, 64, out _, out _);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var outcome = SafeFile.TryRead(path, 64 << 20, out var bytes, out _);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(SafeFile.Outcome.Read, outcome);
        Assert.Equal(14, bytes.Length);
        // The bound of 1 MiB lies far below the 64 MiB limit passed in, so a buffer sized by the
        // limit would fail here.
        Assert.True(allocated < 1 << 20, "reading 14 bytes allocated " + allocated + " bytes");
    }
}
