using System.Linq;
using System.Reflection;
using GutRush.Engine;
using GutRush.Engine.Content;
using GutRush.Game.Core;
using GutRush.Game.Player;

namespace GutRush.Game.World;

/// <summary>
/// The content check's errors for level data that loads but cannot play: a gut that is empty from the
/// start (an instant gold win), a game manager whose mixer lacks the "GameOver" snapshot, and speeds or
/// times that are negative or absurd.
/// </summary>
public sealed class PlayableLevelRule : IContentRule
{
    /// <summary>More than a day of game time is no level's timing.</summary>
    public const float MostSeconds = 86_400f;

    /// <summary>Faster than this crosses any level in one frame.</summary>
    public const float MostSpeed = 100_000f;

    private static readonly Dictionary<Type, FieldInfo[]> Timings = new();

    public void Check(LoadedScene scene, ContentReport report)
    {
        foreach (var o in scene.Objects())
        {
            foreach (var c in o.Components)
            {
                if (c is PlayerController p && !(p.curPoopValue > 0f))
                {
                    report.Error(scene, o, $"PlayerController.curPoopValue is {p.curPoopValue}: a gut of 0 or less is empty at once, an instant win");
                }

                if (c is GameManager { mixer: { } mixer } && mixer.FindSnapshot("GameOver") == null)
                {
                    report.Error(scene, o, $"the game manager's mixer '{mixer.Name}' has no 'GameOver' snapshot");
                }

                foreach (var f in TimingsOf(c.GetType()))
                {
                    float v = (float)f.GetValue(c)!;
                    bool speed = f.Name.EndsWith("peed", StringComparison.Ordinal);
                    float most = speed ? MostSpeed : MostSeconds;
                    // The toilet bar's cursor speed is a velocity: it falls with a negative one.
                    bool signed = c is ToiletBar && f.Name == nameof(ToiletBar.speed);
                    if (!float.IsFinite(v) || (signed ? Math.Abs(v) > most : v < 0f || v > most))
                    {
                        string range = signed ? $"from -{most} to {most}" : $"from 0 to {most}";
                        report.Error(scene, o, $"{c.GetType().Name}.{f.Name} is {v}: {(speed ? "a speed" : "a time")} is {range}");
                    }
                }
            }
        }
    }

    // The level-set float fields named as speeds or times; turning speeds may run either way and are left out.
    private static FieldInfo[] TimingsOf(Type type)
    {
        lock (Timings)
        {
            if (!Timings.TryGetValue(type, out var fields))
            {
                fields = type.Assembly != typeof(PlayableLevelRule).Assembly
                    ? []
                    : type.GetFields(BindingFlags.Public | BindingFlags.Instance)
                        .Where(f => f.FieldType == typeof(float) && !f.IsDefined(typeof(RuntimeStateAttribute)) &&
                                    (f.Name.EndsWith("peed", StringComparison.Ordinal) || f.Name.EndsWith("ime", StringComparison.Ordinal) || f.Name.EndsWith("imeLeft", StringComparison.Ordinal)) &&
                                    !f.Name.StartsWith("rotate", StringComparison.Ordinal))
                        .ToArray();
                Timings[type] = fields;
            }

            return fields;
        }
    }
}
