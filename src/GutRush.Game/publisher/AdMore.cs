/*
 * Runs the reward screens on top of the preferences, so coins, stamina and sign-in progress do not
 * depend on this object staying alive. OnStart finds the panels, wires their buttons to methods by
 * name and starts the stamina refill; after that, button presses drive the work. A raffle spin
 * runs over many frames: StartSpin draws the prize at once and hands SpinStep to the delegate that
 * OnUpdate invokes, and the last step schedules the claim dialog. The init methods have to run
 * before the buttons are used, because they fill the panel references and the spin delegate.
 */
using System.Globalization;
using GutRush.Engine.Services;

namespace GutRush.Game.Publisher;

/// <summary>
/// The publisher home's rewards: coins, a seven-day sign-in, a raffle wheel and stamina that refills with
/// the wall clock. Everything lives in the preferences; the panels are found by their children's names.
/// </summary>
public class AdMore : Component
{
    public const string CoinKey = "Coin";
    public const string TiLiKey = "TiLi";
    public const string TiLiFirstKey = "TiLiFirst";
    /// <summary>
    /// Holds milliseconds since 1970 as text, because a present-day value is above 1.7 trillion and
    /// does not fit an int preference.
    /// </summary>
    public const string BeforeTimeKey = "beforeTime";
    /// <summary>
    /// Day of the month of the last claim, 1 to 31.
    /// </summary>
    public const string DayKey = "DAY";
    /// <summary>
    /// Days claimed in the current round: 7 after the last claim, then back to 0 when JudgeSign
    /// runs on another day.
    /// </summary>
    public const string WeekKey = "WEEK";
    public const float RefillPeriod = 120f;
    /// <summary>
    /// The same two minutes as RefillPeriod, in the unit of the stored stamp; change both together.
    /// </summary>
    public const long RefillMilliseconds = 120000;
    /// <summary>
    /// Limits the timed refill only: AddFiveTiLi and BuyTiLi can go past it, and the refill then
    /// leaves the higher value alone.
    /// </summary>
    public const int MaxTiLi = 10;
    public const float SpinSeconds = 8f;

    /// <summary>
    /// Indexed by the claimed day minus one.
    /// </summary>
    public int[] 签到金币 = [5, 10, 15, 20, 25, 30, 35];
    /// <summary>
    /// Indexed by wheel sector, so it needs an entry for each of the sectors 0 to 7 that SectorFor
    /// can return, in the order they lie on the wheel.
    /// </summary>
    public int[] 抽奖金币 = [35, 40, 20, 5, 10, 25, 30, 15];
    [RuntimeState] public Transform? 签到;
    [RuntimeState] public Transform? 抽奖;
    /// <summary>
    /// The step OnUpdate runs each frame; null while no spin is under way.
    /// </summary>
    [RuntimeState] public Action? a;

    public int defaultTiLi = 10;
    public Text? 体力Txt;
    public Text? 金币Txt;
    /// <summary>Where the comic card's reward ("Total_Cash") is shown, so a player sees it land.</summary>
    public Text? 现金Txt;
    [RuntimeState] public Transform? 主签到;
    [RuntimeState] public Transform? 主抽奖;
    public Curve? curve;
    [RuntimeState] public Transform? 体力;

    /// <summary>
    /// The glow on the slot that can be claimed today; stays null if today was already claimed when
    /// the scene started.
    /// </summary>
    private Transform? signHighlight;
    private bool isMoving;
    /// <summary>
    /// Coins won but not yet claimed; -1 means there is nothing to claim.
    /// </summary>
    private int prize = -1;
    private float targetAngle;
    private float spinClock;
    private Transform? wheel;
    private Action? spinStep;
    private bool warnedBeforeTime;

    // The prize's coin word in each language, in the order of GameManager.Language.
    private static readonly string[] CoinWords =
    [
        " coins", " монет", " monete", " monedas", " pièces", " Münzen", " 金幣", " 金币",
        " moedas", "コイン", "코인", " monet", " munten", " mynt", " para", " mincí",
    ];

    private Preferences Prefs => Runtime.Preferences;

