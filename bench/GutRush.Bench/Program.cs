/*
 * Runs the benchmark named by the first argument and returns its exit code as the process's own; a
 * missing or unknown name prints the usage and returns 2.
 */
namespace GutRush.Bench;

public static class Program
{
    /// <summary>
    /// The keys are matched case-sensitively and also make up the usage line, so a new entry shows
    /// there by itself.
    /// </summary>
    private static readonly Dictionary<string, Func<string[], int>> Benches = new()
    {
        ["engine"] = EngineBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["window"] = WindowBench.Run,
        ["ui"] = UiBench.Run,
        ["load"] = LoadBench.Run,
        ["level"] = LevelBench.Run,
        ["pacing"] = PacingBench.Run,
        ["memory"] = MemoryBench.Run,
        ["memory-raylib"] = MemoryBench.BareRaylib,
        ["msaa"] = MsaaBench.Run,
        ["startup"] = StartupBench.Run,
        // The bare raylib program the startup bench starts beside the game.
        ["startup-raylib"] = StartupBench.RaylibBaseline,
        ["soak"] = SoakBench.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Benches.TryGetValue(args[0], out var bench))
        {
            Console.Error.WriteLine($"usage: GutRush.Bench <{string.Join('|', Benches.Keys)}> [options]");
            return 2;
        }
        return bench(args[1..]);
    }
}
