/*
 * Checks how Pooling fills one element of the results from the game's record. Element builds a
 * fixture with one such element under the Stats panel, lets the test fill the record first, then
 * opens the panel and steps a frame, since the filling happens when the element first becomes
 * active. The tests then read the element's text or image. Where nothing can be filled in, the
 * "placed" text or sprite has to survive, which is how they tell an untouched element.
 */
namespace GutRush.Game.Tests.UI;

public class PoolingTests
{
    private static readonly Sprite TickSprite = new("tick", 10, 10), CrossSprite = new("cross", 10, 10), Placed = new("placed", 10, 10);

    /// <summary>A results element under "Stats", which opens when <paramref name="open"/> says so.</summary>
    private static (UiFixture F, SceneObject Element) Element(Pooling.PoolType type, string dataName, Action<GameManager.Data> fill,
        bool image = false, bool open = true)
    {
        SceneObject element = null!;
        var f = new UiFixture(build: f =>
        {
            // The record is filled before the element exists, so the element cannot read it too
            // early.
            fill(f.Manager.data);
            element = UiFixture.Child(f.Stats, "Element");
            if (image) element.AddComponent<Image>().Sprite = Placed;
            else element.AddComponent<Text>().text = "placed";
            var p = element.AddComponent<Pooling>();
            (p.poolType, p.dataName) = (type, dataName);
            (p.bronze, p.silver, p.gold) = (UiFixture.Bronze, UiFixture.Silver, UiFixture.Gold);
            // The element is given the medal sprites but no reference to these two, which stand
            // elsewhere on the canvas under the names used here. Renaming them would leave the
            // goals without tick or cross.
            foreach (var (name, sprite) in new[] { ("Галочка", TickSprite), ("Крестик", CrossSprite) })
                UiFixture.Child(f.Canvas, name).AddComponent<Image>().Sprite = sprite;
        });
        // With open false the panel stays closed, so the caller can still change the element or
        // the record before it fills.
        if (open)
        {
            f.Stats.SetActive(true);
            f.Run.Step();
        }
        return (f, element);
    }

    private static string TextOf(SceneObject o) => o.GetComponent<Text>()!.text;

    /// <summary>
    /// Zero means no time yet and shows dashes. 9.99 is stored as a float slightly below that, so
    /// truncation gives 98 hundredths. Minutes do not roll over into hours: 6125.5 s is 102 minutes
    /// and 5.5 s. A negative time has one sign in front.
    /// </summary>
    [Theory]
    [InlineData(0f, "--/--/--")]
    [InlineData(9.5f, "00:09:50")]
    [InlineData(9.99f, "00:09:98")]
    [InlineData(61.25f, "01:01:25")]
    [InlineData(75.5f, "01:15:50")]
    [InlineData(600f, "10:00:00")]
    [InlineData(6125.5f, "102:05:50")]
    [InlineData(-15f, "-00:15:00")]
    public void TimeShowsMinutesSecondsAndTruncatedHundredths(float seconds, string expected)
    {
        var (_, e) = Element(Pooling.PoolType.Time, "secondTime", d => d.secondTime = seconds);
        Assert.Equal(expected, TextOf(e));
    }

    [Fact]
    public void AnElementFillsWhenThePanelFirstOpensAndNotAgain()
    {
        var (f, e) = Element(Pooling.PoolType.Score, "curScore", d => d.curScore = 1234, open: false);
        // Frames alone do not fill the element while its panel is closed.
        f.Run.Step(3);
        Assert.Equal("placed", TextOf(e));
        f.Stats.SetActive(true);
        f.Run.Step();
        Assert.Equal("1234", TextOf(e));
        // Changed after the first filling: the reopened panel must still show 1234, not 99.
        f.Data.curScore = 99;
        f.Stats.SetActive(false);
        f.Run.Step();
        f.Stats.SetActive(true);
        f.Run.Step();
        Assert.Equal("1234", TextOf(e));
    }

