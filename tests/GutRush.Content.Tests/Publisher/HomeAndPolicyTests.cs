/*
 * Drives the Home and Policy scenes through MenuRun by tapping buttons at their object paths, then
 * reads the outcome from active flags, displayed texts and the current scene. Home opens with the
 * sign-in popup in front, so tests that need anything behind it close it first. Coins and stamina
 * are checked as the player sees them, through their Text components.
 */
using GutRush.Content.Tests.Menus;
using GutRush.Game.Publisher;

namespace GutRush.Content.Tests.Publisher;

/// <summary>The publisher scenes on the real level data, played by taps where their buttons are laid out.</summary>
public class HomeAndPolicyTests
{
    private const string Rewards = "Canvas/AdMore";

    /// <summary>
    /// Steps two frames after starting so that the scene has settled and the sign-in popup is up
    /// before the first tap.
    /// </summary>
    private static MenuRun Home()
    {
        var m = new MenuRun("Home");
        m.Run.Step(2);
        return m;
    }

    private static string Coins(MenuRun m) => m.Run.Get<Text>($"{Rewards}/主页/CoinText").text;

    [Fact]
    public void TheSignInWeekOpensByItselfAndPaysTodaysCoins()
    {
        var m = Home();
        Assert.True(m.Run.Get($"{Rewards}/签到").ActiveSelf);
        m.Tap($"{Rewards}/签到/主签到/Day1/guang");
        Assert.True(m.Run.Get($"{Rewards}/签到/领取").ActiveSelf);
        m.Tap($"{Rewards}/签到/领取/双倍领取");
        Assert.Equal("10", Coins(m));
        Assert.True(m.Run.Get($"{Rewards}/签到/主签到/Day1/ylq").ActiveSelf);
        m.Tap($"{Rewards}/签到/CloseB");
        Assert.False(m.Run.Get($"{Rewards}/签到").ActiveSelf);
    }

    [Fact]
    public void TheWheelSpinsSettlesAndItsPrizeBuysStamina()
    {
        var m = Home();
        m.Tap($"{Rewards}/签到/CloseB");
        m.Tap($"{Rewards}/主页/RaffleB");
        m.Tap($"{Rewards}/抽奖/主抽奖/领取");
        var wheel = m.Run.Get($"{Rewards}/抽奖/主抽奖/wheelVideo").Transform;
        m.Run.StepSeconds(1f);
        Assert.NotEqual(0f, wheel.LocalEulerAngles.Z);
        // The limit is 1800 frames, 30 seconds at 60 frames a second; the claim panel turning
        // active is the sign that the wheel has stopped.
        Assert.True(m.Run.StepUntil(() => m.Run.Get($"{Rewards}/抽奖/领取").ActiveSelf, 60 * 30), "the wheel never settled");
        m.Run.Step();
        // The prize in the player's words: "15 coins" in English.
        string shown = m.Run.Get<Text>($"{Rewards}/抽奖/Text金币").text;
        Assert.EndsWith(" coins", shown);
        // The prize is not fixed by the test, so it is read off the screen and the later balances
        // are worked out from it.
        string prize = shown[..^" coins".Length];
        m.Tap($"{Rewards}/抽奖/领取/单倍领取");
        Assert.Equal(prize, Coins(m));
        m.Tap($"{Rewards}/抽奖/主抽奖/关闭");

        m.Tap($"{Rewards}/主页/StaminaB");
        m.Tap($"{Rewards}/体力/金币体力");
        Assert.Equal("11", m.Run.Get<Text>($"{Rewards}/主页/StaminaText").text);
        // Stamina costs 10 coins, so a prize of 15 leaves "5". The invariant culture keeps the
        // parsing and formatting independent of the machine's settings.
        Assert.Equal((int.Parse(prize, System.Globalization.CultureInfo.InvariantCulture) - 10).ToString(System.Globalization.CultureInfo.InvariantCulture), Coins(m));
    }

    [Fact]
    public void ThePlayButtonStartsLevelOne()
    {
        var m = Home();
        m.Tap($"{Rewards}/签到/CloseB");
        m.Tap("Canvas/StartB");
        m.Run.Step(2);
        Assert.Equal("Level1", m.Scene);
    }

    [Fact]
    public void AgreeingOnThePolicyScreenGoesToTheMenu()
    {
        var m = new MenuRun("Policy");
        m.Run.Step(2);
        m.Tap("Canvas/Panel/RefuseB");
        Assert.Equal("Policy", m.Scene);
        // Refusing says what it means and offers the policy, a way back and the way out.
        Assert.True(m.Run.Get("Canvas/Refused").ActiveSelf);
        m.Tap("Canvas/Refused/BackB");
        // The reference is kept because the same panel is checked after both ways of closing it.
        // The second tap on RefuseB has to reopen it, or the check after Escape would pass on a
        // panel that was already closed.
        var refused = m.Run.Runtime.Find("Canvas")!.Transform.Find("Refused")!.SceneObject;
        Assert.False(refused.ActiveSelf);
        // Esc goes back from it too.
        m.Tap("Canvas/Panel/RefuseB");
        m.Run.PressKey(Key.Escape).StepSeconds(0.1f);
        Assert.False(refused.ActiveSelf);
        m.Tap("Canvas/Panel/AgreeB");
        m.Run.Step(2);
        Assert.Equal("MainMenu", m.Scene);
    }
}