    protected override void OnStart()
    {
        var all = Runtime.FindComponents<AdMore>();
        if (all.Length >= 2)
        {
            // With two or more in the scene, the first one listed goes, together with its whole
            // object.
            Runtime.Destroy(all[0].SceneObject);
        }

        // Keeping an object keeps its whole root: under the home's canvas that would be the home
        // screen itself, drawn and pressable over the next scene. The rewards live in the
        // preferences, so a panel inside a scene stays with its scene; one on its own root lives on.
        if (Transform.Parent == null)
        {
            Runtime.KeepAcrossLoads(SceneObject);
        }
        签到 = MyHelper.FindChild(Transform, "签到");
        抽奖 = MyHelper.FindChild(Transform, "抽奖");
        // Order matters here: both panels must be found before their init methods, and tiliInit
        // must grant the starting stamina before addTiLi reads it.
        signSceneInit();
        raffleInit();
        tiliInit();
        CallRepeating(nameof(addTiLi), RefillPeriod, RefillPeriod);
        // The repeating call waits a full period before its first run, so this one credits the
        // time that passed while the game was closed.
        addTiLi();
        coinTxtUpdate();
        cashTxtUpdate();
        Wire(Transform, "主页/金币/金币激励", nameof(CoinIncentive));
        Wire(Transform, "金币不足/金币激励", nameof(CoinIncentive));
    }

    protected override void OnUpdate() => a?.Invoke();

