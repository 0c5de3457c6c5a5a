/*
 * Checks the compliance buttons, the splash and the consent screen against a simulated publisher
 * SDK. Each test builds scene objects in a PublisherWorld, starts them as a scene and runs frames,
 * then reads the calls the bridge recorded, the objects' active flags or the active scene's name.
 * The button tests share Buttons(), and play the SDK's answers in through the bridge, addressed by
 * object name and method name.
 */
using GutRush.Game.Publisher;
using static GutRush.Game.Tests.Publisher.PublisherWorld;

namespace GutRush.Game.Tests.Publisher;

public sealed class ComplianceTests
{
    /// <summary>
    /// Starts the four objects as one scene, so their first requests to the SDK are already
    /// recorded on return. EmailB has no Button, just a text for the address.
    /// </summary>
    private static (PublisherWorld W, SceneObject Policy, SceneObject Email, SceneObject ZhuXiao, SceneObject More, Text Mail) Buttons()
    {
        var w = new PublisherWorld();
        var canvas = new SceneObject("Canvas");
        var policy = ButtonChild(canvas, "PolicyB").SceneObject;
        policy.AddComponent<PolicyManager>().button = policy.GetComponent<Button>();
        var email = Child(canvas, "EmailB");
        var mail = Child(email, "Text").AddComponent<Text>();
        email.AddComponent<EmailManager>().EmailNum = mail;
        var zhuXiao = ButtonChild(canvas, "ZhuXiaoB").SceneObject;
        zhuXiao.AddComponent<HWZhuXiao>();
        var more = ButtonChild(canvas, "MoreB").SceneObject;
        more.AddComponent<MoreGameManager>();
        w.Run.Scene("Policy", () => [canvas]);
        return (w, policy, email, zhuXiao, more, mail);
    }

    [Fact]
    public void EachAsksTheSdkWithItsNameAndHidesOnMinusOne()
    {
        var (w, policy, email, zhuXiao, more, _) = Buttons();
        // The expected order is the one in which Buttons() adds the objects to the canvas; keep
        // the two in step.
        Assert.Equal(
            ["SetPolicy(PolicyB, setPolicy, -1)", "SetEmail(EmailB, setEmail, -1)", "SetZhuXiao(ZhuXiaoB, setZhuXiao, -1)", "SetMoreGame(MoreB, setMoreGame, -1)"],
            w.Bridge.Calls.Select(c => c.ToString()));

        foreach (var (o, method) in new[] { (policy, "setPolicy"), (email, "setEmail"), (zhuXiao, "setZhuXiao"), (more, "setMoreGame") })
        {
            w.Bridge.Post(o.Name, method, "-1");
        }

        // One frame is run so that the posted answers are handled before the flags are read.
        w.Run.Step();
        Assert.All(new[] { policy, email, zhuXiao, more }, o => Assert.False(o.ActiveSelf));
        Assert.True(w.Run.Log.Contains("隐藏PolicyB"));

        // Switched on again, it asks again.
        w.Bridge.ClearCalls();
        // No frame runs between this and the check, so the request has to go out from the
        // activation itself, exactly once.
        policy.SetActive(true);
        Assert.Equal("SetPolicy", w.Calls.Single());
    }

    [Fact]
    public void AnAddressShowsWithTheMailSuffixAndOtherAnswersKeepTheButtons()
    {
        var (w, policy, _, _, _, mail) = Buttons();
        w.Prefs.SetString("publisher." + EmailManager.SuffixSetting, "@gutrush.example");
        w.Bridge.Post("EmailB", "setEmail", "help");
        w.Bridge.Post("PolicyB", "setPolicy", "1");
        w.Run.Step();
        Assert.Equal("客服邮箱：help@gutrush.example", mail.text);
        Assert.True(policy.ActiveSelf);
    }

