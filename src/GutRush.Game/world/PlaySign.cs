namespace GutRush.Game.World;

/// <summary>
/// The play's board by the stage: a lamp for each stage (the acts and the interval between them)
/// lit while that stage plays, and the seconds it has left, so a player can tell when the throne
/// comes free and how long it stays so.
/// </summary>
public class PlaySign : Component
{
    public TheaterScript? play;
    /// <summary>Lamp i is on while stage i plays.</summary>
    public SceneObject?[] lamps = Array.Empty<SceneObject?>();
    /// <summary>The seconds the current stage has left; empty once the play is over.</summary>
    public Text? seconds;

    [RuntimeState] public int shownStage = -1;
    [RuntimeState] public int shownSeconds = -1;

    // Whole seconds as text, made once: the board changes every second without building strings.
    private static readonly string[] Numbers = MakeNumbers(1000);

    private static string[] MakeNumbers(int count)
    {
        var n = new string[count];
        for (int i = 0; i < count; i++) n[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return n;
    }

    protected override void OnUpdate()
    {
        if (play == null) return;
        int stage = play.curStage;
        bool on = (uint)stage < (uint)play.durations.Length;
        int left = on ? (int)MathF.Ceiling(Math.Max(play.durations[stage], 0f)) : -1;
        if (stage != shownStage)
        {
            shownStage = stage;
            for (int i = 0; i < lamps.Length; i++)
                if (SceneObject.Exists(lamps[i])) lamps[i]!.SetActive(i == stage);
        }
        if (left == shownSeconds) return;
        shownSeconds = left;
        if (seconds != null) seconds.text = left < 0 ? "" : Numbers[Math.Min(left, Numbers.Length - 1)];
    }
}
