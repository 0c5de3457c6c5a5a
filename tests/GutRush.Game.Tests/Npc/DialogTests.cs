/*
 * Checks the course of a conversation: how phrases are wrapped and sized, who speaks, and what
 * happens on leaving, returning, game over or the end. Tests build a DialogFixture, adjust Talk if
 * needed, then call Load and Enter and step the clock past the clip lengths, which set the pace. A
 * phrase belongs to the speaker whose index is the phrase number modulo the number of persons. The
 * end of a conversation shows in two ways: "action" in Calls and the zone's collider switched off.
 */
namespace GutRush.Game.Tests.Npc;

public sealed class DialogTests
{
    /// <summary>
    /// The sizes fit 0.4 per character plus 1 for the width, and 2 plus 0.5 per line feed for the
    /// height. Seven characters give 7 × 0.4 + 1 = 3.8. Japanese scales this by 1.7 and 1.2, to
    /// 6.46 and 3.0, and font size 66 scales both by 66 / 60. Wrapping breaks at the first space at
    /// or after maxStrLen, so "aaa bbb" may run to 7 with a limit of 5. An unwrapped phrase counts
    /// its full length: "abc\nde" is 6 wide.
    /// </summary>
    public static TheoryData<string, int, GameManager.Language, int, string, float, float> Clouds => new()
    {
        // phrase, maxStrLen, language, font size: the cloud's text and size
        { "aaa bbb ccc", 5, GameManager.Language.EN, 60, "aaa bbb\nccc", 3.8f, 2.5f },
        { "aaa bbb ccc", 5, GameManager.Language.JA, 60, "aaa bbb\nccc", 6.46f, 3.0f },
        { "aaaaa bbbbb", 5, GameManager.Language.EN, 60, "aaaaa\nbbbbb", 3f, 2.5f },
        // exactly maxStrLen long: not wrapped, its own line feed still counts
        { "abc\nde", 6, GameManager.Language.EN, 60, "abc\nde", 3.4f, 2.5f },
        { "0123456789", 24, GameManager.Language.EN, 60, "0123456789", 5f, 2f },
        { "0123456789", 24, GameManager.Language.DE, 66, "0123456789", 5.5f, 2.2f },
    };

    [Theory]
    [MemberData(nameof(Clouds))]
    public void APhraseIsWrappedAndItsCloudSizedForTheLanguageAndFont(string phrase, int maxStrLen, GameManager.Language lang,
        int fontSize, string shown, float width, float height)
    {
        var f = new DialogFixture(phrases: 1);
        f.Talk.engPhrases = new[] { phrase };
        f.Talk.maxStrLen = maxStrLen;
        f.Load(lang, fontSize);
        // Stores the phrase as its own translation, so that other languages show the same text and
        // not the placeholder. This needs the translator that Load has started, and must come
        // before Enter shows the phrase.
        if (lang != GameManager.Language.EN) Translator.instance!.library[Translator.Hash(phrase + GameManager.GetLocale(lang))] = phrase;
        f.Enter();

        Assert.Equal(shown, f.Shown);
        Assert.Equal(width, f.Talk.cloudSize.X, 3);
        Assert.Equal(height, f.Talk.cloudSize.Y, 3);
        var cloud = f.CurrentCloud!;
        Assert.Equal(new Vector2(width, height), cloud.GetComponent<SpriteRenderer>()!.Size);
        Assert.Equal(fontSize, cloud.Transform.Find("Canvas/Text")!.SceneObject.GetComponent<Text>()!.FontSize);
        // For a height of 2.5 this is 250 - 34 = 216 canvas units.
        Assert.Equal(height * 100f - 34f, cloud.Transform.Find("Canvas/Text")!.SceneObject.GetComponent<RectTransform>()!.SizeDelta.Y, 2);
    }

    [Fact]
    public void AConversationPlaysItsPhrasesInTurnOverTheSpeakerAndHandsOverOnce()
    {
        var f = new DialogFixture(phrases: 4).Load(GameManager.Language.EN).Enter();

        Assert.Equal("Phrase 0", f.Shown);
        Assert.Equal(1f, f.Talking(0));
        Assert.Same(f.Eng[0], f.Voice(0).Clip);
        Assert.True(f.Voice(0).IsPlaying);
        Assert.Equal("Voice", f.Voice(0).OutputGroup!.Name);
        var cloud = f.CurrentCloud!;
        Assert.Null(cloud.Transform.Parent);   // not a child: a speaker turning never mirrors it
        Assert.Same(f.Persons[0].Transform, cloud.GetComponent<Follow>()!.player);

        // The first English clip lasts 2 seconds, so 2.05 is just past it. The later clips last 3,
        // 4 and 5 seconds, and the limits below grow with them.
        f.Run.StepSeconds(2.05f);
        Assert.Equal("Phrase 1", f.Shown);
        Assert.False(SceneObject.Exists(cloud));
        Assert.Equal(0f, f.Talking(0));
        Assert.Equal(1f, f.Talking(1));
        Assert.True(f.Run.StepUntil(() => f.Shown == "Phrase 2", 40));
        Assert.Equal(1f, f.Talking(0));
        Assert.True(f.Run.StepUntil(() => f.Shown == "Phrase 3", 50));
        Assert.Equal(1f, f.Talking(1));   // phrase 3 of two persons: the second speaker

        Assert.True(f.Run.StepUntil(() => f.CurrentCloud == null, 60));
        Assert.Equal(new[] { "action" }, f.Calls.Lines);
        // The phrase counter is back at the start, but the zone is off, so the conversation does
        // not begin again by itself.
        Assert.Equal(0, f.Talk.curPhrase);
        Assert.False(f.ZoneOn);
        // Three more seconds with the player still inside show that the action is not repeated.
        f.Run.StepSeconds(3f);
        Assert.Equal(new[] { "action" }, f.Calls.Lines);
    }

