/*
 * Feeds cut and scrambled text of one valid scene to the content loader and checks that it answers
 * with a LoadedScene in time. Source builds the loader and the text on first use, and the tests
 * share both. LoadWithin runs a load under a time limit, and AssertWellFormed then checks the
 * errors of the result. The random test has a fixed seed, so a failing round can be run again.
 */
using GutRush.Engine.Content;

namespace GutRush.Engine.Tests.Content;

/// <summary>
/// Cut and scrambled scene files: the loader must always come back with a result (an error
/// list for anything truncated), never throw and never hang.
/// </summary>
public class MutationTests
{
    // The every-field-type scene: mutations meet every kind of value, reference and event entry.
    private static readonly Lazy<(ContentLoader Loader, string Text)> Source = new(() =>
    {
        var root = Fixtures.Copy("good");
        return (Fixtures.Loader(root), File.ReadAllText(Path.Combine(root, "scenes", "Types.scene.json")));
    });

    private static LoadedScene LoadWithin(string text, int seconds = 30)
    {
        // The load runs as a task so that a hang fails the test instead of blocking the run. If
        // the loader throws, Wait rethrows it in an AggregateException, so a crash fails here too.
        var task = Task.Run(() => Source.Value.Loader.LoadSceneText("scenes/m.scene.json", text));
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), "the loader hung");
        return task.Result;
    }

    private static void AssertWellFormed(LoadedScene scene)
    {
        foreach (var e in scene.Errors)
        {
            Assert.True(e.Line >= 1 && e.Column >= 1, e.ToString());
            Assert.StartsWith("$", e.JsonPath);
            Assert.DoesNotContain("the loader failed", e.Message);
        }
    }

    [Fact]
    public void TheUnchangedFileLoads()
    {
        Assert.True(LoadWithin(Source.Value.Text).Ok);
    }

    [Fact]
    public void EveryTruncationGivesErrorsNeverACrash()
    {
        var text = Source.Value.Text;
        // Cuts stop before the last closing brace, so that brace is missing from each of them. The
        // step grows with the position, 1 below 40, 2 from there and 11 around 400, which keeps
        // the number of loads down.
        int closing = text.LastIndexOf('}');
        for (int cut = 0; cut < closing; cut += 1 + cut / 40)
        {
            var scene = LoadWithin(text[..cut]);
            Assert.False(scene.Ok, $"a file cut at {cut} loaded");
            AssertWellFormed(scene);
        }
    }

    [Fact]
    public void AlteredFilesAlwaysComeBackWithAResult()
    {
        var text = Source.Value.Text;
        var random = new Random(20240611);
        const string noise = "{}[]\":,0-9.eE \n\\/*tfnaxЖ#@";
        int failures = 0;
        for (int round = 0; round < 400; round++)
        {
            var chars = text.ToCharArray().ToList();
            int edits = 1 + random.Next(4);
            for (int e = 0; e < edits; e++)
            {
                int at = random.Next(chars.Count);
                switch (random.Next(4))
                {
                    case 0: chars[at] = noise[random.Next(noise.Length)]; break;
                    case 1: chars.RemoveAt(at); break;
                    case 2: chars.Insert(at, noise[random.Next(noise.Length)]); break;
                    default:
                        // Move a stretch elsewhere: breaks structure but keeps every character.
                        int len = Math.Min(random.Next(1, 30), chars.Count - at);
                        // The start is below the count, so len is between 1 and 29. The insert
                        // position is drawn after the removal because the list is shorter by then,
                        // and Count + 1 lets the piece land at the very end.
                        var piece = chars.GetRange(at, len);
                        chars.RemoveRange(at, len);
                        chars.InsertRange(random.Next(chars.Count + 1), piece);
                        break;
                }
            }
            var scene = LoadWithin(new string(chars.ToArray()));
            AssertWellFormed(scene);
            if (!scene.Ok) failures++;
        }
        // Nearly every scramble breaks something; all of them came back.
        Assert.True(failures > 300, $"only {failures} of 400 altered files had errors");
    }
}
