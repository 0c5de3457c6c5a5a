using System.Globalization;

namespace GutRush.Game.Publisher;

/// <summary>The publisher home's start button: the scene named after the stored "Level" + 1 (the game never stores it: "1").</summary>
public class homeSrc : Component
{
    public void 开始游戏()
    {
        int level = Runtime.Preferences.GetInt("Level", 0);
        Runtime.Scenes.Load((level + 1).ToString(CultureInfo.InvariantCulture));
    }
}