    [Fact]
    public void LeavingMidPhraseEndsItAndComingBackGoesOnWithTheNext()
    {
        var f = new DialogFixture(phrases: 3).Load(GameManager.Language.RU).Enter();
        Assert.Equal("Фраза 0", f.Shown);
        Assert.Same(f.Rus[0], f.Voice(0).Clip);

        f.Leave();
        Assert.Null(f.CurrentCloud);
        Assert.False(f.Voice(0).IsPlaying);
        Assert.Equal(0f, f.Talking(0));
        // Longer than the 1 second of the first Russian clip, so a phrase still being timed would
        // have moved on by now.
        f.Run.StepSeconds(2f);
        Assert.Null(f.CurrentCloud);

        f.Enter();
        // Leaving counted the cut phrase as done, and since phrases remain, the action has not
        // run.
        Assert.Equal("Фраза 1", f.Shown);
        Assert.Empty(f.Calls.Lines);
    }

    [Fact]
    public void SkippingOnExitFinishesAtOnceAndAReturnResumesThePhraseThatWasCut()
    {
        var f = new DialogFixture(phrases: 3);
        f.Talk.skipOnExit = true;
        f.Load(GameManager.Language.RU).Enter();
        // Just past the first Russian clip of 1 second, so the player leaves during the second
        // phrase.
        f.Run.StepSeconds(1.05f);
        Assert.Equal("Фраза 1", f.Shown);

        f.Leave();
        Assert.Equal(new[] { "action" }, f.Calls.Lines);
        Assert.False(f.ZoneOn);
        // Finishing switched the zone off; it has to be on again for the return to be noticed.
        f.Zone.GetComponent<Collider>()!.Enabled = true;
        f.Enter();
        // With skipOnExit the counter stays on the phrase that was cut, unlike an ordinary exit,
        // which moves on to the next.
        Assert.Equal("Фраза 1", f.Shown);
    }

    [Fact]
    public void GameOverMidPhraseSilencesTheConversationForGood()
    {
        var f = new DialogFixture(phrases: 3).Load(GameManager.Language.EN).Enter();
        Assert.NotNull(f.CurrentCloud);

        f.Manager!.GameOver();
        // Six seconds outlast the first two English clips, 2 + 3, so a conversation still running
        // would have shown further phrases.
        f.Run.StepSeconds(6f);
        Assert.Null(f.CurrentCloud);
        Assert.False(f.ZoneOn);
        Assert.Equal(0f, f.Talking(0));
        Assert.Empty(f.Calls.Lines);
        // The counter has moved past the cut phrase, yet nothing more is shown and the action
        // stays uncalled.
        Assert.Equal(1, f.Talk.curPhrase);
    }

    [Fact]
    public void WithoutAGameManagerTheRussianPhraseAndClipShowAtSize65()
    {
        var f = new DialogFixture(phrases: 1, manager: false).Load().Enter();
        Assert.Equal("Фраза 0", f.Shown);
        Assert.Same(f.Rus[0], f.Voice(0).Clip);
        Assert.Equal(65, f.CurrentCloud!.Transform.Find("Canvas/Text")!.SceneObject.GetComponent<Text>()!.FontSize);
        // 7 × 0.4 + 1 = 3.8: without a manager the size is not scaled, although the font is 65.
        Assert.Equal(new Vector2(3.8f, 2f), f.Talk.cloudSize);   // 7 characters, one line
    }

    /// <summary>
    /// With nothing to say, the action runs on entry and the zone stays on, so leaving and entering
    /// again runs it a second time.
    /// </summary>
    [Fact]
    public void AConversationWithoutPhrasesRunsItsActionOnEveryEntry()
    {
        var f = new DialogFixture(phrases: 0).Load().Enter().Leave().Enter();
        Assert.Equal(new[] { "action", "action" }, f.Calls.Lines);
        Assert.Null(f.CurrentCloud);
    }

    [Fact]
    public void CloudsTenApartShareADepthAndNeighboursLieOneSlotApart()
    {
        var f = new DialogFixture(phrases: 1).Load();
        // Makes eleven clouds directly, without entering the zone, to go once round the ten depth
        // slots. Slot n lies at -6.95 - 0.01 × n, so the tenth is at -7.04 and the eleventh is
        // back at the first depth.
        var depths = Enumerable.Range(0, 11).Select(_ => f.Talk.CreateCloud(Vector2.One)!.GetComponent<Follow>()!.offset.Z).ToArray();
        Assert.Equal(-6.95f, depths[0], 4);
        Assert.Equal(-6.96f, depths[1], 4);
        Assert.Equal(-7.04f, depths[9], 4);
        Assert.Equal(depths[0], depths[10]);
    }
}
