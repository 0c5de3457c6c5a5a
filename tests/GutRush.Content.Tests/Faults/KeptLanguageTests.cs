using GutRush.Playthrough;

namespace GutRush.Content.Tests.Faults;

/// <summary>A game started straight in a later scene shows the player's kept language from its first frame.</summary>
public sealed class KeptLanguageTests
{
    [Theory]
    [InlineData("fr", "Niveaux")]
    [InlineData("ja", "ステージ")]
    public void AMenuStartedOnItsOwnSpeaksTheKeptLanguage(string code, string heading)
    {
        var run = GameContent.Start("MainMenu", systemLanguage: "ru-RU", prepare: r => r.Runtime.Preferences.SetString(SavedGame.LanguageKey, code));
        run.Step();
        Assert.Equal(code, GameContent.LanguageOf(run.Runtime));
        Assert.Equal(heading, run.Get<Text>("Canvas/Main/Levels/Heading").text);
    }
}
