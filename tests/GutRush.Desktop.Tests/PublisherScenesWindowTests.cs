/*
 * Plays the Policy and Home scenes in the fixture's window and judges captured frames by counting
 * pixels of a known colour inside an object's screen box. Stepping and capturing happen in the
 * callback given to Play, which hands back boxes and frames; the assertions run once Play has
 * returned. Reported problems are checked first, so an unexpected message fails the test before
 * any pixel count does.
 */
using GutRush.Desktop.Publisher;
using GutRush.Engine;
using GutRush.Game.Publisher;
using static GutRush.Desktop.Tests.Pixels;
using static GutRush.Desktop.Tests.RealScenes;

namespace GutRush.Desktop.Tests;

/// <summary>The consent screen and the publisher home in the window: the week, the wheel turning, the video card.</summary>
[Collection(WindowCollection.Name)]
public sealed class PublisherScenesWindowTests(WindowFixture window)
{
    private const string Rewards = "Canvas/AdMore";
    private static readonly uint Coin = 0xF2C230;
    private static readonly uint Accent = 0xE0583E;

    // The desktop has no location service set up: that one warning is expected, nothing else.
    private static void NoOtherProblems(List<string> problems) =>
        Assert.DoesNotContain(problems, p => !p.Contains(AreaAdMgr.FailedLine, StringComparison.Ordinal));

    [DisplayFact]
    public void TheConsentScreenShowsItsButtons()
    {
        var problems = new List<string>();
        var (agree, screen) = Play(window, "Policy", problems, (host, runtime) =>
        {
            Step(host, 10);
            return (ScreenBox(runtime, Get(runtime, "Canvas/Panel/AgreeB")), host.RunFrame(Delta, capture: true)!);
        });

        NoOtherProblems(problems);
        // The bound grows with the box: a button of 200 by 60 has 12000 pixels and needs more than
        // 4000 in the accent colour.
        Assert.True(Count(screen, agree, Hex(Accent), 30) > agree.Area / 3, $"the Agree button is not drawn in {agree}");
    }

    [DisplayFact]
    public void TheHomeShowsItsWeekTurnsItsWheelAndPlaysTheVideoCard()
    {
        var problems = new List<string>();
        var (day, week, wheel, turnedA, turnedB, card, cardShot, gone) = Play(window, "Home", problems, (host, runtime) =>
        {
            Step(host, 10);
            // The box and the frame are taken while the week's panel is still active, because the
            // next lines hide it to make way for the wheel.
            var dayBox = ScreenBox(runtime, Get(runtime, $"{Rewards}/签到/主签到/Day3"));
            var weekShot = host.RunFrame(Delta, capture: true)!;

            Get(runtime, $"{Rewards}/签到").SetActive(false);
            Get(runtime, $"{Rewards}/抽奖").SetActive(true);
            Step(host, 2);
            Get(runtime, Rewards).GetComponent<AdMore>()!.StartSpin();
            Step(host, 60);
            var wheelBox = ScreenBox(runtime, Get(runtime, $"{Rewards}/抽奖/主抽奖/wheelVideo"));
            var a = host.RunFrame(Delta, capture: true)!;
            // One frame cannot show motion, so a second is taken a few steps later; if the wheel
            // had already stopped by then, the two would match and the test would fail.
            Step(host, 3);
            var b = host.RunFrame(Delta, capture: true)!;

            // The game plays with the program's own publisher side, as the window builds it.
            var publisher = Assert.IsType<DesktopPublisher>(runtime.Publisher);
            Get(runtime, "Canvas").GetComponent<ShowAD>()!.Show_JL();
            Step(host, 30);
            var cardBox = ScreenBox(runtime, publisher.Card!.SceneObject.Transform.Find("Panel/Progress")!.SceneObject);
            var cardScreen = host.RunFrame(Delta, capture: true)!;
            // Nothing here closes the card: it has to close by itself in the steps run since
            // Show_JL.
            Step(host, 300);
            return (dayBox, weekShot, wheelBox, a, b, cardBox, cardScreen, !publisher.Card.IsOpen);
        });

        NoOtherProblems(problems);
        Assert.True(Count(week, day, Hex(Coin), 30) > 100, $"no coin on the third day's card in {day}");
        var (inside, _) = Changed(turnedA, turnedB, wheel);
        Assert.True(inside > wheel.Area / 20, $"the wheel did not turn: {inside} pixels of {wheel} changed");
        Assert.True(Count(cardShot, card, Hex(Accent), 30) > 20, $"the video card's progress bar is not drawn in {card}");
        Assert.True(gone, "the video card is still up after its five seconds");
    }
}
