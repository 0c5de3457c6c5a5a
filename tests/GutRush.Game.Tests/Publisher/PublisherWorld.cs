/*
 * Sets up the runtime the publisher tests share, with a scripted bridge in place of the SDK and a
 * clock that tests move by hand. Static helpers build child objects and buttons to be loaded
 * through Run.
 */
using GutRush.Engine.Publisher;
using GutRush.Engine.Services;
using GutRush.Game.Publisher;

namespace GutRush.Game.Tests.Publisher;

/// <summary>A runtime with a scripted publisher side and a clock of its own.</summary>
internal sealed class PublisherWorld
{
    /// <summary>
    /// Built by hand so that it does not depend on the machine's time zone data; it has no daylight
    /// saving.
    /// </summary>
    public static readonly TimeZoneInfo Beijing = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");

    public readonly HeadlessRunner Run;
    public readonly ScriptedPublisherBridge Bridge = new();
    public readonly ManualClock Clock;

    public PublisherWorld(DateTime? localBeijing = null)
    {
        var local = localBeijing ?? new DateTime(2024, 3, 6, 10, 0, 0);
        // The clock takes UTC, so the Beijing time is moved back eight hours: 10:00 becomes 02:00.
        Clock = new ManualClock(local - TimeSpan.FromHours(8), Beijing);
        Run = new HeadlessRunner(new RuntimeOptions { Seed = 1, Publisher = Bridge, Clock = Clock });
    }

    public Runtime Runtime => Run.Runtime;

    public Preferences Prefs => Runtime.Preferences;

    /// <summary>
    /// A new list on each read, so a list taken earlier does not grow with later calls.
    /// </summary>
    public List<string> Calls => Bridge.Calls.Select(c => c.Method).ToList();

    public static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        o.SetActive(active);
        return o;
    }

    public static Button ButtonChild(SceneObject parent, string name, bool active = true)
    {
        var o = Child(parent, name, active);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    /// <summary>Presses a button the way its listeners run: the event list at once.</summary>
    public static void Press(Button b) => b.onClick.Invoke();
}
