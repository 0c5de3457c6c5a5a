using GutRush.Game.Audio;

[assembly: RuntimeStart(typeof(GutRush.Game.Core.GameStatics), nameof(GutRush.Game.Core.GameStatics.Reset))]

namespace GutRush.Game.Core;

/// <summary>
/// The game's process-wide names (the manager, the audio system, the icon templates) belong to
/// one game at a time. The runtime calls this when it creates the first of the game's
/// components, so a new game (every test makes one) never meets the last one's.
/// </summary>
public static class GameStatics
{
    public static void Reset(Runtime runtime)
    {
        GameManager.instance = null;
        AudioSystem.instance = null;
        Publisher.ShowAD.ADtpeyNum = 0;
        Publisher.Splansh2024.isNoFirst = false;
        Publisher.AdMore.onceGame = true;
        Publisher.AreaAdMgr.specialDayList = null;
        Localization.Translator.instance = null;
    }
}
