using GutRush.Engine.Headless;
using GutRush.Playthrough;

namespace GutRush.Content.Tests.Menus;

/// <summary>
/// The game from its first scene, headless, on the real level data: the splash, then the menu.
/// Pointer taps land where a button's rectangle is laid out on screen, as a player's would.
/// </summary>
internal sealed class MenuRun
{
    public readonly HeadlessRunner Run;

    /// <summary>
    /// Starts the game in <paramref name="scene"/>, by default the first scene of the build list, on a
    /// system speaking <paramref name="systemLanguage"/> (a first launch takes it, if the game speaks it).
    /// </summary>
    public MenuRun(string? scene = null, string systemLanguage = "") => Run = GameContent.Start(scene, systemLanguage: systemLanguage);

    public string Scene => Run.Runtime.Scenes.ActiveName;

    /// <summary>
    /// Runs the splash until the menu is up; <paramref name="beforeMenu"/> fills the record as the
    /// menu's objects arrive, before they start (as a level that just ended would have left it).
    /// </summary>
    public MenuRun ToMenu(Action<GameManager.Data>? beforeMenu = null)
    {
        void Fill(string scene)
        {
            if (scene == "MainMenu") beforeMenu?.Invoke(GameManager.instance!.data);
        }
        Run.Runtime.Scenes.Loaded += Fill;
        // The splash hands over to the consent screen; a player agrees to get to the menu.
        Assert.True(Run.StepUntil(() => Scene is "MainMenu" or "Policy", 600), $"still in '{Scene}'");
        if (Scene == "Policy")
        {
            Run.Step();
            Tap("Canvas/Panel/AgreeB");
        }

        Assert.True(Run.StepUntil(() => Scene == "MainMenu", 600), $"still in '{Scene}'");
        Run.Runtime.Scenes.Loaded -= Fill;
        Run.Step();
        return this;
    }

    public static string ContentRoot() => LevelRun.ContentRoot;

    /// <summary>The middle of an object's rectangle in window pixels.</summary>
    public Vector2 ScreenCentre(string path)
    {
        var rect = Run.Get<RectTransform>(path).GetScreenRect(null, Run.Input.ScreenWidth, Run.Input.ScreenHeight);
        Assert.True(rect.Width > 0 && rect.Height > 0, $"'{path}' has no area on screen");
        return new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
    }

    /// <summary>Taps the middle of a button, then lets its click (a tenth of a second later) happen.</summary>
    public MenuRun Tap(string path)
    {
        var at = ScreenCentre(path);
        Assert.Equal(path, PathOf(Run.Runtime.UI.Raycast(at)));
        Run.Tap(at.X, at.Y);
        Run.StepSeconds(0.2f);
        return this;
    }

    /// <summary>The button a pointer at that spot would hit: the hit object or the first parent with a Button.</summary>
    private static string? PathOf(SceneObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Button>() != null)
            {
                var parts = new List<string>();
                for (var p = t; p != null; p = p.Parent) parts.Insert(0, p.Name);
                return string.Join('/', parts);
            }
        }

        return hit?.Name;
    }

    /// <summary>The text a setting's value shows: the newest copy of "Value" in its row, which lies on top.</summary>
    public string ShownValue(string rowPath)
    {
        var row = Run.Get(rowPath).Transform;
        Text? top = null;
        for (int i = 0; i < row.ChildCount; i++)
        {
            var c = row.GetChild(i).SceneObject;
            if (c.ActiveSelf && !c.IsDestroyed && c.Name.StartsWith("Value", StringComparison.Ordinal)) top = c.GetComponent<Text>();
        }
        return top?.text ?? "";
    }
}
