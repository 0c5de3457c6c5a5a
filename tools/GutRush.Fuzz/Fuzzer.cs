/*
 * Breaks copies of the game's files on purpose and judges how the engine's readers take them.
 * Fuzzer.Run copies the content to a temporary folder, collects good files by kind, then draws a
 * kind, a file and a mutation for each mutant and hands them to Try. Try puts the broken input in
 * place, runs its reader on a task with a time limit, turns the Result into an Outcome and cleans
 * up. FuzzTable adds up the outcomes, and findings are saved to a folder. Mutants must run one at
 * a time, since they share the work folder and pending.txt.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using GutRush.Engine;
using GutRush.Engine.Content;
using GutRush.Engine.Services;
using GutRush.Playthrough;

namespace GutRush.Fuzz;

/// <summary>
/// The caller must set both folder paths before Run, which passes them straight to file calls.
/// </summary>
public sealed class FuzzOptions
{
    public int Count = 1000;
    public int Seed = 1;
    public string ContentRoot = "";
    /// <summary>Where the files of crashes, hangs and wrong successes are kept.</summary>
    public string Findings = "";
    /// <summary>Longer than this is a hang.</summary>
    public double TimeoutSeconds = 20;

    /// <summary>The repository's content folder above the running program.</summary>
    public static string FindContent()
    {
        // Climbs from the program's folder until one holds the solution file. With the program in
        // /repo/tools/x/bin and the solution in /repo, the answer is /repo/content. Parent is null
        // at the top of the drive, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "GutRush.sln"))) return Path.Combine(dir.FullName, "content");
        }

        // No solution file above the program: falls back to the current directory, without
        // checking that the folder is there.
        return Path.Combine(Directory.GetCurrentDirectory(), "content");
    }
}

/// <summary>
/// The order is a contract: FuzzTable uses the number of each value as a column index, and Print's
/// headings follow the same order. A new value also needs a longer row in Add, a wider range in
/// Print and a new column in Row.
/// </summary>
public enum Outcome { CleanError, Accepted, Crash, Hang, WrongSuccess }

/// <summary>What a run found, by kind of file.</summary>
public sealed class FuzzTable
{
    /// <summary>
    /// One row of five counters per kind, indexed by Outcome. Ordinal sorting keeps the printed
    /// order the same on any culture.
    /// </summary>
    public readonly SortedDictionary<string, int[]> ByKind = new(StringComparer.Ordinal);
    public readonly List<string> Kept = [];
    public double Seconds;

    public int Count(Outcome o) => ByKind.Values.Sum(r => r[(int)o]);
    /// <summary>
    /// Add raises exactly one counter per mutant, so the sum of all cells is the number of mutants.
    /// </summary>
    public int Tried => ByKind.Values.Sum(r => r.Sum());
    /// <summary>
    /// The same three outcomes for which Run keeps a file.
    /// </summary>
    public int Bad => Count(Outcome.Crash) + Count(Outcome.Hang) + Count(Outcome.WrongSuccess);

    public void Add(string kind, Outcome o)
    {
        // A kind gets its row on its first mutant, so kinds that were not drawn are missing from
        // the table rather than shown as zeros.
        if (!ByKind.TryGetValue(kind, out var row)) ByKind[kind] = row = new int[5];
        row[(int)o]++;
    }

    public void Print(TextWriter w)
    {
        // The column widths here must match those in Row, or the headings drift away from the
        // numbers.
        w.WriteLine($"{"kind",-12} {"tried",7} {"clean errors",13} {"accepted",9} {"crashes",8} {"hangs",6} {"wrong successes",16}");
        foreach (var (kind, r) in ByKind) Row(w, kind, r);
        // Builds the total row by summing each outcome over the kinds, in enum order, so Row can
        // print it like any other.
        Row(w, "all", [.. Enumerable.Range(0, 5).Select(i => Count((Outcome)i))]);
        w.WriteLine($"{Seconds:0.0} s");
        foreach (var k in Kept) w.WriteLine($"kept: {k}");
    }

    private static void Row(TextWriter w, string kind, int[] r) =>
        w.WriteLine($"{kind,-12} {r.Sum(),7} {r[0],13} {r[1],9} {r[2],8} {r[3],6} {r[4],16}");
}

/// <summary>
/// Mutants of every kind of file the game reads (level data, preferences, the locale file, walkthroughs),
/// special files in their place, long template chains and wide objects. Each must end in an error with its
/// place or a clean load; a crash, a hang or a broken file taken as good is a finding, and its file is kept.
/// </summary>
public static class Fuzzer
{
    /// <summary>
    /// The names are visible outside the code: they label the table rows and start the names of
    /// kept files.
    /// </summary>
    private enum Kind { Scene, Template, Clip, Controller, Mixer, Sidecar, BuildList, Preferences, Locale, Walkthrough }

    /// <summary>
    /// The place a walkthrough error must carry: line, column, then a JSON path. "a.json:3:7:
    /// $.steps" matches; a message without numbers or without the $ does not.
    /// </summary>
    private static readonly Regex WalkthroughError = new(@":\d+:\d+: \$", RegexOptions.Compiled);

    /// <summary>
    /// What one reading gave. Clean false means a crash whatever the errors say; Clean with errors
    /// is a clean error; Clean without errors is an accepted file, or a wrong success if the mutant
    /// had to fail.
    /// </summary>
    private sealed record Result(List<string> Errors, bool Clean, string Note = "");

    private sealed class Work(string root, ComponentRegistry registry)
    {
        public string Root { get; } = root;
        public ComponentRegistry Registry { get; } = registry;
        /// <summary>
        /// One loader for the whole run. It serves scene mutants only, which are passed as text and
        /// so need no file changed on disk.
        /// </summary>
        public ContentLoader Shared { get; } = new(root, registry, new AssetCache(root));
        /// <summary>
        /// A new loader with a new cache on each call, so nothing held from an earlier mutant can
        /// answer for a file that has since changed on disk.
        /// </summary>
        public ContentLoader Fresh() => new(Root, Registry, new AssetCache(Root));
        /// <summary>
        /// A sibling of the content folder that stands in for the player's own files. Run creates
        /// it before the first mutant.
        /// </summary>
        public string Data => Path.Combine(Root, "..", "data");

        // A bare scene to play walkthroughs on: they must run whatever they ask of it, a hero or not.
        public Runtime Stage()
        {
            var run = new GutRush.Engine.Headless.HeadlessRunner { FailOnError = false };
            run.Scene("Fuzz", () => [new SceneObject("Floor")]);
            return run.Runtime;
        }
    }

    /// <summary>
    /// Returns the full table even when there are findings; it is up to the caller to look at Bad.
    /// Progress is written once per 500 mutants.
    /// </summary>
    public static FuzzTable Run(FuzzOptions o, TextWriter progress)
    {
        var clock = Stopwatch.StartNew();
        var table = new FuzzTable();
        Directory.CreateDirectory(o.Findings);
        // The process id and the GUID keep runs going on at the same time out of each other's
        // folders.
        var top = Path.Combine(Path.GetTempPath(), $"gutrush-fuzz-work-{Environment.ProcessId}-{Guid.NewGuid():N}");
        var root = Path.Combine(top, "content");
        // Try overwrites and deletes files in place, so it must work on a copy and not on the
        // given content folder.
        CopyFolder(o.ContentRoot, root);
        Directory.CreateDirectory(Path.Combine(top, "data"));
        // Beside the content folder, not in it: links made by MakeSpecial point here to leave the
        // content root, and the folder still goes when top is deleted.
        var outside = Path.Combine(top, "outside");
        Directory.CreateDirectory(outside);
        var work = new Work(root, new ComponentRegistry(GameContent.ComponentAssemblies));
        var sources = Sources(root);
        var kinds = sources.Keys.ToArray();
        try
        {
            for (int i = 0; i < o.Count; i++)
            {
                // Each mutant has its own seed, so one finding can be made again alone.
                var rng = new Random(HashCode.Combine(o.Seed, i, 0x6A7));
                // The kind is drawn before the file, so a kind with a single file, such as the
                // build list, comes up as often as one with hundreds.
                var kind = kinds[rng.Next(kinds.Length)];
                var (file, original) = sources[kind][rng.Next(sources[kind].Count)];
                // The same generator goes on into Try, so adding or moving a draw changes what
                // follows it within this mutant.
                var mutation = PickMutation(kind, rng);
                string name = $"{kind}-{o.Seed}-{i}";
                string pending = Path.Combine(o.Findings, "pending.txt");
                var (outcome, text, note) = Try(work, kind, file, original, mutation, rng, outside, o.TimeoutSeconds, pending, name);
                table.Add(kind.ToString(), outcome);
                if (outcome is Outcome.Crash or Outcome.Hang or Outcome.WrongSuccess)
                {
                    // Only the last extension is taken: mutant 42 of seed 1 from
                    // scenes/a.scene.json that crashes is kept as Scene-1-42-Crash.json. For
                    // special files and chains the content is just the description in brackets.
                    var kept = Path.Combine(o.Findings, $"{name}-{outcome}{Path.GetExtension(file)}");
                    File.WriteAllText(kept, text);
                    File.WriteAllText(kept + ".txt", $"{kind} {file} {mutation} -> {outcome}\n{note}\n");
                    table.Kept.Add(kept);
                }

                // After a hang the pending file stays until the next mutant overwrites it; in the
                // other cases the mutant is settled and the file is no longer needed.
                if (outcome != Outcome.Hang) File.Delete(pending);
                if ((i + 1) % 500 == 0) progress.WriteLine($"{i + 1} mutants, {clock.Elapsed.TotalSeconds:0} s");
            }
        }
        finally
        {
            // Clean-up is best effort: a reader that still hangs may hold a file open, and that
            // must not replace the table or hide an exception from the loop.
            try { Directory.Delete(top, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }

        table.Seconds = clock.Elapsed.TotalSeconds;
        return table;
    }

    private static Mutation PickMutation(Kind kind, Random rng)
    {
        // Odds in percent: 6 special file, 3 deep nesting, 85 the common list. Rolls 9 to 11 give
        // a wide object, and rolls 6 to 8 a template chain for templates only; for other kinds
        // they fall through to the wide object. So roll 7 is Chain for a template and WideObject
        // for a scene.
        int roll = rng.Next(100);
        if (roll < 6) return Mutation.SpecialFile;
        if (roll < 9 && kind == Kind.Template) return Mutation.Chain;
        if (roll < 12) return Mutation.WideObject;
        if (roll < 15) return Mutation.DeepNesting;
        // Entries listed twice are drawn twice as often: Noise, HugeNumber and TypeSwap have 2
        // chances in 9 each, the others 1 in 9.
        var common = new[] { Mutation.Truncate, Mutation.Noise, Mutation.Noise, Mutation.UnknownMember, Mutation.DuplicateMember, Mutation.HugeNumber, Mutation.HugeNumber, Mutation.TypeSwap, Mutation.TypeSwap };
        return common[rng.Next(common.Length)];
    }

    // Readers that refuse what they do not know: an unknown member anywhere is an error.
    private static bool Strict(Kind k) => k is not (Kind.Preferences or Kind.Locale);

    /// <summary>
    /// Each branch sets up four things: the text to keep, whether acceptance would be wrong, the
    /// reading to run and the cleanup that undoes the set-up. The shared tail then runs and judges
    /// them alike.
    /// </summary>
    private static (Outcome, string Text, string Note) Try(Work work, Kind kind, string file, string original, Mutation mutation, Random rng,
        string outside, double timeout, string pending, string name)
    {
        string text = "";
        bool mustFail;
        Func<Result> run;
        Action cleanup = () => { };
        string full = Path.Combine(work.Root, file);
        if (mutation == Mutation.SpecialFile)
        {
            text = $"(special file in place of {file})";
            mustFail = true;
            // Where the reader will look. A scene gets a name of its own, which Read loads as
            // "Fuzz"; the other content kinds have their good file replaced, so cleanup must write
            // it back.
            string target = kind switch
            {
                Kind.Preferences => Path.Combine(work.Data, "prefs.json"),
                Kind.Locale => Path.Combine(work.Data, "Locale.poop"),
                Kind.Scene => Path.Combine(work.Root, "scenes", "Fuzz.scene.json"),
                _ => full,
            };
            // The returned description is more than a label: the check below recognises a link out
            // of the folder by its first words, so the two texts must change together.
            text = MakeSpecial(target, original, outside, rng);
            // Only content must stay inside its folder; a walkthrough or the player's own files may live anywhere.
            if (text.StartsWith("(a link out", StringComparison.Ordinal))
                mustFail = kind is not (Kind.Walkthrough or Kind.Preferences or Kind.Locale);
            run = () => Read(work, kind, file, target, specialScene: true);
            cleanup = () =>
            {
                // The special file must go before the good text is written back; writing first
                // would go through the link or into the FIFO.
                Remove(target);
                if (kind is not (Kind.Preferences or Kind.Locale or Kind.Scene)) File.WriteAllText(full, original);
            };
        }
        else if (mutation == Mutation.Chain)
        {
            // Lengths on both sides of the limit, from well below to far past it, so an error one
            // step off shows as well as a failure on very long chains.
            int length = new[] { 40, 64, 65, 300, 3000 }[rng.Next(5)];
            mustFail = length > ContentLoader.MaxTemplateDepth;
            var dir = Path.Combine(work.Root, "templates", "fuzzchain");
            Directory.CreateDirectory(dir);
            for (int k = 0; k < length; k++)
            {
                // Each file names the next as its only child and the last has none: length 40
                // gives c0.json to c39.json, with c38 pointing to c39.
                var child = k + 1 < length ? $", \"children\": [ {{ \"template\": \"templates/fuzzchain/c{k + 1}.json\" }} ]" : "";
                File.WriteAllText(Path.Combine(dir, $"c{k}.json"), $"{{ \"name\": \"C{k}\"{child} }}");
            }

            text = $"(a chain of {length} templates)";
            // The scene itself is valid and refers only to c0, so an error can come only from
            // following the chain.
            run = () => Collect(work.Fresh().LoadSceneText("scenes/Fuzz.scene.json", "{ \"objects\": [ { \"template\": \"templates/fuzzchain/c0.json\" } ] }").Errors);
            cleanup = () => Directory.Delete(dir, recursive: true);
        }
        else
        {
            text = Mutator.Apply(mutation, original, rng, out mustFail);
            // The mutator judges by JSON alone; here its verdict is relaxed for readers that
            // ignore members they do not know.
            if (mutation == Mutation.UnknownMember && !Strict(kind)) mustFail = false;
            // The locale file is the platform serializer's: a repeated member is its last value there, as documented.
            if (mutation is Mutation.DuplicateMember or Mutation.WideObject && kind == Kind.Locale) mustFail = false;
            string target = kind switch
            {
                Kind.Preferences => Path.Combine(work.Data, "prefs.json"),
                Kind.Locale => Path.Combine(work.Data, "Locale.poop"),
                _ => full,
            };
            // Scene mutants skip the disk and are parsed from memory under their own file name.
            // The rest are read by path, so the text has to be in place first.
            if (kind != Kind.Scene) File.WriteAllText(target, text);
            string mutant = text;
            run = kind == Kind.Scene
                ? () => Collect(work.Shared.LoadSceneText(file, mutant).Errors)
                : () => Read(work, kind, file, target, specialScene: false);
            // Later mutants may load this same file as a dependency, so the good text must be back
            // before the next one. Preferences and locale have no file in the content and are just
            // removed.
            cleanup = () =>
            {
                if (kind is Kind.Preferences or Kind.Locale) Remove(target);
                else if (kind != Kind.Scene) File.WriteAllText(full, original);
            };
        }

        // Written before the run: a fault that ends the process still leaves its file behind.
        File.WriteAllText(pending, $"{name} {kind} {file} {mutation}\n{text}");
        // Runs on a pool thread so that the wait can be limited. Passing the limit ends the wait,
        // not the task.
        var task = Task.Run(run);
        Outcome outcome;
        string note;
        try
        {
            // Wait rethrows a reader's exception as an AggregateException, which the catch below
            // counts as a crash. Returning from here still runs the finally block.
            if (!task.Wait(TimeSpan.FromSeconds(timeout)))
            {
                outcome = Outcome.Hang;
                note = $"no answer within {timeout} s";
                return (outcome, text, note);
            }

            var result = task.Result;
            note = string.Join("\n", result.Errors.Take(20)) + result.Note;
            // The order matters: an error without a proper place is a crash even if the file had
            // to fail, and mustFail counts only when there were no errors at all.
            outcome = !result.Clean ? Outcome.Crash
                : result.Errors.Count > 0 ? Outcome.CleanError
                : mustFail ? Outcome.WrongSuccess
                : Outcome.Accepted;
        }
        catch (AggregateException e)
        {
            outcome = Outcome.Crash;
            note = e.InnerException?.ToString() ?? e.ToString();
        }
        finally
        {
            // Also after a hang: a reader stuck on a FIFO keeps waiting, the file goes.
            cleanup();
        }

        return (outcome, text, note);
    }

    /// <summary>
    /// Sends a file to the reader the game uses for its kind and reduces the answer to a Result.
    /// Exceptions are left to pass through, since Try counts them as crashes.
    /// </summary>
    private static Result Read(Work work, Kind kind, string file, string target, bool specialScene)
    {
        switch (kind)
        {
            case Kind.Scene:
                return Collect(work.Fresh().LoadScene(specialScene ? "Fuzz" : Path.GetFileName(file)[..^".scene.json".Length]).Errors);
            case Kind.Template:
                return Collect(work.Fresh().LoadTemplate(file).Errors);
            case Kind.BuildList:
                return Collect(work.Fresh().ReadBuildList().Errors);
            case Kind.Clip or Kind.Controller or Kind.Mixer or Kind.Sidecar:
                {
                    var loader = work.Fresh();
                    string readerKind = kind switch { Kind.Clip => "animation", Kind.Controller => "controller", Kind.Mixer => "mixer", _ => "sprite" };
                    // A sidecar is reached through its picture, so the sprite is what gets loaded:
                    // sprites/a.sprite.json becomes sprites/a.svg.
                    string asset = kind == Kind.Sidecar ? file[..^".sprite.json".Length] + ".svg" : file;
                    loader.Assets.Get(loader.Assets.ReaderForKind(readerKind)!, asset, out var errors, out var failure, work.Registry);
                    var all = errors.ToList();
                    // A failure of the whole asset comes as plain text, so it is given the place
                    // 1:1 and path $ and goes through the same check as the other errors.
                    if (failure.Length > 0) all.Add(new ContentError(asset, 1, 1, "$", failure));
                    return Collect(all);
                }
            case Kind.Walkthrough:
                {
                    if (WalkthroughFile.Read(target, out var errors) is not { } script)
                    {
                        return new Result(errors, errors.All(e => WalkthroughError.IsMatch(e) && !e.Contains("failed:", StringComparison.Ordinal)));
                    }

                    // A file that passes the check plays: on a scene of nothing, every step to its end or its deadline.
                    var output = new StringWriter();
                    int code = WalkthroughRunner.Run(work.Stage(), script, output);
                    // These three exit codes are proper answers and return no errors, so the
                    // mutant counts as accepted, or as a wrong success if it had to fail. Any
                    // other code is a crash, with the runner's output as its note.
                    bool clean = code is 0 or WalkthroughRunner.NotAsWritten or WalkthroughRunner.BadFile;
                    return new Result(clean ? [] : [output.ToString()], clean, $"{script.Steps.Count} steps, exit {code}");
                }
            case Kind.Preferences:
                {
                    var log = new Log(null, console: false);
                    // Must be taken before Preferences is created, which may move the file aside.
                    var before = SafeFile.Kind(target);
                    var prefs = new Preferences(target, log);
                    // Changing a value and saving forces a write, the moment at which an
                    // unreadable file could be overwritten.
                    prefs.SetInt("fuzz", 1);
                    prefs.Save();
                    var problems = log.Recent.Where(l => l.Level != LogLevel.Info).Select(l => l.Text).ToList();
                    bool unreadable = problems.Any(p => p.Contains("could not be read", StringComparison.Ordinal));
                    // Nothing lost: an unreadable file is kept aside or left where it was.
                    bool kept = !unreadable || before == FileKind.Missing || prefs.KeepsFileUntouched ||
                                Directory.GetFiles(Path.GetDirectoryName(target)!, Path.GetFileName(target) + ".bad-*").Length > 0 ||
                                Directory.GetDirectories(Path.GetDirectoryName(target)!, Path.GetFileName(target) + ".bad-*").Length > 0;
                    // A lost file makes the result unclean, so Try reports it as a crash. Problems
                    // other than an unreadable file are not passed on.
                    return new Result(unreadable ? problems : [], kept, kept ? "" : "the unreadable file was lost");
                }
            default:
                {
                    // The player's locale file, read as the translator reads it: a bounded regular file, then its parser.
                    if (!SafeFile.TryReadText(target, GutRush.Game.Localization.Translator.MaxFileBytes, out var text, out var why)) return new Result([why], true);
                    // Both answers are clean because these errors carry no place to check; for
                    // this kind only an exception counts as a crash.
                    return GutRush.Game.Localization.Translator.TryParse(text, out _, out var problem) ? new Result([], true) : new Result([problem], true);
                }
        }
    }

    private static Result Collect(IEnumerable<ContentError> errors)
    {
        var list = errors.ToList();
        // Lines and columns count from 1, so a zero means the reader lost the place. A message
        // containing "failed:" is unclean even with a good place.
        bool clean = list.All(e => e.Line >= 1 && e.Column >= 1 && e.JsonPath.StartsWith('$') && e.File.Length > 0 &&
                                   !e.Message.Contains("failed:", StringComparison.Ordinal));
        return new Result(list.Select(e => e.ToString()).ToList(), clean);
    }

    /// <summary>A FIFO, a link to a device, a folder, or a link out of the content folder, at <paramref name="target"/>.</summary>
    private static string MakeSpecial(string target, string original, string outside, Random rng)
    {
        // The name must be free first: neither a link nor a folder can be created over an existing
        // file.
        Remove(target);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        switch (rng.Next(4))
        {
            case 0 when OperatingSystem.IsLinux():
                // Waits for mkfifo to end, so the FIFO exists before the reader starts. On other
                // systems this roll falls to the default case.
                using (var p = Process.Start("mkfifo", target)) p.WaitForExit();
                return "(a FIFO)";
            case 1:
                // The device never reaches an end, so a reader without a size limit or a check of
                // the file's type would run until the timeout or out of memory.
                File.CreateSymbolicLink(target, "/dev/zero");
                return "(a link to /dev/zero)";
            case 2:
                Directory.CreateDirectory(target);
                return "(a folder)";
            default:
                // The good file itself, but outside: following the link would load it as if it were content.
                var copy = Path.Combine(outside, Guid.NewGuid().ToString("N") + Path.GetExtension(target));
                File.WriteAllText(copy, original);
                File.CreateSymbolicLink(target, copy);
                return $"(a link out of the folder, to {copy})";
        }
    }

    private static void Remove(string path)
    {
        // Only a real folder is deleted with its contents; a link to one is removed as a link,
        // which leaves its target alone. The parent folder must exist, or the listing below
        // throws.
        if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget == null) Directory.Delete(path, recursive: true);
        else if (File.Exists(path) || new FileInfo(path).LinkTarget != null || SafeFile.Kind(path) != FileKind.Missing) File.Delete(path);
        // Also takes copies set aside under longer names, such as prefs.json.bad-1. One left
        // behind would make the next preferences mutant look kept when its file was lost.
        foreach (var leftover in Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".*"))
        {
            if (Directory.Exists(leftover) && new DirectoryInfo(leftover).LinkTarget == null) Directory.Delete(leftover, recursive: true);
            else File.Delete(leftover);
        }
    }

    /// <summary>
    /// Reads the good texts into memory once, from the work copy. Try both mutates them and
    /// restores files from them, so they must be read before the first mutant.
    /// </summary>
    private static Dictionary<Kind, List<(string File, string Text)>> Sources(string root)
    {
        var found = new Dictionary<Kind, List<(string, string)>>();
        void Add(Kind k, string folder, string pattern)
        {
            var dir = Path.Combine(root, folder);
            // A kind without a folder or files gets no entry, so Run cannot draw it.
            if (!Directory.Exists(dir)) return;
            // Sorted, because the file system may list files in any order and Run picks them by
            // index.
            var files = Directory.GetFiles(dir, pattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal)
                .Select(f => (Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllText(f))).ToList();
            if (files.Count > 0) found[k] = files;
        }

        Add(Kind.Scene, "scenes", "*.scene.json");
        Add(Kind.Template, "templates", "*.json");
        Add(Kind.Clip, "animations", "*.clip.json");
        Add(Kind.Controller, "animations", "*.controller.json");
        Add(Kind.Mixer, "audio", "*.mixer.json");
        Add(Kind.Sidecar, "sprites", "*.sprite.json");
        // At least one walkthrough file must exist, since the built-in shapes below are appended
        // to the list made here.
        Add(Kind.Walkthrough, "walkthroughs", "*.json");
        // Shapes that once passed the check and then broke the runner's second, stricter reading.
        found[Kind.Walkthrough].AddRange(
        [
            ("walkthroughs/fuzz-deep.json", "{ \"steps\": [ { \"do\": \"wait\", \"seconds\": 1 } ], \"prefs\": " + new string('[', 64) + new string(']', 64) + " }"),
            ("walkthroughs/fuzz-boms.json", "\uFEFF\uFEFF{ \"settle\": 0, \"steps\": [ { \"do\": \"wait\", \"seconds\": 1 } ] }"),
            ("walkthroughs/fuzz-comment.json", "{ \"settle\" /* how long after */ : 0, \"steps\" // the steps\n : [ { \"do\" /* a step */ : \"wait\", \"seconds\": 1 } ] }"),
        ]);
        found[Kind.BuildList] = [("build.json", File.ReadAllText(Path.Combine(root, "build.json")))];
        // Preferences and locale are the player's files and not part of the content, so their good
        // texts are written out here.
        found[Kind.Preferences] =
        [
            ("prefs.json", """{ "ints": { "Coin": 120, "Level1_gold": 1, "volSFX": -3 }, "strings": { "beforeTime": "2026-12-23 10:00", "name": "Тело" } }"""),
        ];
        found[Kind.Locale] = [("Locale.poop", """{"items":[{"key":-1622473151,"value":[1047,1072,1085,1103,1090,1086,33]},{"key":42,"value":[79,99,99,117,112,105,101,100,33]}]}""")];
        return found;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Needed when the source has no subfolders, as the loop above then creates nothing.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // Linked files are left out, so the work copy starts with plain files only.
            if (new FileInfo(file).LinkTarget != null) continue;
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
