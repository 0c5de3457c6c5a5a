/*
 * Measures scene loading along two paths, both entered through Run. The normal path writes a
 * temporary content folder, times repeated loads of a synthetic scene, adds worst-case parser and
 * template inputs, and then starts child processes of this same program. Each child comes back
 * into Run with the first-level1 argument, takes the other path, times a single Level1 load and
 * prints plain name-and-number lines. The parent reads those lines from the child's standard
 * output, so the two sides share a small text format that has to change together. Exit codes carry
 * failure: a nonzero one ends the run before the remaining figures are printed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using GutRush.Engine;
using GutRush.Engine.Content;
using GutRush.Engine.Events;
using GutRush.Engine.Rendering;

namespace GutRush.Bench;

/// <summary>
/// Scene load: a generated scene of 1,000 objects, 3,000 components and 500 event entries,
/// with template placements, references and sprites, loaded from text into detached objects
/// again and again. Assets stay cached per content folder, as in the game; the scene file is
/// parsed anew every time.
/// </summary>
public static class LoadBench
{
    /// <summary>
    /// The scene text names these component classes, their fields and their methods as strings,
    /// which the compiler does not check, so a rename here needs the same change in Scene and
    /// Template. The fields of this one cover different value shapes: a number, a vector, a hex
    /// colour, text, an enum name and an array.
    /// </summary>
    public sealed class BenchMover : Component
    {
        public float speed;
        public Vector3 target;
        public Color tint;
        public string? label;
        public BenchKind kind;
        public int[] steps = Array.Empty<int>();
    }

    public sealed class BenchView : Component
    {
        public Sprite? sprite;
        public Vector2 size;
        public bool flipX;
        public int order;
    }

    /// <summary>
    /// Carries the reference fields: other, mover, anchor and prefab are written as object ids or a
    /// template, so loading has to resolve names and not only read values. Count and Say are the
    /// operations that the generated event entries name, one taking a number and one a string.
    /// </summary>
    public sealed class BenchLink : Component
    {
        public SceneObject? other;
        public BenchMover? mover;
        public Transform? anchor;
        public SceneObject? prefab;
        public EventList? onUse;

        public void Ping() { }
        public void Count(int n) => _ = n;
        public void Say(string s) => _ = s;
    }

    /// <summary>
    /// Scene picks a kind with i % 4 and writes its name, so the values have to stay four and run
    /// from 0; a gap would put a bare number in the text.
    /// </summary>
    public enum BenchKind { Door, Dialog, Toilet, Other }

    /// <summary>
    /// Objects and Components are totals that include the placed icons, each worth two objects and
    /// three components. Entries is spent two at a time, so it has to be even for the scene to hold
    /// exactly that many.
    /// </summary>
    private const int Objects = 1000, Components = 3000, Entries = 500, Placements = 100;

    public static int Run(string[] args)
    {
        // This test comes first because it is what stops a child from running the whole bench and
        // starting children of its own.
        if (args.Length > 1 && args[0] == FirstLoadMode) return FirstLevel1Load(args[1]);
        int code = Generated(args);
        if (code != 0) return code;
        // The first Level1 load of a process, each in a fresh process: as the game does it now
        // (read ahead while the splash plays), and cold (read on the spot), for comparison.
        var ahead = RunFirstLoad("ahead");
        var splash = RunFirstLoad("splash");
        var cold = RunFirstLoad("cold");
        // All three children have run by now. RunFirstLoad has already written the reason for a
        // null, so only the exit code is left to set.
        if (ahead == null || splash == null || cold == null) return 1;
        // Keeps the decimal point a dot on any machine's locale, so the printed figures stay
        // comparable.
        string Ms(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
        Console.WriteLine($"first_level1_preload_ms: {Ms(ahead.Value.Preload)} (on the worker, from the start while the splash plays)");
        Console.WriteLine($"first_level1_load_ms: {Ms(ahead.Value.Load)}");
        Console.WriteLine($"first_level1_load_after_splash_ms: {Ms(splash.Value.Load)} (after the splash, read on the spot)");
        Console.WriteLine($"first_level1_load_cold_ms: {Ms(cold.Value.Load)} (Level1 the first thing the process loads, read on the spot)");
        Console.WriteLine($"first_level1_load_cold_jitted: {cold.Value.Jitted:0} methods in {Ms(cold.Value.JitMs)} ms (compiled during that load: what the precompiled code missed)");
        return 0;
    }

    private const string FirstLoadMode = "first-level1";

    /// <summary>
    /// Reruns this program with the given mode and collects its figures by their leading word. A
    /// fresh process is needed because compiled methods and loaded content would otherwise carry
    /// over from one mode to the next and hide the first-load cost.
    /// </summary>
    private static (double Preload, double Load, double Jitted, double JitMs)? RunFirstLoad(string mode)
    {
        var self = Environment.ProcessPath!;
        // Redirecting the streams requires UseShellExecute to be false.
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under `dotnet GutRush.Bench.dll` the process is the host: name the bench's own file.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(LoadBench).Assembly.Location);
        foreach (var a in new[] { "load", FirstLoadMode, mode }) psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        string text = child.StandardOutput.ReadToEnd();
        string err = child.StandardError.ReadToEnd();
        child.WaitForExit();
        // Minus one marks a figure that never arrived. Only the ahead mode prints a preload line,
        // so the other modes return -1 there, and Run reads Preload from the ahead result alone.
        double preload = -1, load = -1, jitted = -1, jitMs = -1;
        foreach (var line in text.Split('\n'))
        {
            // Trim also drops the carriage return of a Windows line end. Lines that are not
            // exactly two words are passed over, so other output from the child does not disturb
            // the parse.
            var parts = line.Trim().Split(' ');
            if (parts.Length != 2) continue;
            if (parts[0] == "preload") preload = double.Parse(parts[1], CultureInfo.InvariantCulture);
            if (parts[0] == "load") load = double.Parse(parts[1], CultureInfo.InvariantCulture);
            if (parts[0] == "jitted") jitted = double.Parse(parts[1], CultureInfo.InvariantCulture);
            if (parts[0] == "jit_ms") jitMs = double.Parse(parts[1], CultureInfo.InvariantCulture);
        }
        // A missing load line counts as failure even with exit code 0; both captured streams go
        // into the message, since the child's console is not visible.
        if (child.ExitCode != 0 || load < 0)
        {
            Console.Error.WriteLine($"load bench: the first-load process ({mode}) failed: {text}{err}");
            return null;
        }
        return (preload, load, jitted, jitMs);
    }

    /// <summary>
    /// In a fresh process, as the game starts: the content installed, the splash loaded and run a
    /// frame while Level1 is read ahead on the worker ("ahead"; "splash": not read ahead; "cold":
    /// no splash either); then the first Level1 load, timed.
    /// </summary>
    private static int FirstLevel1Load(string mode)
    {
        bool ahead = mode == "ahead";
        // No file and no console: log lines on standard output would mix with the figures the
        // parent parses.
        var log = new GutRush.Engine.Services.Log(filePath: null, console: false);
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = 1,
            Log = log,
            Preferences = new GutRush.Engine.Services.Preferences(null, log),
            DataFolder = Path.Combine(Path.GetTempPath(), "gutrush-loadbench-first"),
        });
        var source = new ContentSceneSource(GutRush.Desktop.Host.ContentLocator.FindContentRoot(), typeof(Runtime).Assembly, typeof(GutRush.Game.Core.GameManager).Assembly);
        if (!source.Install(runtime)) return 1;
        // Started before the read-ahead is requested, so the preload figure runs from the request
        // to the end of the wait below. The splash load and its one frame fall inside it: if the
        // worker finishes sooner than they do, the figure shows their time and not the worker's.
        var sw = Stopwatch.StartNew();
        if (ahead) source.PrepareAhead(new[] { "Level1" });
        if (mode != "cold")
        {
            // The first entry of the build list is taken as the splash; loading it also warms code
            // that Level1 needs, which is the difference between the splash and cold modes.
            if (!runtime.Scenes.LoadNow(runtime.Scenes.BuildList[0].Name)) return 1;
            runtime.Step(1f / 60f);
        }
        if (ahead)
        {
            // Waiting here keeps the rest of the read-ahead out of the timed load, which then
            // starts with the preparation complete.
            source.WhenPrepared().Wait();
            Console.WriteLine($"preload {sw.Elapsed.TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture)}");
        }
        sw.Restart();
        // Both compiler counters run for the whole process, so baselines are taken just before the
        // load and subtracted afterwards.
        long jitted = System.Runtime.JitInfo.GetCompiledMethodCount();
        var jitTime = System.Runtime.JitInfo.GetCompilationTime();
        bool ok = runtime.Scenes.LoadNow("Level1");
        // Read before anything is printed, so console output is not part of the load time.
        double ms = sw.Elapsed.TotalMilliseconds;
        if (!ok) return 1;
        Console.WriteLine($"load {ms.ToString("0.0", CultureInfo.InvariantCulture)}");
        // What the precompiled code did not cover: methods compiled during the load, and their time.
        Console.WriteLine($"jitted {System.Runtime.JitInfo.GetCompiledMethodCount() - jitted}");
        Console.WriteLine($"jit_ms {(System.Runtime.JitInfo.GetCompilationTime() - jitTime).TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture)}");
        return 0;
    }

    /// <summary>
    /// Builds the content folder, loads the scene once as a check, warms up, then measures. The
    /// iteration count comes from the second argument, or is 30 if that is absent or not a number.
    /// </summary>
    private static int Generated(string[] args)
    {
        int iterations = args.Length > 1 && int.TryParse(args[1], out var n) ? n : 30;
        // The process id keeps two benches running at once out of each other's files.
        var root = Path.Combine(Path.GetTempPath(), "gutrush-loadbench-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(root, "sprites"));
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        // Scene refers to these files with i % 8, so the count here and the divisor there have to
        // agree.
        for (int i = 0; i < 8; i++)
            File.WriteAllText(Path.Combine(root, "sprites", $"s{i}.svg"), $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{64 + i}\" height=\"64\"><rect width=\"10\" height=\"10\"/></svg>");
        File.WriteAllText(Path.Combine(root, "templates", "Icon.json"), Template());
        var text = Scene();

        // The three types are registered directly instead of by scanning an assembly; this is how
        // names such as BenchMover in the text find their class.
        var registry = new ComponentRegistry(Array.Empty<System.Reflection.Assembly>(), new[] { typeof(BenchMover), typeof(BenchView), typeof(BenchLink) });
        var loader = new ContentLoader(root, registry);

        var first = loader.LoadSceneText("scenes/Bench.scene.json", text);
        if (!first.Ok)
        {
            foreach (var e in first.Errors.Take(20)) Console.WriteLine(e);
            return 1;
        }
        Console.WriteLine($"scene: {first.ObjectCount} objects, {first.ComponentCount} components, {first.EventEntryCount - TemplateEntries} event entries (+{TemplateEntries} in the template), {first.AssetCount} assets, {text.Length / 1024} KiB of text");

        // With the checked load above, this makes four loads before measuring, so first-use
        // compilation and asset reads weigh less on the figures.
        for (int i = 0; i < 3; i++) loader.LoadSceneText("scenes/Bench.scene.json", text);
        var times = new double[iterations];
        var allocs = new double[iterations];
        for (int i = 0; i < iterations; i++)
        {
            // The byte counter covers this thread only, and is read outside the stopwatch's span
            // so that reading it costs no measured time.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            var scene = loader.LoadSceneText("scenes/Bench.scene.json", text);
            sw.Stop();
            allocs[i] = (GC.GetAllocatedBytesForCurrentThread() - before) / (1024.0 * 1024.0);
            times[i] = sw.Elapsed.TotalMilliseconds;
            if (!scene.Ok) return 1;
        }
        // The arrays are sorted separately, so the same index no longer means the same load. With
        // 30 iterations the median is element 15, the upper of the two middle values.
        Array.Sort(times);
        Array.Sort(allocs);
        Console.WriteLine($"scene_load_ms_min: {times[0].ToString("0.00", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"scene_load_ms_max: {times[^1].ToString("0.00", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"scene_load_ms_median: {times[iterations / 2].ToString("0.00", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"scene_load_alloc_mb: {allocs[iterations / 2].ToString("0.00", CultureInfo.InvariantCulture)}");
        // Has to run before the folder is deleted, since it writes its template chain under the
        // same root.
        WideAndDeep(root);
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        return 0;
    }

    /// <summary>
    /// Has to equal the number of onUse entries in the template text below. Generated subtracts it
    /// from the loader's total to report the scene's own entries apart.
    /// </summary>
    private const int TemplateEntries = 1;

    /// <summary>A placed icon: root and child, three components, a reference and an event list inside.</summary>
    private static string Template() => """
        {
          "name": "Icon",
          "id": "root",
          "components": [
            { "type": "BenchView", "fields": { "sprite": "sprites/s0.svg", "size": [1, 1], "order": 5 } },
            { "type": "BenchLink", "fields": { "other": "Icon/Pic", "onUse": [ { "target": "Icon/Pic", "op": "SetActive", "arg": false } ] } },
          ],
          "children": [ { "name": "Pic", "position": [0, 1], "components": [ { "type": "BenchMover", "fields": { "speed": 1 } } ] } ],
        }
        """;

    /// <summary>
    /// Writes the scene as text, with a comment line and trailing commas that the parser has to
    /// accept. The text depends only on the constants, so every run loads the same input.
    /// </summary>
    private static string Scene()
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append("// generated\n{\n  \"objects\": [\n");
        // With the present constants, 1000 - 2 * 100 leaves 800 plain objects, and 3000 - 300
        // leaves 2700 components for them: 3 each, with 300 over. The first 300 objects therefore
        // get 4.
        int plain = Objects - Placements * 2;
        int placedComponents = Placements * 3;
        int perPlain = (Components - placedComponents) / plain;
        int extra = (Components - placedComponents) - perPlain * plain;
        int entriesLeft = Entries;
        for (int i = 0; i < plain; i++)
        {
            // Used only for the z coordinate, which cycles from 0 to 0.9.
            int parentless = i % 10;
            sb.Append("    {\n");
            sb.Append(inv, $"      \"name\": \"Объект_{i}\", \"id\": \"o{i}\", \"tag\": \"{(i % 7 == 0 ? "enemy" : "Untagged")}\",\n");
            sb.Append(inv, $"      \"position\": [{(i * 0.5f).ToString(inv)}, {(i % 13).ToString(inv)}, {(parentless * 0.1f).ToString(inv)}], \"rotation\": {i % 360}, \"scale\": [1, 1],\n");
            sb.Append("      \"components\": [\n");
            int count = perPlain + (i < extra ? 1 : 0);
            for (int c = 0; c < count; c++)
            {
                // Three components give one of each type, and a fourth is a second BenchMover.
                // Every plain object needs at least three, because the links below expect a
                // BenchMover and a BenchLink on their targets.
                switch (c % 3)
                {
                    case 0:
                        sb.Append(inv, $"        {{ \"type\": \"BenchMover\", \"fields\": {{ \"speed\": {(i * 0.01).ToString(inv)}, \"target\": [{i}, 2, 0], \"tint\": \"#FFAA00\", \"label\": \"метка {i}\", \"kind\": \"{(BenchKind)(i % 4)}\", \"steps\": [1, 2, 3] }} }},\n");
                        break;
                    case 1:
                        sb.Append(inv, $"        {{ \"type\": \"BenchView\", \"fields\": {{ \"sprite\": \"sprites/s{i % 8}.svg\", \"size\": [2, 1], \"flipX\": {(i % 2 == 0 ? "true" : "false")}, \"order\": {i % 20} }} }},\n");
                        break;
                    default:
                        // The modulo wraps the ids so that the last objects point back to the
                        // first: object 799 has o0 as its other. Most references point forward, to
                        // objects that come later in the text.
                        sb.Append(inv, $"        {{ \"type\": \"BenchLink\", \"fields\": {{ \"other\": \"o{(i + 1) % plain}\", \"mover\": \"o{(i + 7) % plain}\", \"anchor\": \"o{(i + 3) % plain}\", \"prefab\": {{\"template\": \"templates/Icon.json\"}}");
                        // Two entries go to each link until they run out, so 500 entries fall on
                        // objects 0 to 249 and later links have no event list. Even objects call
                        // Count with 3, odd ones Say with a string, to match the parameter types.
                        if (entriesLeft > 0)
                        {
                            sb.Append(", \"onUse\": [");
                            sb.Append(inv, $" {{ \"target\": \"o{(i + 2) % plain}\", \"op\": \"SetActive\", \"arg\": true }},");
                            sb.Append(inv, $" {{ \"target\": {{\"ref\": \"o{(i + 5) % plain}\", \"component\": \"BenchLink\"}}, \"op\": \"{(i % 2 == 0 ? "Count" : "Say")}\", \"arg\": {(i % 2 == 0 ? "3" : "\"hi\"")} }} ]");
                            entriesLeft -= 2;
                        }
                        sb.Append(" } },\n");
                        break;
                }
            }
            sb.Append("      ],\n    },\n");
        }
        // Each placement overrides a value on the template's child and a reference on its root.
        // The id o{p} exists as long as there are no more placements than plain objects.
        for (int p = 0; p < Placements; p++)
            sb.Append(inv, $"    {{ \"template\": \"templates/Icon.json\", \"name\": \"Icon_{p}\", \"position\": [{p}, 0], \"overrides\": {{ \"Pic:BenchMover.speed\": {p}, \":BenchLink.prefab\": {{\"ref\": \"o{p}\"}} }} }},\n");
        sb.Append("  ],\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// The worst files the size cap lets in: one object of members up to 16 MiB with a repeated name at its end,
    /// and a chain of templates as deep as they may nest; each read the way the game reads it.
    /// </summary>
    private static void WideAndDeep(string root)
    {
        var sb = new StringBuilder("{");
        // The 64 characters kept free leave room for the last member and the closing text, so the
        // result stays under the cap. The text is plain ASCII, so characters and bytes count the
        // same.
        int members = 0;
        while (sb.Length < ContentPaths.MaxFileBytes - 64) sb.Append("\"m").Append(members++).Append("\": 1,\n");
        // Repeats the name m7 from near the start. Being last, the duplicate can only be found
        // after all the other members have been read.
        sb.Append("\"m7\": 2}");
        var wide = sb.ToString();
        var sw = Stopwatch.StartNew();
        var doc = JsonParser.Parse("wide.json", wide);
        Console.WriteLine($"wide_object_members: {members}, rejected: {doc.Error != null}");
        Console.WriteLine($"wide_object_parse_ms: {sw.Elapsed.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture)}");
        var arr = new StringBuilder("[");
        while (arr.Length < ContentPaths.MaxFileBytes - 64) arr.Append("\"m1234567\",\n");
        arr.Append("1]");
        sw.Restart();
        JsonParser.Parse("wide.json", arr.ToString());
        Console.WriteLine($"wide_array_parse_ms: {sw.Elapsed.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture)}");

        var dir = Path.Combine(root, "templates", "chain");
        Directory.CreateDirectory(dir);
        // Each file places the next one as its child and the last has none, so the chain is
        // exactly MaxTemplateDepth files long.
        for (int i = 0; i < ContentLoader.MaxTemplateDepth; i++)
        {
            var child = i + 1 < ContentLoader.MaxTemplateDepth ? $", \"children\": [ {{ \"template\": \"templates/chain/c{i + 1}.json\" }} ]" : "";
            File.WriteAllText(Path.Combine(dir, $"c{i}.json"), $"{{ \"name\": \"C{i}\"{child} }}");
        }

        // A new loader with no component types is enough, as the chain's templates contain only
        // names and children.
        var loader = new ContentLoader(root, new ComponentRegistry(Array.Empty<System.Reflection.Assembly>(), Array.Empty<Type>()), new AssetCache(root));
        const string scene = "{ \"objects\": [ { \"template\": \"templates/chain/c0.json\" } ] }";
        // An untimed first load, so that the timed one below does not include first-use work.
        loader.LoadSceneText("scenes/chain.scene.json", scene);
        sw.Restart();
        var chained = loader.LoadSceneText("scenes/chain.scene.json", scene);
        Console.WriteLine($"template_chain_{ContentLoader.MaxTemplateDepth}_load_ms: {sw.Elapsed.TotalMilliseconds.ToString("0.00", CultureInfo.InvariantCulture)} ({chained.ObjectCount} objects, ok: {chained.Ok})");
    }
}
