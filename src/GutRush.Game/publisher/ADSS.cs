namespace GutRush.Game.Publisher;

/// <summary>
/// The one bridge to the publisher's ad SDK: each operation asks the SDK to run one method by name, and
/// the SDK reports a watched reward video with the message "RVCallBack" to the object "ADSS".
/// </summary>
public class ADSS : Component
{
    [RuntimeState] public Action? rewardCallback;

    /// <summary>The running game's bridge, made on first use.</summary>
    public static ADSS Ins(Runtime runtime) => MyHelper.Create<ADSS>(runtime);

    public void ShowCustomAd() => ShowAD("ShowAD_YS");

    public void ShowAD_JL() => ShowAD("ShowAD_JL");

    public void ShowRewardVideoAd() => ShowAD_JL();

    public void ShowJLVideo() => ShowAD("ShowJLVideo");

    public void StartGame() => ShowAD("StartGame");

    public void CleanPackageData() => ShowAD("CleanPackageData");

    public void GameExit() => ShowAD("GameExit");

    public void ShowAD_Panel() => ShowAD("ShowAD_Panel");

    /// <summary>The SDK's report that the reward video was watched to the end.</summary>
    public void RVCallBack() => rewardCallback?.Invoke();

    public void DebugName(string str)
    {
    }

    public void EditorCallBack(Action action)
    {
    }

    // Fire and forget: whatever the SDK does or fails to do, the game carries on.
    private void ShowAD(string ADName)
    {
        try
        {
            Runtime.Publisher.Call(ADName);
        }
        catch (Exception)
        {
            // The SDK's failures are not the game's.
        }
    }
}
