/*
 * Checks the home panel's rewards: the daily sign-in, the raffle wheel, and stamina with its
 * refill and purchases. Home builds the object tree that AdMore searches by name, starts it as a
 * scene and runs one frame; tests then press buttons or call AdMore, and read the saved counters,
 * texts and active flags. Saved values steer what AdMore does at start, so a test that needs a
 * certain state writes it to the preferences first, through the `before` hook or a world of its
 * own. The raffle table and the prize wording are static methods, checked without a panel.
 */
using GutRush.Game.Publisher;
using static GutRush.Game.Tests.Publisher.PublisherWorld;

namespace GutRush.Game.Tests.Publisher;

public sealed class RewardsTests
{
    /// <summary>The home panel with every child the rewards look up by name.</summary>
    private sealed class Home
    {
        public readonly PublisherWorld W;
        public readonly SceneObject Root;
        public AdMore More = null!;
        /// <summary>
        /// Counted from 0 while the object names count from 1: Slots[0] is day1 and Slots[6] is
        /// day7.
        /// </summary>
        public readonly List<SceneObject> Slots = [];
        public SceneObject SignIn = null!, SignClaim = null!, SignDone = null!, Raffle = null!, RaffleClaim = null!, RaffleDone = null!, Wheel = null!, TiLi = null!, NoCoins = null!, TiLiGained = null!;
        public Button SignDouble = null!, SignSingle = null!, Spin = null!, RaffleDouble = null!, RaffleSingle = null!, BuyTiLi = null!, VideoTiLi = null!, CloseTiLi = null!, CoinIncentive = null!;
        public Text Prize = null!, Coins = null!, Stamina = null!;

        public Home(PublisherWorld? world = null, Action<PublisherWorld>? before = null)
        {
            W = world ?? new PublisherWorld();
            // Has to come before the scene starts: AdMore decides on the sign-in day, the first
            // stamina gift and the refill time at start, so a value saved later would miss those
            // decisions.
            before?.Invoke(W);
            Root = new SceneObject("AdMore");
            Build();
            W.Run.Scene("Home", () => [Root]);
            W.Run.Step();
        }

        /// <summary>
        /// Read from the saved value and not from the text on screen, so a test sees what was
        /// actually paid.
        /// </summary>
        public int Coin => W.Prefs.GetInt(AdMore.CoinKey);

        public int Stam => W.Prefs.GetInt(AdMore.TiLiKey);

        private void Build()
        {
            Child(Root, "first");
            SignIn = Child(Root, "签到");
            var main = Child(SignIn, "主签到");
            for (int i = 0; i < 7; i++)
            {
                var slot = Child(main, $"day{i + 1}");
                Child(slot, "guang", active: false).AddComponent<Image>();
                Child(slot, "ylq", active: false);
                Slots.Add(slot);
            }

            SignClaim = Child(SignIn, "领取", active: false);
            SignDouble = ButtonChild(SignClaim, "双倍领取");
            SignSingle = ButtonChild(SignClaim, "单倍领取");
            SignDone = Child(SignIn, "签到成功", active: false);

            Raffle = Child(Root, "抽奖");
            var wheelScreen = Child(Raffle, "主抽奖");
            ButtonChild(wheelScreen, "关闭");
            // The name 领取 is used three times: here for the spin button, and for the claim panels
            // under 签到 and 抽奖. The parent tells them apart, so a child put under the wrong parent
            // would be missed or mistaken.
            Spin = ButtonChild(wheelScreen, "领取");
            Wheel = Child(wheelScreen, "wheelVideo");
            Prize = Child(Child(wheelScreen, "label"), "Text金币").AddComponent<Text>();
            RaffleClaim = Child(Raffle, "领取", active: false);
            RaffleDouble = ButtonChild(RaffleClaim, "双倍领取");
            RaffleSingle = ButtonChild(RaffleClaim, "单倍领取");
            RaffleDone = Child(Raffle, "领取成功", active: false);

            var home = Child(Root, "主页");
            CoinIncentive = ButtonChild(Child(home, "金币"), "金币激励");
            ButtonChild(Child(home, "体力"), "体力激励");
            NoCoins = Child(Root, "金币不足", active: false);
            ButtonChild(NoCoins, "金币激励");

            // Shares its name with the 体力 group under 主页; this one, directly under the root, is
            // the panel that opens when stamina runs out.
            TiLi = Child(Root, "体力", active: false);
            var frame = Child(Child(TiLi, "frame"), "inner");
            CloseTiLi = ButtonChild(frame, "close");
            VideoTiLi = ButtonChild(TiLi, "视频体力");
            BuyTiLi = ButtonChild(TiLi, "金币体力");
            TiLiGained = Child(TiLi, "获得体力", active: false);

            // The two counters stand outside the AdMore tree and are handed over through fields,
            // not found by name.
            Coins = new SceneObject("coins").AddComponent<Text>();
            Stamina = new SceneObject("stamina").AddComponent<Text>();
            More = Root.AddComponent<AdMore>();
            More.金币Txt = Coins;
            More.体力Txt = Stamina;
            More.curve = Curve.Linear(0f, 1f, 1f, 0.02f);
        }
    }

