/*
 * Checks that SavedGame.FromSystem picks a language from a system's locale name, written with
 * hyphens or underscores. For Chinese the script or region decides: Hant and TW give ZH_TW, Hans
 * and SG give ZH_CN.
 */
using GutRush.Game.Core;

namespace GutRush.Game.Tests.Core;

/// <summary>What each system's way of naming a language starts the game in.</summary>
public class SystemLanguageTests
{
    [Theory]
    [InlineData("de_DE", GameManager.Language.DE)]        // Linux, from LANG=de_DE.UTF-8
    [InlineData("de-AT", GameManager.Language.DE)]        // Windows and macOS
    [InlineData("pt_BR", GameManager.Language.PT)]
    [InlineData("zh_TW", GameManager.Language.ZH_TW)]
    [InlineData("zh-Hant-HK", GameManager.Language.ZH_TW)]
    [InlineData("zh-Hans-CN", GameManager.Language.ZH_CN)]
    [InlineData("zh_SG", GameManager.Language.ZH_CN)]
    [InlineData("ja", GameManager.Language.JA)]
    [InlineData("cs_CZ", GameManager.Language.CS)]
    public void ASystemLanguageTheGameSpeaksIsTaken(string system, GameManager.Language expected) =>
        Assert.Equal(expected, SavedGame.FromSystem(system));

    /// <summary>
    /// The answer here is null, not English, so the caller has to choose the fallback.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("fi_FI")]
    [InlineData("C")]
    public void AnyOtherIsNone(string system) => Assert.Null(SavedGame.FromSystem(system));
}
