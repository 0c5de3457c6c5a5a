/*
 * Checks how OsLanguage reduces the system's settings to a language name. Posix receives a lookup
 * function, so a dictionary can replace the real environment; FirstOfList receives the raw list as
 * a string; Read asks the machine running the test.
 */
using GutRush.Engine.Services;

namespace GutRush.Engine.Tests.Core;

/// <summary>The system's language as each system says it, read without culture data.</summary>
public class OsLanguageTests
{
    /// <summary>
    /// An empty variable counts as unset and the next is tried, but "POSIX" is set, so it ends the
    /// search with "" and de_DE is not reached. The name is cut at the first '.' or '@'.
    /// </summary>
    [Theory]
    [InlineData(null, null, "de_DE.UTF-8", "de_DE")]
    [InlineData("", "", "pt_BR.ISO-8859-1", "pt_BR")]
    [InlineData(null, "ja_JP.UTF-8", "en_US.UTF-8", "ja_JP")]          // messages beat the general locale
    [InlineData("fr_FR@euro", "ja_JP.UTF-8", "en_US.UTF-8", "fr_FR")]   // and LC_ALL beats both
    [InlineData(null, null, "sr_RS.UTF-8@latin", "sr_RS")]
    [InlineData(null, null, "C.UTF-8", "")]
    [InlineData("POSIX", null, "de_DE.UTF-8", "")]                      // set, and names no language
    [InlineData(null, null, null, "")]
    [InlineData(null, null, "zh_TW.Big5", "zh_TW")]
    public void AnEnvironmentNamesTheFirstOfItsLocaleVariables(string? all, string? messages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, OsLanguage.Posix(name => env.GetValueOrDefault(name)));
    }

    /// <summary>
    /// Names end at a zero character. A list without one is taken whole, and a leading zero gives
    /// "".
    /// </summary>
    [Theory]
    [InlineData("de-DE\0en-US\0\0", "de-DE")]
    [InlineData("zh-Hant-TW\0\0", "zh-Hant-TW")]
    [InlineData("\0", "")]
    [InlineData("ko-KR", "ko-KR")]
    public void AWindowsListGivesItsFirstName(string list, string expected) =>
        Assert.Equal(expected, OsLanguage.FirstOfList(list));

    [Fact]
    public void ThisMachineAnswersWithoutThrowing() => Assert.NotNull(OsLanguage.Read());
}
