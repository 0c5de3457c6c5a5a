using GutRush.Engine.Services;

namespace GutRush.Game.Tests.Localization;

public sealed class TranslatorTests : IDisposable
{
    /// <summary>
    /// The saved form of one entry: the key is the hash of "abcen", the text plus its language
    /// code, and the values are the UTF-16 code units of "abc".
    /// </summary>
    private const string Abc = "{\"items\":[{\"key\":1252211699,\"value\":[97,98,99]}]}";
    private readonly LocaleFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// These numbers are keys in files already saved, so a change to the hash would orphan the
    /// stored entries. The cases with "ru" and "en" show the form of a key: the text with the
    /// language code appended.
    /// </summary>
    [Theory]
    [InlineData("", 371857150)]
    [InlineData("abc", 1099313834)]
    [InlineData("abcru", 943035515)]
    [InlineData("abcen", 1252211699)]
    [InlineData("abc\0ignored", 1099313834)]   // a NUL ends the text
    public void TheKeyHashMatchesTheStoredFiles(string text, int key) => Assert.Equal(key, Translator.Hash(text));

    [Theory]
    [InlineData("abc", "ru")]   // odd text: the suffix's first char is hashed as a second one
    [InlineData("abcd", "en")]
    [InlineData("", "de")]
    [InlineData("ab\0c", "fr")]   // a NUL in the text ends it, suffix and all
    [InlineData("abc", "r\0")]
    public void TheHashOfATextAndSuffixIsTheHashOfBothJoined(string text, string suffix) =>
        Assert.Equal(Translator.Hash(text + suffix), Translator.Hash(text, suffix));

    [Fact]
    public void EnglishIsStoredAsItselfAMissWithFetchingOffKeepsShowingThePlaceholder()
    {
        f.Start();
        Assert.Equal("abc", Translator.Translate("abc", GameManager.Language.EN));
        Assert.Equal("abc", f.Translator.library[1252211699]);

        Assert.Equal(Translator.NotInBase, Translator.Translate("abc", GameManager.Language.DE));
        Assert.False(f.Translator.library.ContainsKey(Translator.Hash("abcde")));   // nothing asked for, nothing kept
        // Asking again shows that the first miss left no entry behind that would change the second
        // answer.
        Assert.Equal(Translator.NotInBase, Translator.Translate("abc", GameManager.Language.DE));

        // Planting an entry under text plus code makes the lookup a hit, so the Russian text comes
        // back without a fetch. The third argument is expected in the log.
        f.Translator.library[Translator.Hash("abcru")] = "абв";
        Assert.Equal("абв", Translator.Translate("abc", GameManager.Language.RU, "looked up"));
        Assert.Contains("looked up", f.Logged(LogLevel.Info));
    }

    [Fact]
    public void WritingDropsTheUnansweredAndWritesTheRecordByteForByte()
    {
        f.Start();
        Translator.Translate("abc", GameManager.Language.EN);
        f.Translator.library[Translator.Hash("xyzfr")] = "";   // a fetch under way: not saved
        f.Translator.SaveData();

        Assert.Equal(Abc, File.ReadAllText(f.LocalePath));
        // The empty entry has gone from memory as well as from the file, leaving only the English
        // one.
        Assert.Single(f.Translator.library);
        Assert.Contains("Strings will be serialized: 1", f.Logged(LogLevel.Info));
        // A leftover .tmp file would mean that the save did not finish cleanly.
        Assert.Empty(Directory.GetFiles(f.Folder, "*.tmp"));
    }

    [Fact]
    public void AFileReadAndWrittenAgainKeepsItsItemsAndTheQuitWritesIt()
    {
        string file = "{\"items\":[{\"key\":5,\"value\":[1025,10,65]},{\"key\":-7,\"value\":[]},{\"key\":1252211699,\"value\":[97,98,99]}]}";
        File.WriteAllText(f.LocalePath, file);
        f.Start();
        // 1025, 10 and 65 are the code units of Ё, a line feed and A.
        Assert.Equal("Ё\nA", f.Translator.library[5]);
        // The quit saves without a call to SaveData. Key -7 has no text and is dropped; the other
        // two keep their order.
        f.Run.Runtime.Shutdown();
        Assert.Equal("{\"items\":[{\"key\":5,\"value\":[1025,10,65]},{\"key\":1252211699,\"value\":[97,98,99]}]}", File.ReadAllText(f.LocalePath));
    }

    /// <summary>
    /// Both files hold key 2, shipped as "2" (50) and the player's as "B" (66). The player's wins,
    /// while key 1, found only in the shipped file, still gets through.
    /// </summary>
    [Fact]
    public void TheShippedLocaleIsTheBaseAndThePlayersEntriesWin()
    {
        File.WriteAllText(f.LocalePath, "{\"items\":[{\"key\":2,\"value\":[66]}]}");
        f.Start(shipped: "{\"items\":[{\"key\":1,\"value\":[49]},{\"key\":2,\"value\":[50]}]}");
        Assert.Equal("1", f.Translator.library[1]);
        Assert.Equal("B", f.Translator.library[2]);
    }

