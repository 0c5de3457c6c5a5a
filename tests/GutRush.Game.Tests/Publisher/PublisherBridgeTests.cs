/*
 * Covers the layer between the game and the publisher's SDK: the lookup helpers in MyHelper, the
 * surviving ADSS object, the ad requests of ShowAD and the reward that comes back. Requests are
 * read from the scripted bridge's call list. Rewards are posted to the object named "ADSS" and
 * show up in the preferences after a frame.
 */
using GutRush.Game.Publisher;

namespace GutRush.Game.Tests.Publisher;

public sealed class PublisherBridgeTests
{
    /// <summary>
    /// The tree holds a/a1/x and b/x. The search goes down through a first, so the deeper x wins
    /// until root gets an x of its own, which wins although it was added last.
    /// </summary>
    [Fact]
    public void FindChildPrefersADirectChildThenTheFirstDepthFirst()
    {
        var root = new SceneObject("root");
        var a = PublisherWorld.Child(root, "a");
        var deepX = PublisherWorld.Child(PublisherWorld.Child(a, "a1"), "x");
        var b = PublisherWorld.Child(root, "b");
        var bx = PublisherWorld.Child(b, "x");
        Assert.Same(deepX.Transform, MyHelper.FindChild(root.Transform, "x"));

        var direct = PublisherWorld.Child(root, "x");
        Assert.Same(direct.Transform, MyHelper.FindChild(root.Transform, "x"));
        Assert.Null(MyHelper.FindChild(bx.Transform, "x")); // never the object itself
        Assert.Null(MyHelper.FindChild<Text>(root.Transform, "missing"));
    }

    /// <summary>
    /// An instance made on demand outlives scene changes, while one placed in a scene is returned
    /// as it is and ends with that scene.
    /// </summary>
    [Fact]
    public void CreateMakesOneSurvivorAndFindsAnExistingOneUnchanged()
    {
        var w = new PublisherWorld();
        w.Run.Scene("A", () => []);
        var first = ADSS.Ins(w.Runtime);
        Assert.Same(first, ADSS.Ins(w.Runtime));
        Assert.Equal("ADSS", first.SceneObject.Name);
        w.Run.Scene("B", () => []);
        Assert.Same(first, ADSS.Ins(w.Runtime));

        var placed = new SceneObject("placed");
        var own = placed.AddComponent<AreaAdMgr>();
        w.Run.Scene("C", () => [placed]);
        Assert.Same(own, MyHelper.Create<AreaAdMgr>(w.Runtime));
        w.Run.Scene("D", () => []);
        Assert.False(Component.Exists(own)); // found, not made: it goes with its scene
    }

    [Fact]
    public void SwitchingOnAsksForTheFlaggedAdsInOrderAndAlternatesAcrossObjects()
    {
        var w = new PublisherWorld();
        var both = new SceneObject("both");
        var show = both.AddComponent<ShowAD>();
        show.isEnableShow = show.isJLShow = true;
        var alternating = Enumerable.Range(0, 3).Select(i =>
        {
            var o = new SceneObject($"alt{i}");
            o.AddComponent<ShowAD>().isDiffrentAD = true;
            // Off before loading, so these three ask for nothing until the test switches them on
            // one by one.
            o.SetActive(false);
            return o;
        }).ToArray();
        w.Run.Scene("Home", () => [both, .. alternating]);
        w.Run.Step();
        Assert.Equal(["ShowAD_YS", "ShowJLVideo"], w.Calls);

        w.Bridge.ClearCalls();
        both.SetActive(false);
        both.SetActive(true);
        foreach (var o in alternating)
        {
            o.SetActive(true);
        }

        // The first two calls come from the object with both flags. The other three objects then
        // take turns, YS, JL, YS, although each is enabled just once, so the turn is shared
        // between them.
        Assert.Equal(["ShowAD_YS", "ShowJLVideo", "ShowAD_YS", "ShowJLVideo", "ShowAD_YS"], w.Calls);
    }

    [Fact]
    public void ARewardReportCreditsOnlyAfterAVideoWasAskedForAndEachTimeAfter()
    {
        var w = new PublisherWorld();
        var o = new SceneObject("ads");
        var show = o.AddComponent<ShowAD>();
        w.Run.Scene("Home", () => [o]);

        w.Bridge.Post("ADSS", "RVCallBack", "");
        // Makes sure the receiver exists, so that the zero below comes from the missing request
        // and not from a missing object.
        ADSS.Ins(w.Runtime);
        w.Run.Step(2);
        Assert.Equal(0, w.Prefs.GetInt(ShowAD.CashKey));

        show.Show_JL();
        Assert.Equal("ShowAD_JL", w.Calls[^1]);
        // One request is enough for both reports: the cash goes to 500 and then 1000.
        for (int i = 1; i <= 2; i++)
        {
            w.Bridge.Post("ADSS", "RVCallBack", "");
            w.Run.Step();
            Assert.Equal(500 * i, w.Prefs.GetInt(ShowAD.CashKey));
        }
    }

    /// <summary>
    /// The handler throws inside GameExit. The exception must not reach the caller, the next ad
    /// call must still run, and the log must not grow.
    /// </summary>
    [Fact]
    public void ACallTheSdkCannotTakeLeavesTheGameRunningAndSaysNothing()
    {
        var w = new PublisherWorld();
        w.Bridge.Handle("GameExit", _ => throw new InvalidOperationException("no such method"));
        w.Run.Scene("Home", () => []);
        int lines = w.Run.Log.Recent.Count;
        ADSS.Ins(w.Runtime).GameExit();
        ADSS.Ins(w.Runtime).ShowAD_Panel();
        w.Run.Step();
        Assert.Equal(lines, w.Run.Log.Recent.Count);
    }
}