    [Theory]
    [InlineData("thirdGoals", "3/5")]
    [InlineData("firstGoals", "0/5")]
    public void GoalsCountTheSetFlags(string field, string expected)
    {
        // Sets three of the five flags in thirdGoals only, so firstGoals has to read 0/5.
        var (_, e) = Element(Pooling.PoolType.Goals, field, d => { d.thirdGoals[0] = d.thirdGoals[2] = d.thirdGoals[4] = true; });
        Assert.Equal(expected, TextOf(e));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AKeySwitchesTheImageOnOnlyWhenFound(bool found, bool shown)
    {
        SceneObject element = null!;
        var f = new UiFixture(build: f =>
        {
            f.Manager.data.secondKey = found;
            element = UiFixture.Child(f.Canvas, "Key");
            // Starts switched off, so an image that is on must have been switched on by the
            // element. It hangs on the canvas, not in the closed panel, and has filled by the time
            // the fixture is built.
            element.AddComponent<Image>().Enabled = false;
            var p = element.AddComponent<Pooling>();
            (p.poolType, p.dataName) = (Pooling.PoolType.Key, "secondKey");
        });
        Assert.Equal(shown, element.GetComponent<Image>()!.Enabled);
    }

    [Theory]
    [InlineData("2", "tick")]
    [InlineData("1", "cross")]
    [InlineData("5", "placed")]
    [InlineData("x", "placed")]
    public void AGoalShowsATickOrACross(string index, string sprite)
    {
        // For this type dataName is an index into curGoals. Only goal 2 is set, so 2 gives the
        // tick and 1 the cross; 5 is past the end and "x" is no number, so both keep the placed
        // sprite and log "no goal".
        var (f, e) = Element(Pooling.PoolType.Bool, index, d => d.curGoals[2] = true, image: true);
        Assert.Equal(sprite, e.GetComponent<Image>()!.Sprite!.Path);
        Assert.Equal(sprite == "placed", f.Run.Log.Contains("no goal"));
    }

    /// <summary>
    /// The share is (great + good) / total in percent: 9 of 12 is 75, and 2 of 3 is cut to 66, not
    /// rounded to 67. No checks at all gives 0 in place of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(7, 2, 12, "75")]
    [InlineData(1, 1, 3, "66")]
    [InlineData(0, 0, 0, "0")]
    public void TheCoefficientIsTheTruncatedShareOfGoodChecks(int great, int good, int total, string expected)
    {
        var (_, e) = Element(Pooling.PoolType.Coefficient, "", d => (d.greatSkill, d.goodSkill, d.totalSkill) = (great, good, total));
        Assert.Equal(expected, TextOf(e));
    }

    [Theory]
    [InlineData(2, 1, 5, GameManager.Language.EN, "3 hit, 2 missed")]
    [InlineData(0, 0, 0, GameManager.Language.EN, "0 hit, 0 missed")]
    [InlineData(0, 0, 4, GameManager.Language.RU, "в цель 0, мимо 4")]
    // grades beyond the dials shown (a hand-edited record) are no negative misses
    [InlineData(3, 2, 4, GameManager.Language.EN, "5 hit, 0 missed")]
    public void TheDialsCountTheHitAndTheMissedInThePlayersWords(int great, int good, int total, GameManager.Language lang, string expected)
    {
        // Hit is great + good, and missed is the total less that, but not below 0: 3 + 2 hits out
        // of 4 show no misses. The panel stays closed until the language and the words are set,
        // because the element fills only once.
        var (f, e) = Element(Pooling.PoolType.Dials, "", d => (d.greatSkill, d.goodSkill, d.totalSkill) = (great, good, total), open: false);
        f.Data.language = lang;
        var words = UiFixture.Child(f.Stats, "Words").AddComponent<VariableLanguage>();
        (words.dataType, words.strEng, words.strRus) = (VariableLanguage.DataType.Text, "{hit} hit, {missed} missed", "в цель {hit}, мимо {missed}");
        e.GetComponent<Pooling>()!.words = words;
        f.Stats.SetActive(true);
        f.Run.Step();
        Assert.Equal(expected, TextOf(e));
    }

    [Fact]
    public void AScoreShowsItsValue()
    {
        var (_, e) = Element(Pooling.PoolType.Score, "thirdScore", d => d.thirdScore = 87654);
        Assert.Equal("87654", TextOf(e));
    }

    /// <summary>
    /// Unlike the results screen, where 0 earns bronze, a stored score of 0 or less means no medal
    /// and the image is switched off; bronze starts at 1.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(-5, null)]
    [InlineData(1, "bronze")]
    [InlineData(39999, "bronze")]
    [InlineData(40000, "silver")]
    [InlineData(80000, "gold")]
    public void AMedalFollowsTheScoreAndNoScoreShowsNone(int score, string? medal)
    {
        var (_, e) = Element(Pooling.PoolType.Medal, "firstScore", d => d.firstScore = score, image: true);
        var image = e.GetComponent<Image>()!;
        Assert.Equal(medal != null, image.Enabled);
        if (medal != null) Assert.Equal(medal, image.Sprite!.Path);
    }

    [Theory]
    [InlineData(Pooling.PoolType.Time, "fourthTime")]
    [InlineData(Pooling.PoolType.Time, "curScore")]
    [InlineData(Pooling.PoolType.Score, "curTime")]
    [InlineData(Pooling.PoolType.Goals, "firstKey")]
    public void AFieldThatIsMissingOrOfAnotherTypeIsLoggedAndLeftAlone(Pooling.PoolType type, string field)
    {
        var (f, e) = Element(type, field, _ => { });
        Assert.Equal("placed", TextOf(e));
        // The log has to name the field in quotes, so that a wrong dataName can be traced.
        Assert.True(f.Run.Log.Contains($"'{field}'"));
    }
}
