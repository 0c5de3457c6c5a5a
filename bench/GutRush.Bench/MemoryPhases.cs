using System.Globalization;
using System.Runtime.InteropServices;

namespace GutRush.Bench;

/// <summary>
/// Where the resident bytes are at one moment: the process's RSS, glibc's heap (in use against free),
/// the GC's figures after a full collection, and /proc/self/smaps grouped by what is mapped.
/// Linux figures; elsewhere only the GC's.
/// </summary>
internal static partial class MemoryPhases
{
    private const double Mb = 1048576.0;

    /// <summary>One line of totals for the phase, and with <paramref name="mappings"/> the biggest mappings under it.</summary>
    public static void Print(string phase, int mappings = 0)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var gc = GC.GetGCMemoryInfo();
        var groups = Smaps();
        double rss = 0, anon = 0;
        foreach (var (name, kb) in groups)
        {
            rss += kb;
            anon += name.StartsWith('[') ? kb : 0;
        }

        string heap = "";
        if (TryMallinfo(out var mi))
        {
            heap = I($", malloc {(double)(mi.Arena + mi.Hblkhd) / Mb:F1} (in use {(double)(mi.Uordblks + mi.Hblkhd) / Mb:F1}, free {(double)mi.Fordblks / Mb:F1})");
        }

        Console.WriteLine(I($"phase {phase}: rss {rss / 1024:F1} MB (anon {anon / 1024:F1}, files {(rss - anon) / 1024:F1}){heap}, gc committed {gc.TotalCommittedBytes / Mb:F1} heap {gc.HeapSizeBytes / Mb:F1} fragmented {gc.FragmentedBytes / Mb:F1}"));
        var sorted = groups.OrderByDescending(g => g.Value).Take(mappings);
        foreach (var (name, kb) in sorted)
        {
            Console.WriteLine(I($"    {kb / 1024.0,7:F1} MB  {name}"));
        }
    }

    // Resident kB per mapping: each file by its name, anonymous memory as [anon] (the GC's, malloc's and the
    // renderer's alike), and the kernel's own names ([heap], [stack]).
    private static Dictionary<string, long> Smaps()
    {
        var groups = new Dictionary<string, long>(StringComparer.Ordinal);
        string current = "[anon]";
        try
        {
            foreach (string line in File.ReadLines("/proc/self/smaps"))
            {
                if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
                {
                    // "start-end perms offset dev inode   path"
                    var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    current = fields.Length == 6 ? Shorten(fields[5].Trim()) : "[anon]";
                }
                else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                {
                    long kb = long.Parse(line.AsSpan(4).Trim().ToString().Split(' ')[0], CultureInfo.InvariantCulture);
                    groups[current] = groups.GetValueOrDefault(current) + kb;
                }
            }
        }
        catch (IOException)
        {
        }

        return groups;
    }

    private static string Shorten(string path) =>
        path.StartsWith('[') || path.StartsWith("/memfd:", StringComparison.Ordinal) || path.StartsWith("/dev/", StringComparison.Ordinal)
            ? path
            : Path.GetFileName(path);

    private static bool TryMallinfo(out Mallinfo2 info)
    {
        info = default;
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            info = mallinfo2();
            return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // musl, or a glibc older than 2.33.
            return false;
        }
    }

    private static string I(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    [LibraryImport("libc")]
    private static partial Mallinfo2 mallinfo2();

    [StructLayout(LayoutKind.Sequential)]
    private struct Mallinfo2
    {
        public nuint Arena;
        public nuint Ordblks;
        public nuint Smblks;
        public nuint Hblks;
        public nuint Hblkhd;
        public nuint Usmblks;
        public nuint Fsmblks;
        public nuint Uordblks;
        public nuint Fordblks;
        public nuint Keepcost;
    }
}
