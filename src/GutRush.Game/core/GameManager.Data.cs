namespace GutRush.Game.Core;

public partial class GameManager
{
    /// <summary>The 16 languages; their locale codes come from <see cref="GetLocale"/>.</summary>
    public enum Language
    {
        EN = 0, RU = 1, IT = 2, ES = 3, FR = 4, DE = 5, ZH_TW = 6, ZH_CN = 7,
        PT = 8, JA = 9, KO = 10, PL = 11, NL = 12, SV = 13, TR = 14, CS = 15,
    }

    /// <summary>Everything the game keeps while the application runs: settings, records, the run in progress.</summary>
    [Serializable]
    public sealed class Data : ReflectableClass
    {
        public Language language = Language.EN;
        public int volSFX = 5;
        public int volMusic = 5;
        public int volVoice = 5;
        public float firstTime;
        public float secondTime;
        public float thirdTime;
        public float curTime;
        public float preToiletSummaryTime;
        public int totalSkill;
        public int greatSkill;
        public int goodSkill;
        public bool[] firstGoals = new bool[5];
        public bool[] secondGoals = new bool[5];
        public bool[] thirdGoals = new bool[5];
        public bool[] curGoals = new bool[5];
        public bool firstKey;
        public bool secondKey;
        public bool thirdKey;
        public int fontSize = 65;
        public int birdAch;
        public int skillAch;
        public int stepAch;
        public float totalTimeLeft = 7200f;
        public int firstScore;
        public int secondScore;
        public int thirdScore;
        public int curScore;
    }

    private static readonly string[] Locales =
        { "en", "ru", "it", "es", "fr", "de", "zh-TW", "zh-CN", "pt", "ja", "ko", "pl", "nl", "sv", "tr", "cs" };

    /// <summary>The locale code of a language, or "" for a value outside the 16.</summary>
    public static string GetLocale(Language lang) => (uint)lang < (uint)Locales.Length ? Locales[(int)lang] : "";
}
