using System.Globalization;
using System.Text;

namespace GutRush.Game.UI;

/// <summary>
/// One element of the results panel or a records table: when it starts it fills its text or
/// image from one field of the game data record; <see cref="Refresh"/> fills it again.
/// </summary>
public class Pooling : Component
{
    public enum PoolType { Time = 0, Goals = 1, Key = 2, Bool = 3, Coefficient = 4, Score = 5, Medal = 6, Dials = 7 }

    public const string NoRecord = "--/--/--";

    public PoolType poolType;
    public string dataName = "";
    public Sprite? bronze;
    public Sprite? silver;
    public Sprite? gold;
    /// <summary>For <see cref="PoolType.Dials"/>: the words, with "{hit}" and "{missed}" where the counts go.</summary>
    public VariableLanguage? words;

    /// <summary>
    /// Whether a level has been started since the game began: until then there is no last run, and
    /// its goals show nothing rather than five misses.
    /// </summary>
    public sealed class LastRun
    {
        public bool Played;
    }

    protected override void OnStart() => Refresh();

    /// <summary>Shows the field's current value (settings pages call it after a change).</summary>
    public void Refresh()
    {
        var data = GameManager.instance?.data;
        if (data == null) return;
        switch (poolType)
        {
            case PoolType.Time: PoolTime(data); break;
            case PoolType.Goals: PoolGoals(data); break;
            case PoolType.Key: PoolKey(data); break;
            case PoolType.Bool: PoolBool(data); break;
            case PoolType.Coefficient: PoolCoefficient(data); break;
            case PoolType.Score: PoolScore(data); break;
            case PoolType.Medal: PoolMedal(data); break;
            case PoolType.Dials: PoolDials(data); break;
        }
    }

    private void PoolTime(GameManager.Data data)
    {
        if (Read(data, out float value)) SetText(FormatTime(value));
    }

    private void PoolGoals(GameManager.Data data)
    {
        if (Read(data, out bool[]? goals)) SetText(FormatGoals(goals));
    }

    private void PoolKey(GameManager.Data data)
    {
        var image = GetComponent<Image>();
        if (Read(data, out bool found) && found && image != null) image.Enabled = true;
    }

    private void PoolBool(GameManager.Data data)
    {
        var image = GetComponent<Image>();
        var canvas = Runtime.Find("Canvas")?.Transform;
        var tick = Child(canvas, "Галочка");
        var cross = Child(canvas, "Крестик");
        if (image == null) return;
        // A goal index the record does not have leaves the element as the level placed it.
        if (!int.TryParse(dataName, NumberStyles.Integer, CultureInfo.InvariantCulture, out int k) || (uint)k >= (uint)data.curGoals.Length)
        {
            Runtime.Log.Warning($"Pooling on '{Name}': no goal '{dataName}'.");
            return;
        }
        image.Sprite = data.curGoals[k] ? tick : cross;
        image.Enabled = Runtime.Services.Get<LastRun>().Played;
    }

    private static Sprite? Child(Transform? canvas, string name) =>
        (canvas?.Find(name) ?? canvas?.FindDeep(name))?.SceneObject.GetComponent<Image>()?.Sprite;

    private void PoolCoefficient(GameManager.Data data) =>
        SetText(Coefficient(data.greatSkill, data.goodSkill, data.totalSkill).ToString(CultureInfo.InvariantCulture));

    private void PoolScore(GameManager.Data data)
    {
        if (Read(data, out int score)) SetText(score.ToString(CultureInfo.InvariantCulture));
    }

    private void PoolMedal(GameManager.Data data)
    {
        var image = GetComponent<Image>();
        if (image == null || !Read(data, out int score)) return;
        image.Enabled = false;
        if (score < 1) return;
        image.Enabled = true;
        image.Sprite = score >= PauseMenu.GoldScore ? gold : score >= PauseMenu.SilverScore ? silver : bronze;
    }

    private void PoolDials(GameManager.Data data)
    {
        var (hit, missed) = Dials(data.greatSkill, data.goodSkill, data.totalSkill);
        string text = words?.TextFor(data.language) ?? "{hit} / {missed}";
        SetText(text.Replace("{hit}", hit.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{missed}", missed.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    /// <summary>
    /// Dials hit (great or good) and missed (every other one shown). A record whose grades add up to
    /// more than the dials shown (an old or hand-edited file) counts no misses rather than a negative.
    /// </summary>
    public static (int Hit, int Missed) Dials(int great, int good, int total)
    {
        int hit = Math.Max(0, great) + Math.Max(0, good);
        return (hit, Math.Max(0, total - hit));
    }

    /// <summary>
    /// Minutes, seconds and hundredths as "mm:ss:hh"; hundredths are truncated in single precision.
    /// A time of zero is no record at all.
    /// </summary>
    public static string FormatTime(float value)
    {
        if (!float.IsFinite(value)) return NoRecord;
        // The skill bonuses can push a run's time below zero; show it signed rather than as "0-15".
        if (value < 0f) return "-" + FormatTime(-value);
        int s = (int)value;
        int m = s / 60, c = s % 60;
        int h = (int)((value - s) * 100f);
        if (m + c + h == 0) return NoRecord;
        var sb = new StringBuilder(10);
        if (s < 600) sb.Append('0');
        sb.Append(m.ToString(CultureInfo.InvariantCulture)).Append(':');
        if (c < 10) sb.Append('0');
        sb.Append(c.ToString(CultureInfo.InvariantCulture)).Append(':');
        if (h < 10) sb.Append('0');
        sb.Append(h.ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }

    public static string FormatGoals(bool[]? goals)
    {
        int n = 0;
        if (goals != null) foreach (var g in goals) if (g) n++;
        return n.ToString(CultureInfo.InvariantCulture) + "/5";
    }

    /// <summary>The share of good and great checks in percent, truncated; no checks give 0.</summary>
    public static int Coefficient(int great, int good, int total) =>
        total == 0 ? 0 : (int)((great + good) * 100L / total);

    private void SetText(string text)
    {
        var label = GetComponent<Text>();
        if (label != null) label.text = text;
    }

    // The field must exist and hold what this element shows; a misnamed one is logged and left alone.
    private bool Read<T>(GameManager.Data data, out T value)
    {
        value = default!;
        if (ReflectableClass.HasField(typeof(GameManager.Data), dataName) && data[dataName] is T v)
        {
            value = v;
            return true;
        }
        Runtime.Log.Warning($"Pooling on '{Name}': the record has no {typeof(T).Name} field '{dataName}'.");
        return false;
    }
}
