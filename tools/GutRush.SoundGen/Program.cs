/*
 * Renders the catalog's sounds in memory, measures them, and then either writes them to the output
 * folder or, with --check, compares them byte for byte with what is there. Failures gather in one
 * problem list, so a single run reports them together, and a single entry in it blocks writing and
 * makes the exit code 1. Only a failed self-check stops the run early, before anything is
 * rendered.
 */
using System.Globalization;
using GutRush.SoundGen;

// Usage: GutRush.SoundGen [--check] [output folder, default content/audio]
bool check = args.Contains("--check");
// The first argument without a leading "--" is the folder; other options are ignored.
string dir = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? Path.Combine("content", "audio");
var entries = Catalog.All;
var problems = SelfCheck.Run();
if (problems.Count > 0)
{
    problems.ForEach(p => Console.Error.WriteLine($"error: self-check: {p}"));
    return 1;
}

// Two entries with one file name would overwrite each other on disk, so a duplicate counts as a
// problem.
var dupes = entries.GroupBy(s => s.File).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
problems.AddRange(dupes.Select(d => $"{d}: listed twice"));

var rendered = new Rendered[entries.Count];
// Each render fills only its own slot, so the table and README keep catalog order whichever thread
// finishes first.
Parallel.For(0, entries.Count, i => rendered[i] = Generator.Render(entries[i]));
var files = rendered.Select(r => (r.Entry.File, r.Bytes)).ToList();
// The README joins the list after rendering, so --check covers it too, but it adds nothing to the
// size total below.
files.Add(("README.md", System.Text.Encoding.UTF8.GetBytes(AudioReadme.Text(rendered))));

var inv = CultureInfo.InvariantCulture;
Console.WriteLine(string.Create(inv, $"{"file",-28} {"Hz",6} ch {"sec",6} {"KiB",7} {"peak dB",8} {"rms dB",7} {"dc",7}  loop"));
long total = 0;
foreach (var r in rendered)
{
    var m = r.Measure;
    total += r.Bytes.Length;
    string seam = r.Entry.Loop
        ? string.Create(inv, $"seam step {m.SeamJump:0.0000}, steps beside it up to {m.SeamLocalStep:0.0000}: {(m.SeamSmooth ? "ok" : "ROUGH")}")
        : "";
    Console.WriteLine(string.Create(inv,
        $"{r.Entry.File,-28} {r.Entry.Rate,6} {r.Entry.Channels,2} {m.Seconds,6:0.000} {r.Bytes.Length / 1024.0,7:0.0} {m.PeakDb,8:0.0} {m.RmsDb,7:0.0} {m.Dc,7:0.0000}  {seam}"));
    if (m.Peak > Catalog.MaxPeak)
    {
        problems.Add(string.Create(inv, $"{r.Entry.File}: peak {m.Peak:0.000} above {Catalog.MaxPeak}"));
    }

    if (m.Dc > 0.01)
    {
        problems.Add(string.Create(inv, $"{r.Entry.File}: offset {m.Dc:0.000} from zero"));
    }

    if (r.Entry.Loop && !m.SeamSmooth)
    {
        problems.Add(string.Create(inv, $"{r.Entry.File}: the loop jumps {m.SeamJump:0.0000} from its last sample to its first"));
    }
}

Console.WriteLine(string.Create(inv, $"{rendered.Length} files, {total / 1048576.0:0.00} MiB"));
// Room for the menu's loop and one loop per level beside the effects; a file that outgrows this
// is a sign of a loop left too long or stereo where mono would do.
if (total > 12L * 1024 * 1024)
{
    problems.Add(string.Create(inv, $"{total / 1048576.0:0.00} MiB is over the 12 MiB the repository can carry"));
}

if (check)
{
    foreach (var (name, bytes) in files)
    {
        string path = Path.Combine(dir, name);
        if (!File.Exists(path))
        {
            problems.Add($"{path}: missing");
        }
        else if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            // Equality is exact, so any change to a sound's output shows up here until the files
            // are regenerated.
            problems.Add($"{path}: differs from what the generator makes; run it again");
        }
    }
}
else if (problems.Count == 0)
{
    Directory.CreateDirectory(dir);
    foreach (var (name, bytes) in files)
    {
        File.WriteAllBytes(Path.Combine(dir, name), bytes);
    }
}

if (Directory.Exists(dir))
{
    // Stray WAV files only earn a note: they are neither deleted nor counted as problems.
    var known = files.Select(f => f.Item1).ToHashSet();
    foreach (string path in Directory.GetFiles(dir, "*.wav").Order(StringComparer.Ordinal))
    {
        if (!known.Contains(Path.GetFileName(path)))
        {
            Console.WriteLine($"note: {path} is not made by this tool");
        }
    }
}

foreach (string p in problems)
{
    Console.Error.WriteLine($"error: {p}");
}

Console.WriteLine(problems.Count == 0
    ? (check ? "check: all files match" : $"wrote {files.Count} files to {dir}")
    : $"{problems.Count} problem(s){(check ? "" : ", nothing written")}");
return problems.Count == 0 ? 0 : 1;
