namespace GutRush.Game.UI;

/// <summary>
/// What the clock tells a new player besides its ring: the seconds left as a number under the
/// face, and each skill check's result ("+5 s", "−10 s" and its grade word) floating up beside it.
/// The number takes the clock's own colour, so it greys with the pause and goes with the meters.
/// </summary>
public class ClockFeedback : Component
{
    public const float FloatTime = 1.6f;
    public const float FloatRise = 70f;

    public Text? seconds;
    public Text? result;
    public Image? clockFrame;
    public Timer? countdown;

    // Light on the level's dark top band, where the clock sits.
    private static readonly Color Gain = new(0.55f, 0.92f, 0.45f, 1f);
    private static readonly Color Loss = new(1f, 0.5f, 0.4f, 1f);
    private static readonly Color Even = new(1f, 0.96f, 0.9f, 1f);
    private static readonly Color Light = new(1f, 0.96f, 0.9f, 1f);
    // The numbers are made once; the clock never shows more than its level's start.
    private static readonly string[] Numbers = MakeNumbers(1000);

    private ResultTexts? texts;
    private GameManager.Language madeFor;
    private int shown = -1;
    private float resultAge = -1f;
    private Vector2 resultHome;
    private Color resultColor;

    protected override void OnStart()
    {
        countdown ??= Runtime.Find("Player")?.GetComponent<Timer>();
        if (result != null)
        {
            resultHome = result.SceneObject.GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;
            result.text = "";
        }
        MakeResults();
    }

    // The results in the player's language, with the level and again when the language changes:
    // a run's first dial of each grade makes no garbage.
    private void MakeResults()
    {
        madeFor = PlayerTexts.ChosenLanguage;
        (texts ??= Runtime.Services.Get<ResultTexts>()).MakeAll(madeFor);
    }

    private static string[] MakeNumbers(int count)
    {
        var all = new string[count];
        for (int i = 0; i < count; i++)
        {
            all[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        return all;
    }

    /// <summary>A skill check was graded: <paramref name="word"/> is its grade word, <paramref name="change"/> the seconds it gave or took.</summary>
    public void ShowResult(string word, float change)
    {
        if (result == null) return;
        result.text = (texts ??= Runtime.Services.Get<ResultTexts>()).Get(word, change);
        resultColor = change > 0f ? Gain : change < 0f ? Loss : Even;
        resultAge = 0f;
        Place(0f);
    }

    /// <summary>The text the floating result shows now ("" when none).</summary>
    public string ResultText => result != null && resultAge >= 0f ? result.text : "";

    protected override void OnLateUpdate()
    {
        if (PlayerTexts.ChosenLanguage != madeFor) MakeResults();
        if (seconds != null && countdown != null)
        {
            int s = Math.Clamp((int)MathF.Ceiling(countdown.timeLeft), 0, Numbers.Length - 1);
            if (s != shown)
            {
                shown = s;
                seconds.text = Numbers[s];
            }
            var f = clockFrame?.Color ?? Color.White;
            seconds.Color = new Color(Light.R * f.R, Light.G * f.G, Light.B * f.B, f.A);
        }
        if (resultAge < 0f || result == null) return;
        // Real time: a result just before a pause still fades while the game stands.
        resultAge += Time.UnscaledDelta;
        if (resultAge >= FloatTime)
        {
            resultAge = -1f;
            result.text = "";
            return;
        }
        Place(resultAge / FloatTime);
    }

    private void Place(float k)
    {
        if (result == null) return;
        var rt = result.SceneObject.GetComponent<RectTransform>();
        if (rt != null) rt.AnchoredPosition = resultHome + new Vector2(0f, FloatRise * k);
        float alpha = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f;
        result.Color = new Color(resultColor.R, resultColor.G, resultColor.B, alpha);
    }
}

/// <summary>
/// The results the clock shows ("+5 s  Great"), made once a run for each grade, change and
/// language: a graded dial makes no garbage after the first of its kind.
/// </summary>
internal sealed class ResultTexts
{
    // Room for every result in every language: a language change grows nothing.
    private readonly Dictionary<(GameManager.Language, string, float), string> made = new(64 + 16);

    public string Get(string word, float change) => Get(word, change, PlayerTexts.ChosenLanguage);

    /// <summary>Makes every result a dial shows in <paramref name="language"/>, those not made yet.</summary>
    public void MakeAll(GameManager.Language language)
    {
        var results = Skillcheck.Results;
        for (int i = 0; i < results.Count; i++) Get(results[i].Word, results[i].Change, language);
    }

    private string Get(string word, float change, GameManager.Language language)
    {
        if (made.TryGetValue((language, word, change), out var text)) return text;
        string grade = PlayerTexts.Get(word, language);
        text = change > 0f ? $"+{change:0} s  {grade}" : change < 0f ? $"−{-change:0} s  {grade}" : grade;
        made.Add((language, word, change), text);
        return text;
    }
}
