namespace GutRush.Game.Publisher;

/// <summary>Asks for ads when its object is switched on, and carries the ad operations buttons bind to.</summary>
public class ShowAD : Component
{
    public const int Reward = 500;
    public const string CashKey = "Total_Cash";

    public bool isEnableShow;
    public bool isAddTodesk;
    public bool isJLShow;
    public bool isDiffrentAD;

    public SceneObject? playGo;

    protected override void OnCreate() => AreaAdMgr.Ins(Runtime).CreateInstance();

    protected override void OnEnable()
    {
        // The four flags are tested independently, so one enable can make several requests, in
        // this order.
        if (isEnableShow)
        {
            ADSS.Ins(Runtime).ShowCustomAd();
        }

        if (isAddTodesk)
        {
            AddToDesk();
        }

        if (isJLShow)
        {
            ADSS.Ins(Runtime).ShowJLVideo();
        }

        if (isDiffrentAD)
        {
            ShowDiffrentTypeAD();
        }
    }

    public void ShowYS() => ADSS.Ins(Runtime).ShowCustomAd();

    public void ShowCustomAd() => ADSS.Ins(Runtime).ShowCustomAd();

    public void ShowStartGameAd() => ADSS.Ins(Runtime).StartGame();

    public void Show_JL()
    {
        var ads = ADSS.Ins(Runtime);
        var runtime = Runtime;
        ads.rewardCallback = () =>
        {
            var preferences = runtime.Preferences;
            preferences.SetInt(CashKey, preferences.GetInt(CashKey) + Reward);
            // The home shows the total, so the player sees the reward arrive.
            foreach (var rewards in runtime.FindComponents<AdMore>())
            {
                rewards.cashTxtUpdate();
            }
        };
        ads.ShowRewardVideoAd();
    }

    public void ShowDiffrentTypeAD()
    {
        // Shared by every ShowAD of the run: which of the two the next alternation asks for.
        var run = Runtime.Services.Get<PublisherRun>();
        if (run.ADtpeyNum % 2 == 1)
        {
            ADSS.Ins(Runtime).ShowJLVideo();
        }
        else
        {
            ADSS.Ins(Runtime).ShowCustomAd();
        }

        run.ADtpeyNum = (run.ADtpeyNum + 1) % 2;
    }

    public void AddToDesk() => Runtime.Log.Info("1");

    public void 首页() => Runtime.Scenes.Load("Home");

    public void CleanPackageData() => ADSS.Ins(Runtime).CleanPackageData();
}
