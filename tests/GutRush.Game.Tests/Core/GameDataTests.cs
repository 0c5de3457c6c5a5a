/*
 * Checks the game's data record and two static helpers without a runner or a scene. The record can
 * be used through its fields or through an indexer that takes a field's name, and both must reach
 * the same storage. Failed indexer calls have to throw and leave the record as it was. The rest
 * covers the locale codes and the text scrambler.
 */
namespace GutRush.Game.Tests.Core;

public class GameDataTests
{
    [Fact]
    public void AFreshRecordHasItsDefaults()
    {
        var d = new GameManager.Data();
        Assert.Equal((5, 5, 5, 65, 7200f), (d.volSFX, d.volMusic, d.volVoice, d.fontSize, d.totalTimeLeft));
        Assert.Equal(GameManager.Language.EN, d.language);
        foreach (var goals in new[] { d.firstGoals, d.secondGoals, d.thirdGoals, d.curGoals })
            Assert.Equal(new bool[5], goals);
        Assert.Equal(0, d.curScore + d.firstScore + d.totalSkill + d.stepAch);
    }

    [Fact]
    public void FieldsAreReadAndWrittenByTheirExactNames()
    {
        var d = new GameManager.Data { curScore = 45000 };
        Assert.Equal(45000, d["curScore"]);
        var goals = (bool[])d["firstGoals"]!;
        d.firstGoals[2] = true;
        Assert.True(goals[2]);    // the record's own array, not a copy
        d["fontSize"] = 70;
        Assert.Equal(70, d.fontSize);
        // The enum comes back as its own type, not as its number.
        Assert.Equal(GameManager.Language.EN, d["language"]);
    }

    /// <summary>
    /// The first two differ from a real field only in case, so matching is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("curscore")]
    [InlineData("CurScore")]
    [InlineData("")]
    [InlineData("nothing")]
    public void ANameThatIsNotAFieldFailsAndChangesNothing(string name)
    {
        var d = new GameManager.Data();
        var e = Assert.Throws<KeyNotFoundException>(() => d[name]);
        Assert.Contains("GameManager.Data", e.Message);
        Assert.Contains($"'{name}'", e.Message);
        // Writing fails just as reading does, instead of adding a new entry.
        Assert.Throws<KeyNotFoundException>(() => d[name] = 1);
        Assert.Equal(0, d.curScore);
    }

    [Fact]
    public void AValueOfTheWrongTypeIsRefused()
    {
        var d = new GameManager.Data();
        // A float is not converted to the int field, and the old 65 survives the failed write.
        Assert.Throws<InvalidCastException>(() => d["fontSize"] = 1.5f);
        Assert.Equal(65, d.fontSize);
    }

    /// <summary>
    /// Codes exist for 0 to 15; 16 and -1 lie just outside and must come back without an exception.
    /// </summary>
    [Theory]
    [InlineData(0, "en")]
    [InlineData(1, "ru")]
    [InlineData(6, "zh-TW")]
    [InlineData(7, "zh-CN")]
    [InlineData(15, "cs")]
    [InlineData(16, "")]
    [InlineData(-1, "")]
    public void LocaleCodes(int lang, string code) => Assert.Equal(code, GameManager.GetLocale((GameManager.Language)lang));

    [Fact]
    public void TheScramblerIsItsOwnInverse()
    {
        // The same call with the same key both scrambles and restores, and it keeps the length: 7
        // characters in, 7 out.
        var s = GameManager.EncodeDecrypt("Туалет!", GameManager.SecretKeyValue);
        Assert.Equal(7, s.Length);
        Assert.NotEqual("Туалет!", s);
        Assert.Equal("Туалет!", GameManager.EncodeDecrypt(s, GameManager.SecretKeyValue));
    }
}
