namespace GutRush.Game.Tests.UI;

/// <summary>Counts clicks; an event list can call it.</summary>
public sealed class ClickProbe : Component
{
    public readonly List<float> Clicks = new();
    public void Hit() => Clicks.Add(Time.Time);
}

/// <summary>
/// A level's overlay in miniature: the game manager, "Player" with the audio system, and the
/// screen canvas "Canvas" with the pause menu's layout (meters, panel with "MenuB" and the settings
/// page with "BackB", the results panel "Stats") and a free button "PlayB" in the middle of the screen.
/// Extra roots and children are added by <paramref name="build"/> before the scene loads.
/// </summary>
internal sealed class UiFixture
{
    public static readonly Sprite Rest = new("rest", 10, 10), Hover = new("hover", 10, 10), Down = new("down", 10, 10);
    public static readonly Sprite Bronze = new("bronze", 10, 10), Silver = new("silver", 10, 10), Gold = new("gold", 10, 10);

    public readonly HeadlessRunner Run;
    public readonly GameManager Manager;
    public readonly AudioSystem Audio;
    public readonly AudioClip[] Clips;
    public readonly SceneObject Canvas;
    public readonly PauseMenu Menu;
    public readonly Image Gut, GutFrame, Clock, ClockFrame, Medal;
    public readonly SceneObject Panel, Settings, Stats;
    public readonly Button Play, MenuB, BackB;
    public readonly ClickProbe Probe;
    public readonly SceneObject LoadingScreen, FadeScreen;

    public UiFixture(string scene = "Level1", Action<UiFixture>? build = null)
    {
        Run = new HeadlessRunner();
        Clips = Enumerable.Range(0, 14).Select(i => new AudioClip($"slot{i}", 0.5f)).ToArray();

        var gm = new SceneObject("GameManager");
        Manager = gm.AddComponent<GameManager>();
        var player = new SceneObject("Player");
        Audio = player.AddComponent<AudioSystem>();
        Audio.clips = Clips;

        LoadingScreen = new SceneObject("Loading");
        LoadingScreen.AddComponent<Image>();
        FadeScreen = new SceneObject("Fade");
        FadeScreen.AddComponent<Image>();

        Canvas = new SceneObject("Canvas");
        Canvas.AddComponent<Canvas>();
        Menu = Canvas.AddComponent<PauseMenu>();
        Menu.bronze = Bronze; Menu.silver = Silver; Menu.gold = Gold;
        Menu.fadeScreen = FadeScreen;
        Probe = Canvas.AddComponent<ClickProbe>();

        GutFrame = Meter("Gut", "Gut_full", out Gut);
        ClockFrame = Meter("Clock", "Clock_full", out Clock);
        Panel = Child(Canvas, "Panel");
        Panel.SetActive(false);
        MenuB = MakeButton(Child(Panel, "MenuB"));
        Settings = Child(Panel, "======SETTINGS======");
        Settings.SetActive(false);
        BackB = MakeButton(Child(Settings, "BackB"));
        Stats = Child(Canvas, "Stats");
        Medal = Stats.AddComponent<Image>();
        Stats.SetActive(false);
        Play = MakeButton(Child(Canvas, "PlayB"));
        Play.onClick.AddCall(Probe, nameof(ClickProbe.Hit));

        var roots = new List<SceneObject> { gm, player, Canvas };
        Roots = roots;
        build?.Invoke(this);
        Run.Scene(scene, () => roots);
        Run.Step();
    }

    /// <summary>The roots of the scene while it is built.</summary>
    public List<SceneObject> Roots { get; }

    public GameManager.Data Data => Manager.data;
    public Runtime Rt => Run.Runtime;
    public AudioClip? LastSound => Audio.audioSrc?.Clip;

    public static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        return o;
    }

    public Button MakeButton(SceneObject o)
    {
        o.AddComponent<Image>().Sprite = Rest;
        var b = o.AddComponent<Button>();
        (b.def, b.onEnter, b.onDown) = (Rest, Hover, Down);
        b.loadingScreen = LoadingScreen;
        return b;
    }

    // The meters sit off the buttons' way: they are not pointer targets.
    private Image Meter(string frame, string fill, out Image fillImage)
    {
        var f = Child(Canvas, frame);
        var frameImage = f.AddComponent<Image>();
        frameImage.RaycastTarget = false;
        fillImage = Child(f, fill).AddComponent<Image>();
        fillImage.RaycastTarget = false;
        return frameImage;
    }
}
