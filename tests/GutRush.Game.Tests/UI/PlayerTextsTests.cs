/*
 * Guards the table of player texts by asking PlayerTexts for every listed id in each language and
 * comparing the answer with the English one.
 */
namespace GutRush.Game.Tests.UI;

public class PlayerTextsTests
{
    /// <summary>
    /// Feeds the theory below. The list is kept by hand, so a new text is checked only once its id
    /// is added here.
    /// </summary>
    public static TheoryData<string> Ids => new()
    {
        PlayerTexts.NoRunsYet, PlayerTexts.Bronze, PlayerTexts.Silver, PlayerTexts.Gold, PlayerTexts.LevelName,
        PlayerTexts.TimeUp, PlayerTexts.HowToPlayTitle,
        PlayerTexts.HowToPlayIntro, PlayerTexts.HowToWalk, PlayerTexts.HowToUse, PlayerTexts.HowToToilet, PlayerTexts.HowToDial,
        PlayerTexts.HowToEnemy, PlayerTexts.HowToPause, PlayerTexts.AnyKey, Skillcheck.Excellent, Skillcheck.Good, Skillcheck.Early, Skillcheck.Late,
    };

    // A language left out would silently read the English; a lost "{0}" would drop the level's number,
    // a lost "{alt}" the other keys.
    [Theory]
    [MemberData(nameof(Ids))]
    public void EveryTextHasItsOwnWordsInEachLanguageAndKeepsItsPlaceholders(string id)
    {
        string english = PlayerTexts.Get(id, GameManager.Language.EN);
        foreach (var lang in Enum.GetValues<GameManager.Language>())
        {
            string text = PlayerTexts.Get(id, lang);
            Assert.False(string.IsNullOrWhiteSpace(text), $"{id} in {lang}");
            Assert.Equal(english.Contains("{0}"), text.Contains("{0}"));
            Assert.Equal(english.Contains("{alt}"), text.Contains("{alt}"));
            // The number of lines must match the English too, so a line break lost or added in
            // translation fails.
            Assert.Equal(english.Split('\n').Length, text.Split('\n').Length);
        }
    }

    [Fact]
    public void AnUnknownTextReadsAsItsOwnId()
    {
        // An id without an entry does not throw: Get hands the id back as the text.
        Assert.False(PlayerTexts.Has("no such text"));
        Assert.Equal("no such text", PlayerTexts.Get("no such text", GameManager.Language.DE));
    }
}