    [Theory]
    [InlineData("{\"items\":[{\"key\":1,\"value\":[49]")]            // cut short
    [InlineData("{\"items\":[{\"key\":\"one\",\"value\":[49]}]}")]   // a key that is no number
    [InlineData("{\"items\":[{\"key\":1,\"value\":[70000]}]}")]      // no UTF-16 code unit
    [InlineData("[]")]
    public void AnUnreadableFileIsKeptAsideAndTheShippedLocaleServes(string broken)
    {
        File.WriteAllText(f.LocalePath, broken);
        f.ExpectedError = "kept aside";
        f.Start(shipped: Abc);

        Assert.Equal("abc", f.Translator.library[1252211699]);
        var aside = Assert.Single(f.Aside());
        Assert.EndsWith(".bad-20261224-090000", aside);
        Assert.Equal(broken, File.ReadAllText(aside));
        // The bad file is moved and not copied, so its place is free for the save at shutdown,
        // which must leave a file that parses.
        Assert.False(File.Exists(f.LocalePath));
        Assert.Contains(f.Logged(LogLevel.Error), l => l.Contains("kept aside"));
        f.Run.Runtime.Shutdown();
        Assert.True(Translator.TryParse(File.ReadAllText(f.LocalePath), out _, out _));
    }

    /// <summary>
    /// Reading a pipe with no writer blocks and /dev/zero has no end, so the loader has to look at
    /// the kind of file before it reads. The setup needs a Unix system for mkfifo and the device.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("device")]
    [InlineData("folder")]
    public async Task ASpecialFileInItsPlaceIsKeptAsideNotReadForEver(string kind)
    {
        switch (kind)
        {
            case "fifo":
                using (var p = System.Diagnostics.Process.Start("mkfifo", f.LocalePath)) await p.WaitForExitAsync();
                break;
            case "device":
                File.CreateSymbolicLink(f.LocalePath, "/dev/zero");
                break;
            default:
                Directory.CreateDirectory(f.LocalePath);
                break;
        }

        f.ExpectedError = "kept aside";
        // Start runs on another thread, so a load that hangs fails the test after 10 seconds
        // instead of blocking the run.
        var start = Task.Run(() => f.Start(shipped: Abc));
        Assert.Same(start, await Task.WhenAny(start, Task.Delay(TimeSpan.FromSeconds(10))));
        // WhenAny does not pass on a failure of the task it returns; awaiting the task itself
        // does.
        await start;
        Assert.Equal("abc", f.Translator.library[1252211699]);
        Assert.Contains(f.Logged(LogLevel.Error), l => l.Contains("not a regular file") || l.Contains("is a folder"));
    }

    [Fact]
    public void TheSaveKeepsThePreviousFileWhichIsReadWhenTheNewOneIsBroken()
    {
        File.WriteAllText(f.LocalePath, Abc);
        f.Start();
        // The added entry makes the new file differ from the old, so the .bak check can tell which
        // of them was kept.
        f.Translator.library[7] = "B";
        f.Translator.SaveData();
        Assert.Equal(Abc, File.ReadAllText(f.LocalePath + ".bak"));

        File.WriteAllText(f.LocalePath, "{\"items\":[{\"key\":");
        // A second fixture plays the next start of the game, with a cut-off main file and a good
        // .bak. No shipped locale is passed, so "abc" has to come from the .bak.
        var again = new LocaleFixture { ExpectedError = "kept aside" };
        try
        {
            File.Copy(f.LocalePath + ".bak", again.LocalePath + ".bak");
            File.Copy(f.LocalePath, again.LocalePath);
            again.Start();
            Assert.Equal("abc", again.Translator.library[1252211699]);
            Assert.Contains(again.Logged(LogLevel.Error), l => l.Contains("the previous one"));
        }
        finally
        {
            again.Dispose();
        }
    }

    /// <summary>
    /// Key 1 comes first as "A" (65) and later as "C" (67), and the later one wins. Unlike a broken
    /// file, this one stays in place unchanged and only a copy is set aside, with a warning instead
    /// of an error.
    /// </summary>
    [Fact]
    public void ARepeatedKeyKeepsTheLastValueAndACopyOfTheFileAsItWas()
    {
        string file = "{\"items\":[{\"key\":1,\"value\":[65]},{\"key\":2,\"value\":[66]},{\"key\":1,\"value\":[67]}]}";
        File.WriteAllText(f.LocalePath, file);
        f.Start();

        Assert.Equal("C", f.Translator.library[1]);
        Assert.Equal("B", f.Translator.library[2]);
        Assert.Equal(file, File.ReadAllText(Assert.Single(f.Aside())));
        Assert.Equal(file, File.ReadAllText(f.LocalePath));
        Assert.Contains(f.Logged(LogLevel.Warning), l => l.Contains("1 repeated key"));
    }

    [Fact]
    public void AMissingDictionaryWritesNothing()
    {
        f.Start();
        Assert.Null(f.Translator.ToLocaleFile(null));
        Assert.Contains("Dictionary is null", f.Logged(LogLevel.Info));
    }
}
