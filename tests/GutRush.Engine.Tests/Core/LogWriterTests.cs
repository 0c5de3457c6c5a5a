/*
 * Feeds the log text that UTF-8 cannot encode and a disk that runs full, and checks what reaches
 * the file and what stays in memory. The first test writes a real file in a folder made per test
 * and reads it back once the log is closed. The second passes the log a stream factory giving a
 * FullDisk, and catches Console.Error to count the complaints.
 */
using System.Text;
using GutRush.Engine.Services;

namespace GutRush.Engine.Tests.Core;

/// <summary>Whatever a log line holds and whatever the disk does, logging never ends the game.</summary>
public sealed class LogWriterTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gutrush-log-" + Guid.NewGuid().ToString("N"));

    public LogWriterTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>A disk with room for a few bytes, then "no space left".</summary>
    private sealed class FullDisk : MemoryStream
    {
        private readonly int room;
        public FullDisk(int room) => this.room = room;
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Checked before anything is stored, so a write that would pass the limit fails as a
            // whole.
            if (Length + buffer.Length > room) throw new IOException("No space left on device");
            base.Write(buffer);
        }
    }

    [Fact]
    public void ALoneSurrogateIsWrittenAsAReplacementCharacter()
    {
        // Built in code: an attribute's string cannot carry a lone surrogate.
        const char High = '\uD83D', Low = '\uDE00', Bad = '\uFFFD';
        // A surrogate counts as lone unless a high one is directly followed by a low one. Low then
        // high is therefore two lone ones and gives two replacement characters.
        var cases = new (string Text, string Written)[]
        {
            ($"lone high {High} end", $"lone high {Bad} end"),
            ($"lone low {Low}", $"lone low {Bad}"),
            ($"{Low}{High}", $"{Bad}{Bad}"),
            ($"pair {High}{Low} kept", $"pair {High}{Low} kept"),
        };
        var path = Path.Combine(dir, "gutrush.log");
        using (var log = new Log(path, console: false))
        {
            foreach (var (text, written) in cases)
            {
                log.Warning(text);
                // The line kept in memory has the same replacements as the file, but without the
                // "warning: " prefix.
                Assert.Equal(written, log.Recent.Last().Text);
            }
        }
        Assert.Equal(cases.Select(c => "warning: " + c.Written), File.ReadAllLines(path, Encoding.UTF8));
    }

    [Fact]
    public void AFullDiskCostsOneWarningAndTheLogGoesOnInMemory()
    {
        var err = new StringWriter();
        var before = Console.Error;
        // Console.Error belongs to the whole process, hence the restore in the finally block.
        Console.SetError(err);
        try
        {
            var log = new Log(Path.Combine(dir, "gutrush.log"), console: false, _ => new FullDisk(64));
            // At 28 characters or more a line, this is over 2,800 bytes against room for 64.
            for (int i = 0; i < 100; i++) log.Info("a line that fills the disk " + i);
            log.Warning("flushed, and fails");
            log.Error("after the disk filled");
            log.Dispose();
            // Logging after Dispose must not throw either.
            log.Info("after closing");

            Assert.True(log.Contains("after the disk filled"));
            Assert.Equal(1, err.ToString().Split('\n').Count(l => l.Contains("cannot write the log file", StringComparison.Ordinal)));
        }
        finally
        {
            Console.SetError(before);
        }
    }
}