    [Fact]
    public void TwoEnablesLeaveOneListenerEach()
    {
        var (w, policy, _, zhuXiao, more, _) = Buttons();
        // Starting the scene was the first enable and this is the second: a listener added each
        // time and not removed would make the count 2. EmailB has no Button to count on.
        foreach (var o in new[] { policy, zhuXiao, more })
        {
            o.SetActive(false);
            o.SetActive(true);
            Assert.Equal(1, o.GetComponent<Button>()!.onClick.Count);
        }

        // Being enabled makes a button ask the SDK again, so those calls are dropped to leave just
        // the presses.
        w.Bridge.ClearCalls();
        Press(policy.GetComponent<Button>()!);
        Press(more.GetComponent<Button>()!);
        Press(zhuXiao.GetComponent<Button>()!);
        Assert.Equal(["Policy", "MoreGame", "CleanPackageData"], w.Calls);
    }

    [Fact]
    public void TheSplashRevealsItsPolicyOncePerRun()
    {
        var w = new PublisherWorld();
        // The policy child starts switched off, so finding it on proves that the splash revealed
        // it.
        SceneObject Splash()
        {
            var s = new SceneObject("Splash");
            s.AddComponent<Splansh2024>();
            Child(s, "policy", active: false);
            return s;
        }

        var first = Splash();
        w.Run.Scene("Splash", () => [first]);
        w.Run.StepSeconds(3.1f);
        Assert.True(first.Transform.Find("policy")!.SceneObject.ActiveSelf);
        Assert.False(w.Run.Log.Contains("policyShow")); // the debug log is off by then

        // Another game starting in the same process neither resets this run's splash nor inherits it.
        var other = new PublisherWorld();
        other.Run.Scene("Menu", () => [new SceneObject("Tally").AddComponent<Counter>().SceneObject]);
        var second = Splash();
        w.Run.Scene("Splash2", () => [second]);
        w.Run.StepSeconds(3.1f);
        // The first splash has used up this run's reveal, so the second ends switched off with its
        // policy still hidden.
        Assert.False(second.ActiveSelf);
        Assert.False(second.Transform.Find("policy")!.SceneObject.ActiveSelf);

        // By now the other world's run has used up its reveal; a flag kept for the whole process
        // would leave this policy hidden.
        var otherSplash = Splash();
        other.Run.Scene("Splash", () => [otherSplash]);
        other.Run.StepSeconds(3.1f);
        Assert.True(otherSplash.Transform.Find("policy")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ConsentGoesToTheMenuAndTheStartButtonToLevelOne()
    {
        var w = new PublisherWorld();
        // Both are filled by the Policy scene's builder, so they are null until that scene is
        // first opened.
        VivoStart? consent = null;
        homeSrc? start = null;
        var scenes = w.Runtime.Scenes;
        scenes.Define("Policy", () =>
        {
            var o = new SceneObject("consent");
            consent = o.AddComponent<VivoStart>();
            consent.m_index = 1;
            start = o.AddComponent<homeSrc>();
            return [o];
        });
        foreach (var name in new[] { "MainMenu", "Home", "Level1" })
        {
            scenes.Define(name, () => []);
        }

        scenes.SetBuildList(new[] { "Splash", "Policy", "MainMenu", "Home", "Level1" }.Select(n => new SceneEntry(n, n == "Level1" ? ["1"] : [])));
        var opener = new SceneObject("opener");
        opener.AddComponent<VivoStart>();
        w.Run.Scene("Splash", () => [opener]);
        w.Run.StepSeconds(2.1f);
        Assert.Equal("Policy", scenes.ActiveName);

        w.Run.StepSeconds(3f); // the consent screen's own VivoStart opens nothing
        Assert.Equal("Policy", scenes.ActiveName);
        // Refusing has to leave the scene as it is, even after the two frames that are enough for
        // Agree to change it below.
        consent!.Refuse();
        w.Run.Step(2);
        Assert.Equal("Policy", scenes.ActiveName);
        consent.Agree();
        w.Run.Step(2);
        Assert.Equal("MainMenu", scenes.ActiveName);

        // Agreeing has left the Policy scene, so it is opened again before its start button is
        // used.
        scenes.LoadNow("Policy");
        start!.开始游戏();
        w.Run.Step(2);
        Assert.Equal("Level1", scenes.ActiveName);
    }
}
