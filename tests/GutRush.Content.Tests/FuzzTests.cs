using GutRush.Fuzz;

namespace GutRush.Content.Tests;

/// <summary>A short run of the fuzz harness over the real content: what it closed stays closed.</summary>
public class FuzzTests
{
    private static FuzzTable Run(int count, int seed)
    {
        var findings = Path.Combine(Path.GetTempPath(), $"gutrush-fuzz-test-{Environment.ProcessId}-{seed}");
        try
        {
            return Fuzzer.Run(new FuzzOptions { Count = count, Seed = seed, ContentRoot = LevelRun.ContentRoot, Findings = findings }, TextWriter.Null);
        }
        finally
        {
            // Findings stay for a look when there are any.
            if (Directory.Exists(findings) && Directory.GetFiles(findings).Length == 0) Directory.Delete(findings);
        }
    }

    private static string Text(FuzzTable table)
    {
        var w = new StringWriter();
        table.Print(w);
        return w.ToString();
    }

    [Fact]
    public void AShortRunFindsNoCrashHangOrWrongSuccessAndRepeatsExactly()
    {
        var table = Run(400, 24);

        Assert.True(table.Bad == 0, Text(table));
        Assert.Equal(400, table.Tried);
        // Every kind of file the game reads was met, and most mutants were refused with a placed error.
        Assert.Equal(10, table.ByKind.Count);
        Assert.True(table.Count(Outcome.CleanError) > table.Tried / 2, Text(table));

        // The same seed makes the same mutants: a finding can always be made again.
        static string Rows(FuzzTable t) => string.Join("; ", t.ByKind.Select(kv => $"{kv.Key} {string.Join(" ", kv.Value)}"));
        Assert.Equal(Rows(Run(100, 24)), Rows(Run(100, 24)));
    }
}
