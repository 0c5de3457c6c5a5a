/*
 * Reads the options, runs the fuzzer and prints its table. The exit code is 0 without findings, 1
 * with any crash, hang or wrong success, and 2 for bad arguments.
 */
using System.Globalization;
using GutRush.Fuzz;

// dotnet run --project tools/GutRush.Fuzz -- --count N --seed S [--content DIR] [--out DIR]
int count = 1000, seed = 1;
string? content = null, findings = null;
for (int i = 0; i < args.Length; i++)
{
    // Takes the next argument and moves i past it. At the end it gives null, so a closing
    // "--count" fails to parse and prints the usage.
    string? Value() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--count" when int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0: count = n; break;
        case "--seed" when int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var s): seed = s; break;
        case "--content": content = Value(); break;
        case "--out": findings = Value(); break;
        default:
            Console.Error.WriteLine("usage: GutRush.Fuzz [--count N] [--seed S] [--content DIR] [--out DIR]");
            return 2;
    }
}

var table = Fuzzer.Run(new FuzzOptions
{
    Count = count,
    Seed = seed,
    ContentRoot = content ?? FuzzOptions.FindContent(),
    Findings = findings ?? Path.Combine(Path.GetTempPath(), $"gutrush-fuzz-{seed}"),
}, Console.Out);
table.Print(Console.Out);
return table.Bad == 0 ? 0 : 1;
