/*
 * Scans the game's and the host's assemblies by reflection for static fields that can change, and
 * compares them with a list of permitted names. MutableStatics walks the types and picks the
 * fields, asking MutableType whether a readonly field's type can still be altered. A second test
 * runs the same scan over this test assembly, where the Sample class holds fields of known kinds,
 * so that a scan gone blind does not pass unnoticed.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using GutRush.Desktop.Host;
using GutRush.Game.Core;

namespace GutRush.Desktop.Tests;

/// <summary>
/// State of one game lives on its runtime or its scene; a static outlives both and leaks into the
/// next game (the rooms' fade list once grew at every scene change). Only the listed names stay.
/// </summary>
public class StaticStateTests
{
    private const string Table = "a fixed table, filled once and only read";
    private const string Cache = "a per-type reflection cache: the same answers for every game";

    // Each entry says why the name is process-wide.
    private static readonly Dictionary<string, string> Allowed = new()
    {
        ["GutRush.Game.Core.ReflectableClass.Tables"] = Cache,
        ["GutRush.Game.World.PlayableLevelRule.Timings"] = Cache,

        ["GutRush.Game.Core.GameManager.Locales"] = Table,
        ["GutRush.Game.Core.SavedGame.IntKeys"] = Table,
        ["GutRush.Game.Core.SavedGame.TimeKeys"] = Table,
        ["GutRush.Game.Localization.LocaleRule.Translated"] = Table,
        ["GutRush.Game.Player.CharacterView.Paths"] = Table,
        ["GutRush.Game.Publisher.AdMore.CoinWords"] = Table,
        ["GutRush.Game.Publisher.AreaAdMgr.RestrictedCities"] = Table,
        ["GutRush.Game.UI.ClockFeedback.Numbers"] = Table,
        ["GutRush.Game.UI.PlayerTexts.Texts"] = Table,
        ["GutRush.Game.UI.PromptGlyphs.CapLabels"] = Table,
        ["GutRush.Game.UI.ToiletTexts.Texts"] = Table,
        ["GutRush.Game.World.InteractObject.IconNames"] = Table,
        ["GutRush.Game.World.PlaySign.Numbers"] = Table,
        ["GutRush.Game.World.Safe.Digits"] = Table,
        ["GutRush.Game.World.Safe.KeyColumns"] = Table,
        ["GutRush.Game.World.Safe.KeyRows"] = Table,
        ["GutRush.Desktop.Host.FrameLimit.Choices"] = Table,
        ["GutRush.Desktop.Presentation.InputBridge.KeyMap"] = Table,
        ["GutRush.Desktop.Presentation.InputBridge.PadMap"] = Table,
        ["GutRush.Desktop.Presentation.NoticeWords.ScreenshotSavedWords"] = Table,
        ["GutRush.Desktop.Publisher.DesktopPublisher+Words.Tips"] = Table,

        // The native libraries' own process-wide state, mirrored where they cannot be asked.
        ["GutRush.Desktop.Host.GameWindow.<TraceLevel>k__BackingField"] = "raylib's log level is one per process and cannot be read back",
        ["GutRush.Desktop.Host.SoundOutput.alsaQuiet"] = "the sound library's error handler is installed once per process",
        ["GutRush.Desktop.Host.GlContextProbe.xError"] = "thread-static: the X error handler's answer to the probe on its own thread",
        ["GutRush.Desktop.Presentation.Quads.<Recorder>k__BackingField"] = "the one raylib drawing context's capture; only the pacing bench sets it, around one frame",

        // What the process measures of itself.
        ["GutRush.Desktop.Host.StartupTimes.Ticks"] = "the process's own start, reported once with its first frame",
        ["GutRush.Desktop.Host.StartupTimes.reported"] = "the process's own start, reported once with its first frame",
        ["GutRush.Desktop.Host.FontSet.aheadFolder"] = "the launch's font files, read while the window opens and taken once by the host",
        ["GutRush.Desktop.Host.FontSet.aheadFaces"] = "the launch's font files, read while the window opens and taken once by the host",
    };

    /// <summary>
    /// The list is held to both ways: a field found but not listed fails, and so does a listed name
    /// no longer found. Renaming or moving a listed field therefore means changing its entry too.
    /// </summary>
    [Fact]
    public void TheGameAndTheHostKeepNoMutableStaticsOutsideTheList()
    {
        var found = new List<string>();
        foreach (var assembly in new[] { typeof(GameManager).Assembly, typeof(GameWindow).Assembly })
        {
            // Keys must match this form exactly. Reflection puts a plus sign between an outer and
            // a nested type, as in DesktopPublisher+Words.Tips, and an auto-property appears under
            // its backing field's name, as in <TraceLevel>k__BackingField.
            found.AddRange(MutableStatics(assembly).Select(f => $"{f.DeclaringType!.FullName}.{f.Name}"));
        }

        var unexplained = found.Where(f => !Allowed.ContainsKey(f)).Order().ToList();
        Assert.True(unexplained.Count == 0, "mutable statics with no owner: " + string.Join(", ", unexplained));
        // An entry whose field has gone is a stale excuse.
        Assert.Empty(Allowed.Keys.Except(found));
    }

    [Fact]
    public void TheScanSeesWhatItMustAndSkipsWhatItMay()
    {
        // Names are compared without their type, so a mutable static called Fixed, Frozen or Title
        // elsewhere in this test assembly would fail the test.
        var names = MutableStatics(typeof(StaticStateTests).Assembly).Select(f => f.Name).ToList();
        Assert.Contains(nameof(Sample.Counter), names);
        Assert.Contains(nameof(Sample.Names), names);
        Assert.Contains(nameof(Sample.Numbers), names);
        Assert.Contains("<Current>k__BackingField", names);
        Assert.DoesNotContain(nameof(Sample.Fixed), names);
        Assert.DoesNotContain(nameof(Sample.Frozen), names);
        Assert.DoesNotContain(nameof(Sample.Title), names);
    }

    internal static IEnumerable<FieldInfo> MutableStatics(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            // The classes the compiler makes for lambdas keep cached delegates in writable static
            // fields, which would otherwise be reported as game state.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false))
            {
                continue;
            }
            // NonPublic brings in private fields, which hold state just as well. DeclaredOnly
            // keeps to the type's own fields, so a name carries the type that declares it.
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Auto-properties' backing fields are compiler-generated but are state all the same.
                bool backing = field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal);
                // Constants cannot change, so they are left out first.
                if (field.IsLiteral || (!backing && field.IsDefined(typeof(CompilerGeneratedAttribute), false)))
                {
                    continue;
                }
                // A writable field counts whatever its type, so Counter is reported. A readonly
                // one counts only for its type: Numbers, an array, is reported, and Fixed, an int,
                // is not.
                if (!field.IsInitOnly || MutableType(field.FieldType))
                {
                    yield return field;
                }
            }
        }
    }

    // A readonly field still shares whatever its object lets anyone change.
    private static bool MutableType(Type t)
    {
        // Readonly fixes the reference only; the elements can still be replaced.
        if (t.IsArray)
        {
            return true;
        }
        // This has to come before the interface test below, because frozen and immutable
        // collections implement the collection interfaces too and would be reported.
        if (t.IsPrimitive || t.IsEnum || t == typeof(string)
            || t.Namespace == "System.Collections.Frozen" || t.Namespace == "System.Collections.Immutable")
        {
            return false;
        }
        // Both interfaces are needed: HashSet<T> has only the generic one, Queue<T> only the
        // other. The field's declared type decides, so a list held as IReadOnlyList<string> is not
        // reported.
        return typeof(ICollection).IsAssignableFrom(t) || ImplementsGeneric(t, typeof(ICollection<>));
    }

    /// <summary>
    /// GetInterfaces leaves out the type itself, so it is appended; otherwise a field declared as
    /// ICollection&lt;string&gt; would be missed. List&lt;string&gt; matches through its
    /// ICollection&lt;string&gt;, reduced to the open ICollection&lt;&gt;.
    /// </summary>
    private static bool ImplementsGeneric(Type t, Type generic) =>
        t.GetInterfaces().Append(t).Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == generic);

    /// <summary>
    /// One member for each kind the scan tells apart: Counter, Names, Numbers and Current must be
    /// found, and Fixed, Frozen and Title must be skipped. Changing a modifier or type here changes
    /// what the test proves.
    /// </summary>
    private static class Sample
    {
#pragma warning disable CS0649 // only its kind matters
        public static int Counter;
#pragma warning restore CS0649
        public static readonly List<string> Names = new();
        public static readonly int[] Numbers = [1];
        public static string? Current { get; set; }
        public static readonly int Fixed = 3;
        public static readonly IReadOnlyList<string> Frozen = ["a"];
        public const string Title = "t";
    }
}
