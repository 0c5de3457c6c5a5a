namespace GutRush.Game.UI;

/// <summary>
/// The split against the best run, beside the clock for a moment at each room the best run entered:
/// "+2.4 s" behind it, "−1.1 s" ahead.
/// </summary>
public class SplitLabel : Component
{
    public Text? text;
    /// <summary>Seconds of game time a split stays.</summary>
    public float shownFor = 3f;
    public Color ahead = new(0.55f, 0.9f, 0.45f, 1f);
    public Color behind = new(1f, 0.55f, 0.4f, 1f);

    /// <summary>Splits within this many tenths of level have their words made ahead.</summary>
    public const int MadeTenths = 600;

    private float left;
    private string[]? made;

    /// <summary>Makes the words of every split within a minute, so a room entry in a race makes no garbage.</summary>
    public void Prepare()
    {
        if (made != null) return;
        made = new string[(2 * MadeTenths) + 1];
        for (int i = 0; i < made.Length; i++) made[i] = Format((i - MadeTenths) / 10f);
    }

    /// <summary>Seconds since the best run's entry at this room: more is slower.</summary>
    public void Show(float difference)
    {
        if (text == null) return;
        int tenths = (int)MathF.Round(difference * 10f, MidpointRounding.AwayFromZero);
        text.text = made != null && Math.Abs(tenths) <= MadeTenths ? made[tenths + MadeTenths] : Format(difference);
        text.Color = difference <= 0f ? ahead : behind;
        left = shownFor;
    }

    /// <summary>"+2.4 s", "−1.1 s" (a true minus sign), "±0.0 s" when level.</summary>
    public static string Format(float difference)
    {
        float tenths = MathF.Round(difference * 10f, MidpointRounding.AwayFromZero);
        string sign = tenths > 0f ? "+" : tenths < 0f ? "\u2212" : "\u00B1";
        return sign + (MathF.Abs(tenths) / 10f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s";
    }

    protected override void OnUpdate()
    {
        if (left <= 0f) return;
        left -= Time.Delta;
        if (left <= 0f && text != null) text.text = "";
    }
}