    [Fact]
    public void TheSignInPaysEachDayOnceAndRestartsAfterSeven()
    {
        var h = new Home();
        Assert.True(h.SignIn.ActiveSelf); // opens by itself on the first start of a run
        var highlight = h.Slots[0].Transform.Find("guang")!.SceneObject;
        Assert.True(highlight.ActiveSelf);

        // Build gives the highlight just an Image, so the Button pressed here exists only once
        // AdMore has started.
        Press(highlight.GetComponent<Button>()!);
        Assert.True(h.SignClaim.ActiveSelf);
        Press(h.SignDouble);
        Press(h.SignSingle); // the same day again: nothing more
        Assert.Equal(10, h.Coin); // day 1, doubled
        Assert.Equal(1, h.W.Prefs.GetInt(AdMore.WeekKey));
        Assert.False(highlight.ActiveSelf);
        Assert.True(h.Slots[0].Transform.Find("ylq")!.SceneObject.ActiveSelf);
        Assert.Equal("10", h.Coins.text);

        // Seven days claimed, a new day: the cycle starts again at day 1.
        var next = new PublisherWorld(new DateTime(2024, 3, 7, 10, 0, 0));
        next.Prefs.SetInt(AdMore.WeekKey, 7);
        next.Prefs.SetInt(AdMore.DayKey, 6);
        // The saved day 6 differs from the clock's 7 March, so this start counts as a new day, and
        // the full week of 7 goes back to 0. Day 1 taken singly then pays 5, half of the doubled
        // 10 above.
        var again = new Home(next);
        Assert.Equal(0, next.Prefs.GetInt(AdMore.WeekKey));
        Press(again.SignSingle);
        Assert.Equal(5, again.Coin);
    }