    public void isShow(bool show)
    {
        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).SceneObject.SetActive(show);
        }
    }

    public void coinTxtUpdate(int coin = 0)
    {
        if (金币Txt != null)
        {
            // 0 stands for "read the stored coins"; another value is only displayed, not saved.
            金币Txt.text = (coin == 0 ? Prefs.GetInt(CoinKey) : coin).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Shows the stored "Total_Cash", the total the comic card's reward adds to.</summary>
    public void cashTxtUpdate()
    {
        if (现金Txt != null)
        {
            现金Txt.text = Prefs.GetInt(ShowAD.CashKey).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A prize as the player reads it: the count and the coin word of their language.</summary>
    public static string PrizeText(int coins, GameManager.Language language)
    {
        int i = (int)language;
        // A language beyond the table falls back to the English word. The words carry their own
        // leading space where the language wants one: 40 gives "40 coins" but "40コイン".
        string word = i >= 0 && i < CoinWords.Length ? CoinWords[i] : CoinWords[0];
        return coins.ToString(CultureInfo.InvariantCulture) + word;
    }

    public bool judgeHaveTiLi()
    {
        // Not a mere question: a true answer has already spent one point. With none left it opens
        // the stamina panel and spends nothing.
        int t = Prefs.GetInt(TiLiKey);
        if (t < 1)
        {
            体力?.SceneObject.SetActive(true);
            return false;
        }

        Prefs.SetInt(TiLiKey, t - 1);
        Runtime.Log.Info("当前体力" + (t - 1).ToString(CultureInfo.InvariantCulture));
        ShowTiLi();
        return true;
    }

    public void InveteFun() => Show(抽奖, "领取", true);

    public void addTiLi()
    {
        long now = NowMilliseconds();
        string stored = Prefs.GetString(BeforeTimeKey, "0");
        if (!long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out long before))
        {
            // A value that does not parse would stop the refill for good: count from now instead.
            if (!warnedBeforeTime)
            {
                Runtime.Log.Warning($"{BeforeTimeKey} '{stored}' is not a time; stamina refills from now");
                warnedBeforeTime = true;
            }

            before = now;
            Prefs.SetString(BeforeTimeKey, now.ToString(CultureInfo.InvariantCulture));
        }

        // Whole periods only: 300000 ms gives 2. A clock set back gives zero or less, and nothing
        // is added until it passes the stamp again.
        long gained = (now - before) / RefillMilliseconds;
        Runtime.Log.Info("增加的体力" + gained.ToString(CultureInfo.InvariantCulture));
        int tiLi = Prefs.GetInt(TiLiKey);
        // At 10 or more neither value is written, so the stamp keeps its old time while stamina is
        // full.
        if (gained >= 1 && tiLi <= MaxTiLi - 1)
        {
            // The sum is a long and is capped before the cast, so a very old stamp cannot overflow
            // the int: 7 points and 500 gained give 10.
            Prefs.SetInt(TiLiKey, (int)Math.Min(tiLi + gained, MaxTiLi));
            Prefs.SetString(BeforeTimeKey, now.ToString(CultureInfo.InvariantCulture));
        }

        ShowTiLi();
    }

    // ---- sign-in ----

    public void signSceneInit()
    {
        // The sign-in panel opens by itself once per run of the game.
        var run = Runtime.Services.Get<PublisherRun>();
        // The flag sits in a runtime service rather than in this object, so an AdMore started
        // later in the same run finds it false and keeps the panel closed.
        签到?.SceneObject.SetActive(run.onceGame);
        run.onceGame = false;
        // Must come before JudgeSign and GetWeekDay, which reach the day slots through this
        // reference.
        主签到 = 签到 == null ? null : MyHelper.FindChild(签到, "主签到");
        JudgeSign();
        GetWeekDay();
    }

    public void JudgeSign()
    {
        if (Prefs.GetInt(DayKey) == Today)
        {
            Runtime.Log.Info("oldDay");
            GetWeekDay();
            return;
        }

        Runtime.Log.Info("isNewDay");
        int w = Prefs.GetInt(WeekKey);
        // A finished round starts over on the first new day after it, not at the seventh claim, so
        // the full week stays visible for the rest of that day.
        if (w >= 7)
        {
            Prefs.SetInt(WeekKey, 0);
            w = 0;
        }

        for (int i = 0; i < w; i++)
        {
            setYiQianDao(Slot(i));
        }

        // Slots count from 0, so the number of days already claimed is also the index of the next
        // one: after 2 claims, slot 2 is the third day.
        var slot = Slot(w);
        signHighlight = slot?.Find("guang");
        if (signHighlight != null)
        {
            signHighlight.SceneObject.SetActive(true);
            // The glow itself is what the player presses, so it is given a Button if the scene has
            // none on it.
            var press = signHighlight.SceneObject.GetComponent<Button>() ?? signHighlight.SceneObject.AddComponent<Button>();
            press.onClick.AddCall(this, nameof(OpenSignClaim));
        }

        Wire(签到, "领取/双倍领取", nameof(SignInDouble));
        Wire(签到, "领取/单倍领取", nameof(SignInSingle));
    }

    public void setYiQianDao(Transform? slot)
    {
        slot?.Find("guang")?.SceneObject.SetActive(false);
        slot?.Find("ylq")?.SceneObject.SetActive(true);
    }

    public void OpenSignClaim()
    {
        Show(签到, "领取", true);
        Runtime.Log.Info("一次");
    }

    public void SignInDouble() => OnClickSingInBtn(signHighlight, true);

    public void SignInSingle() => OnClickSingInBtn(signHighlight, false);

    public void OnClickSingInBtn(Transform? sp, bool isDouble)
    {
        // Two presses of the claim dialog before it closes would pay the day twice.
        if (Prefs.GetInt(DayKey) == Today)
        {
            return;
        }

        // Runs before the count goes up, so it ticks only the earlier days; the GetWeekDay call
        // below then ticks today's slot as well.
        ClockOutProcessed(sp);
        Prefs.SetInt(DayKey, Today);
        Prefs.SetInt(WeekKey, Prefs.GetInt(WeekKey) + 1);
        int w = GetWeekDay();
        Runtime.Log.Info("签到成功，奖励处理");
        Show(签到, "签到成功", true);
        // The count already includes today: the third claim gives w = 3, index 2, so 15 coins, or
        // 30 when doubled. The clamp keeps a stored count outside 1 to 7 from running off the
        // table.
        int coins = 签到金币[Math.Clamp(w - 1, 0, 签到金币.Length - 1)];
        Prefs.SetInt(CoinKey, Prefs.GetInt(CoinKey) + (isDouble ? coins * 2 : coins));
        Show(签到, "领取", false);
        coinTxtUpdate();
    }

    public void ClockOutProcessed(Transform? sp)
    {
        sp?.SceneObject.SetActive(false);
        GetWeekDay();
    }

    public int GetWeekDay()
    {
        int w = Prefs.GetInt(WeekKey);
        Runtime.Log.Info("之前累计签到的天数 " + w.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < w; i++)
        {
            Slot(i)?.Find("ylq")?.SceneObject.SetActive(true);
        }

        return w;
    }

    // ---- raffle ----

    public void raffleInit()
    {
        主抽奖 = 抽奖 == null ? null : MyHelper.FindChild(抽奖, "主抽奖");
        isMoving = false;
        prize = -1;
        wheel = 主抽奖 == null ? null : MyHelper.FindChild(主抽奖, "wheelVideo");
        spinStep = SpinStep;
        Wire(主抽奖, "关闭", nameof(CloseRaffle));
        // This 领取 is the spin button inside 主抽奖; the one directly under 抽奖 is the claim dialog
        // that holds the two buttons below.
        Wire(主抽奖, "领取", nameof(StartSpin));
        Wire(抽奖, "领取/双倍领取", nameof(RaffleDouble));
        Wire(抽奖, "领取/单倍领取", nameof(RaffleSingle));
    }

    /// <summary>The raffle sector for a draw n of 0..100.</summary>
    public static int SectorFor(int n) => n switch
    {
        >= 96 => 1,
        >= 86 => 0,
        >= 76 => 6,
        >= 66 => 5,
        >= 56 => 2,
        >= 11 => 7,
        >= 4 => 4,
        _ => 3,
    };

    public bool IsSpinning => isMoving;

    public void CloseRaffle() => isMoving = false;

    public void StartSpin()
    {
        if (isMoving)
        {
            return;
        }

        isMoving = true;
        int n = Runtime.Random.Range(0, 101);
        Runtime.Log.Info("随机到 " + n.ToString(CultureInfo.InvariantCulture));
        // The 101 draws are not spread evenly: 45 of them (11 to 55) give sector 7 and 15 coins,
        // while 5 (96 to 100) give sector 1 and 40 coins.
        int sector = SectorFor(n);
        // Eight sectors of 45 degrees fill the circle; sector 7 is centred at 315.
        targetAngle = sector * 45f;
        prize = 抽奖金币[sector];
        Runtime.Log.Info(prize.ToString(CultureInfo.InvariantCulture) + "抽奖金币，目标值" + targetAngle.ToString(CultureInfo.InvariantCulture));
        // The prize shows once the wheel has stopped on it, not while it still turns.
        ShowPrize("");
        spinClock = 0f;
        a = spinStep;
    }

    public void RaffleDouble() => ClaimRaffle(2);

    public void RaffleSingle() => ClaimRaffle(1);

    private void SpinStep()
    {
        float dt = Runtime.Time.Delta;
        float u = spinClock / SpinSeconds;
        // The factor u makes the wheel start from rest. Without a curve the speed is (1 - u) * u,
        // highest halfway at 0.25, which is 2500 degrees a second, and zero from the eighth second
        // on.
        float s = (curve?.Evaluate(u) ?? Math.Max(0f, 1f - u)) * u;
        if (wheel != null)
        {
            var e = wheel.LocalEulerAngles;
            wheel.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + (s * dt * 10000f));
        }

        spinClock += dt;
        // With no wheel the angle counts as already on target, so the spin still ends and pays
        // once the time is up.
        float angle = wheel?.LocalEulerAngles.Z ?? targetAngle;
        // Both conditions must hold: the time has run out and the wheel is within half a sector of
        // the target, so the final snap turns it by at most 22.5 degrees.
        if (spinClock > SpinSeconds && MathF.Abs(DeltaAngle(angle, targetAngle)) <= 22.5f)
        {
            // Come to rest in the middle of the sector, not on its edge, so the prize is plain to see.
            if (wheel != null)
            {
                var e = wheel.LocalEulerAngles;
                wheel.LocalEulerAngles = new Vector3(e.X, e.Y, targetAngle);
            }

            isMoving = false;
            a = null;
            ShowPrize(PrizeText(prize, GameManager.instance?.data.language ?? GameManager.Language.EN));
            // Leaves the stopped wheel and its prize in view for two seconds before the claim
            // dialog covers them.
            CallLater(nameof(InveteFun), 2f);
        }
    }

    private void ShowPrize(string words)
    {
        if (抽奖 != null && MyHelper.FindChild<Text>(抽奖, "Text金币") is { } label)
        {
            label.text = words;
        }
    }

    private void ClaimRaffle(int times)
    {
        // One prize per spin, however often the dialog is pressed.
        if (prize < 0)
        {
            return;
        }

        Prefs.SetInt(CoinKey, Prefs.GetInt(CoinKey) + (prize * times));
        prize = -1;
        coinTxtUpdate();
        Show(抽奖, "领取", false);
        Show(抽奖, "领取成功", true);
    }

    // ---- stamina ----

    public void tiliInit()
    {
        Wire(Transform, "主页/体力/体力激励", nameof(AddFiveTiLi));
        // The flag, not the stamina value, marks a first run, so a player who has spent everything
        // is not topped up again at the next start.
        if (Prefs.GetInt(TiLiFirstKey) == 0)
        {
            Prefs.SetInt(TiLiFirstKey, 1);
            Prefs.SetInt(TiLiKey, defaultTiLi);
        }

        体力 = Transform.Find("体力");
        if (体力 == null)
        {
            return;
        }

        Wire(MyHelper.FindChild(体力, "视频体力"), nameof(AddFiveTiLi));
        Wire(MyHelper.FindChild(体力, "金币体力"), nameof(BuyTiLi));
        // The close button is reached by position, first child three levels down, so reordering
        // those children in the scene moves the wiring to another object.
        if (体力.ChildCount > 0 && 体力.GetChild(0).ChildCount > 0 && 体力.GetChild(0).GetChild(0).ChildCount > 0)
        {
            Wire(体力.GetChild(0).GetChild(0).GetChild(0), nameof(CloseTiLi));
        }
    }

    public void AddFiveTiLi()
    {
        Prefs.SetInt(TiLiKey, Prefs.GetInt(TiLiKey) + 5);
        ShowTiLi();
    }

    public void BuyTiLi()
    {
        int coins = Prefs.GetInt(CoinKey);
        // One point costs 10 coins. With fewer, nothing is spent and the panel that opens has its
        // own button for 10 more.
        if (coins < 10)
        {
            Show(Transform, "金币不足", true);
            return;
        }

        Prefs.SetInt(CoinKey, coins - 10);
        coinTxtUpdate();
        Prefs.SetInt(TiLiKey, Prefs.GetInt(TiLiKey) + 1);
        ShowTiLi();
        Show(体力, "获得体力", true);
    }

    public void CloseTiLi() => Runtime.Scenes.Load("Home");

    public void CoinIncentive()
    {
        Prefs.SetInt(CoinKey, Prefs.GetInt(CoinKey) + 10);
        coinTxtUpdate();
    }

    private static float DeltaAngle(float a, float b)
    {
        // The remainder lies between -360 and 360, so one correction is enough to get the shortest
        // turn: 350 against 0 becomes -10, and 10 against 315 becomes 55.
        float d = (a - b) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d < -180f)
        {
            d += 360f;
        }

        return d;
    }

    private int Today => Runtime.Clock.LocalNow.Day;

    /// <summary>
    /// Counts in local time, so the number is only meaningful as a difference from another stamp
    /// made here.
    /// </summary>
    private long NowMilliseconds() => (long)(Runtime.Clock.LocalNow - new DateTime(1970, 1, 1)).TotalMilliseconds;

    /// <summary>
    /// Null for a missing panel or an index outside its children; callers skip such a slot.
    /// </summary>
    private Transform? Slot(int i) => 主签到 != null && i >= 0 && i < 主签到.ChildCount ? 主签到.GetChild(i) : null;

    private void ShowTiLi()
    {
        if (体力Txt != null)
        {
            体力Txt.text = Prefs.GetInt(TiLiKey).ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Show(Transform? under, string path, bool on)
    {
        // Takes a path from the given parent, so renaming an object along it ends in the warning
        // below instead of an exception.
        var t = under?.Find(path);
        if (t == null)
        {
            Runtime.Log.Warning($"AdMore: no '{path}' under '{under?.SceneObject.Name ?? "(missing)"}'");
            return;
        }

        t.SceneObject.SetActive(on);
    }

    private void Wire(Transform? under, string path, string handler) => WireButton(under?.Find(path), handler, path);

    private void Wire(Transform? button, string handler) => WireButton(button, handler, null);

    private void WireButton(Transform? button, string handler, string? path)
    {
        if (button?.SceneObject.GetComponent<Button>() is { } b)
        {
            b.onClick.AddCall(this, handler);
            return;
        }

        Runtime.Log.Warning($"AdMore: no button '{path ?? handler}' to wire");
    }
}
