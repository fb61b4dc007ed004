using System.Globalization;
using System.Runtime.InteropServices;

namespace Zonkle.Desktop;

/// <summary>
/// Where the resident memory of a long run lies, for its memory lines: anonymous pages against
/// mapped files (code of the runtime, the GL driver and its compiler, touched as they run), the C
/// heap held against what is in use in it, and the managed heap's committed memory and its free
/// space. Parts a system cannot tell are left out.
/// </summary>
internal static partial class MemorySplit
{
    private const double MB = 1024.0 * 1024.0;

    public static string Line()
    {
        var text = "";
        if (Pages() is { } pages)
            text += string.Create(CultureInfo.InvariantCulture, $"anonymous {pages.Anonymous / MB:F0} MB, files {pages.Files / MB:F0} MB, ");
        if (CHeap() is { } heap)
            text += string.Create(CultureInfo.InvariantCulture, $"C heap {heap.Held / MB:F0} MB held, {heap.InUse / MB:F0} MB in use, ");
        var gc = GC.GetGCMemoryInfo();
        text += string.Create(CultureInfo.InvariantCulture,
            $"managed committed {gc.TotalCommittedBytes / MB:F0} MB, {gc.FragmentedBytes / MB:F0} MB of it free, gen2 {gc.GenerationInfo[2].SizeAfterBytes / MB:F0} MB, large {gc.GenerationInfo[3].SizeAfterBytes / MB:F0} MB");
        return text;
    }

    /// <summary>Resident anonymous and file-backed bytes (shared memory counts as files: the runtime maps its code so).</summary>
    private static (long Anonymous, long Files)? Pages()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            long rss = 0, anon = 0;
            foreach (var line in File.ReadLines("/proc/self/smaps_rollup"))
            {
                if (line.StartsWith("Rss:", StringComparison.Ordinal)) rss = Kilobytes(line);
                else if (line.StartsWith("Anonymous:", StringComparison.Ordinal)) anon = Kilobytes(line);
            }
            return rss == 0 ? null : (anon * 1024, (rss - anon) * 1024);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    private static long Kilobytes(string line) =>
        long.Parse(line.AsSpan(line.IndexOf(':') + 1).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);

    /// <summary>Bytes the C heap holds from the system and those in use, where the C library tells them.</summary>
    private static (long Held, long InUse)? CHeap()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var info = MallInfo2();
            return ((long)(info.Arena + info.Hblkhd), (long)(info.Uordblks + info.Hblkhd));
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null; // another C library
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo
    {
        public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo MallInfo2();
}