    [Fact]
    public void TheSameDayOnlyShowsTheClaimedMarks()
    {
        var h = new Home(before: w =>
        {
            w.Prefs.SetInt(AdMore.DayKey, 6);
            w.Prefs.SetInt(AdMore.WeekKey, 3);
        });
        Assert.True(h.W.Run.Log.Contains("oldDay"));
        Assert.All(h.Slots.Take(3), s => Assert.True(s.Transform.Find("ylq")!.SceneObject.ActiveSelf));
        // Slots[3] is day 4, the next to be claimed; it must stay dark because today's claim has
        // already been made.
        Assert.False(h.Slots[3].Transform.Find("guang")!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The cases sit on both edges of each band, so a limit moved by one fails. From 1 to 100 the
    /// bands hold 3, 7, 45, 10, 10, 10, 10 and 5 numbers, in the order listed; 0 falls in with the
    /// first.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(10, 4)]
    [InlineData(11, 7)]
    [InlineData(55, 7)]
    [InlineData(56, 2)]
    [InlineData(65, 2)]
    [InlineData(66, 5)]
    [InlineData(75, 5)]
    [InlineData(76, 6)]
    [InlineData(85, 6)]
    [InlineData(86, 0)]
    [InlineData(95, 0)]
    [InlineData(96, 1)]
    [InlineData(100, 1)]
    [InlineData(0, 3)]
    public void TheRaffleTable(int n, int sector) => Assert.Equal(sector, AdMore.SectorFor(n));

    [Fact]
    public void AWheelSpinsSettlesOnItsSectorAndPaysOnce()
    {
        var h = new Home();
        Press(h.Spin);
        Assert.True(h.More.IsSpinning);
        // The prize is not given away while the wheel still turns.
        Assert.Equal("", h.Prize.text);
        h.W.Run.StepSeconds(1f);
        float turned = h.Wheel.Transform.LocalEulerAngles.Z;
        Press(h.Spin); // ignored while it runs
        Assert.Equal("", h.Prize.text);
        Assert.NotEqual(0f, turned);

        // The sector is drawn by the wheel, so the test works back from the prize text instead of
        // expecting a fixed amount. The limit keeps a wheel that never settles from holding up the
        // test.
        Assert.True(h.W.Run.StepUntil(() => !h.More.IsSpinning, 60 * 60));
        string prize = h.Prize.text;
        Assert.EndsWith(" coins", prize);
        int coins = int.Parse(prize[..^" coins".Length], System.Globalization.CultureInfo.InvariantCulture);
        // Finds the first sector with that amount, so the angle check relies on the amounts being
        // distinct. An amount missing from the table gives -1, which no angle matches.
        int sector = Array.IndexOf(h.More.抽奖金币, coins);
        // Brings a negative angle into 0 to 360 before comparing: -45 becomes 315, which is sector
        // 7 at 45 degrees each.
        float rest = (h.Wheel.Transform.LocalEulerAngles.Z + 360f) % 360f;
        Assert.Equal(sector * 45f, rest, 0.5f);
        // The claim panel opens only after a pause once the wheel has stopped.
        h.W.Run.StepSeconds(2.1f);
        Assert.True(h.RaffleClaim.ActiveSelf);
        Press(h.RaffleDouble);
        // The second press must add nothing: the total stays at twice the prize.
        Press(h.RaffleDouble);
        Assert.Equal(coins * 2, h.Coin);
        Assert.True(h.RaffleDone.ActiveSelf);
    }

    [Theory]
    [InlineData(GameManager.Language.EN, "15 coins")]
    [InlineData(GameManager.Language.JA, "15コイン")]
    [InlineData(GameManager.Language.ZH_CN, "15 金币")]
    [InlineData(GameManager.Language.RU, "15 монет")]
    public void APrizeIsWrittenInThePlayersLanguage(GameManager.Language language, string expected) =>
        Assert.Equal(expected, AdMore.PrizeText(15, language));

    [Fact]
    public void StaminaRefillsAPointEveryTwoMinutesUpToTen()
    {
        var h = new Home();
        Assert.Equal(10, h.Stam); // the first start's gift; a full counter does not start the clock
        Assert.Equal("0", h.W.Prefs.GetString(AdMore.BeforeTimeKey, "0"));

        for (int i = 0; i < 3; i++)
        {
            // Each successful call takes a point, so three of them bring the 10 down to 7.
            Assert.True(h.More.judgeHaveTiLi());
        }

        h.W.Prefs.SetString(AdMore.BeforeTimeKey, Millis(h.W.Clock.LocalNow));
        h.W.Clock.Advance(TimeSpan.FromMinutes(5));
        h.More.addTiLi();
        // Five minutes hold two whole refills of two minutes: 7 + 2 = 9.
        Assert.Equal(9, h.Stam);
        h.W.Clock.Advance(TimeSpan.FromMinutes(4));
        h.More.addTiLi();
        // Four more minutes are worth at least two points, but the refill stops at ten.
        Assert.Equal(10, h.Stam);
        Assert.Equal("10", h.Stamina.text);
    }

    [Fact]
    public void ACorruptRefillTimeCountsFromNow()
    {
        var h = new Home(before: w =>
        {
            // Marks the first start as past, so the gift of ten does not replace the 3 saved
            // below.
            w.Prefs.SetInt(AdMore.TiLiFirstKey, 1);
            w.Prefs.SetInt(AdMore.TiLiKey, 3);
            w.Prefs.SetString(AdMore.BeforeTimeKey, "yesterday");
        });
        Assert.Equal(3, h.Stam);
        // The unreadable text is replaced by the present time, so no points are paid for the
        // unknown gap, and the next one comes two minutes later.
        Assert.Equal(Millis(h.W.Clock.LocalNow), h.W.Prefs.GetString(AdMore.BeforeTimeKey));
        h.W.Clock.Advance(TimeSpan.FromMinutes(2));
        h.More.addTiLi();
        Assert.Equal(4, h.Stam);
    }

    [Fact]
    public void BuyingStaminaTakesTenCoinsOrSaysThereAreTooFew()
    {
        var h = new Home(before: w => w.Prefs.SetInt(AdMore.CoinKey, 10));
        Press(h.BuyTiLi);
        Assert.Equal(0, h.Coin);
        // The first start's gift is 10, and a bought point goes on top: the limit of ten holds for
        // the refill, not for purchases.
        Assert.Equal(11, h.Stam);
        Assert.True(h.TiLiGained.ActiveSelf);

        Press(h.BuyTiLi);
        Assert.True(h.NoCoins.ActiveSelf);
        // With no coins left, the press opens the notice and changes neither counter.
        Assert.Equal(11, h.Stam);

        Press(h.CoinIncentive);
        Assert.Equal(10, h.Coin);
        Press(h.VideoTiLi);
        // The video adds five to the 11, again past ten.
        Assert.Equal(16, h.Stam);
    }

    [Fact]
    public void WithNoStaminaLeftThePanelOpens()
    {
        var h = new Home(before: w =>
        {
            w.Prefs.SetInt(AdMore.TiLiFirstKey, 1);
            w.Prefs.SetInt(AdMore.TiLiKey, 0);
            // A refill time of now means that no point has built up, so the counter is still 0
            // when it is asked.
            w.Prefs.SetString(AdMore.BeforeTimeKey, Millis(w.Clock.LocalNow));
        });
        Assert.False(h.More.judgeHaveTiLi());
        Assert.True(h.TiLi.ActiveSelf);
    }

    /// <summary>
    /// Writes a local time the way AdMore saves it: whole milliseconds since 1970 began, counted on
    /// the local clock with no shift to UTC. Two seconds past that midnight gives "2000".
    /// </summary>
    private static string Millis(DateTime local) =>
        ((long)(local - new DateTime(1970, 1, 1)).TotalMilliseconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
