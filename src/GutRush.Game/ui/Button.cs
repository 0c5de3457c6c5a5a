using System.Collections;

namespace GutRush.Game.UI;

/// <summary>
/// The game's own on-screen button: swaps its sprite on hover and press, plays the interface
/// sounds and fires <see cref="onClick"/> a short moment after the press. It also carries the menu
/// actions the level binds to that event. Keyboard and gamepad players move the selection with
/// Tab (in order) and the arrows (to the nearest button that way on screen) and press the
/// selected button with Enter, Space or the gamepad's south button (the menu actions of the player's
/// controls).
/// </summary>
public class Button : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public const int HoverSound = 11;
    public const int PressSound = 12;
    public const int LoadingSound = 13;
    public const string LoadingLog = "Tryyyyy";
    public static readonly Vector3 OffScreen = new(5800f, 0f, 0f);

    // The keyboard's walk over the buttons: one scratch list per game, shared by its buttons.
    internal sealed class WalkState
    {
        public readonly List<Button> Buttons = new();
        public int Frame = -1;
        // The frame a key last moved the selection: the button it lit takes no press in that frame.
        public int ChoseAt = -1;
    }

    private WalkState? walkState;
    private List<Button> Walk => (walkState ??= Runtime.Services.Get<WalkState>()).Buttons;

    [RuntimeState] public Image? sp;
    public EventList onClick = new();
    public EventList onFirstLaunch = new();
    public Sprite? def;
    public Sprite? onEnter;
    public Sprite? onDown;
    public float latency = 0.1f;
    public int value;
    public SceneObject? loadingScreen;

    private bool showsSelection;
    private bool keyPressing;

    protected override void OnCreate() => sp = GetComponent<Image>();

    protected override void OnDisable()
    {
        showsSelection = keyPressing = false;
        SetSprite(def);
    }

    public void OnPointerEnter(PointerEventData data)
    {
        AudioSystem.instance?.PlaySound(HoverSound);
        SetSprite(onEnter);
    }

    public void OnPointerDown(PointerEventData data) => Press();

    public void OnPointerUp(PointerEventData data) => SetSprite(onEnter);

    public void OnPointerExit(PointerEventData data) => SetSprite(def);

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        var ui = Runtime.UI;
        bool selected = ui.Selected == SceneObject;
        if (showsSelection && !selected)
        {
            showsSelection = false;
            SetSprite(def);
        }
        if (keyPressing && !input.IsActionHeld(InputAction.MenuPress))
        {
            keyPressing = false;
            SetSprite(onEnter);
        }
        // A button under a popup keeps its selection but does not take the key: the popup owns it.
        if (selected && input.IsActionDown(InputAction.MenuPress) && (walkState ??= Runtime.Services.Get<WalkState>()).ChoseAt != Time.FrameCount
            && OnTopLayer(SceneObject))
        {
            keyPressing = true;
            Press();
        }
        // With nothing chosen a press only shows where the keys start: pressing a button the
        // player has not seen lit could start a level or quit.
        else if (ui.Selected == null && input.IsActionDown(InputAction.MenuPress))
        {
            Navigate(1);
        }
        if (input.IsActionDown(InputAction.MenuNext)) Navigate(1);
        else if (ArrowDirection(input) is { } toward) Navigate(toward);
    }

    /// <summary>Presses the button as a click on it would: the sound, the pressed face, the click after <see cref="latency"/>.</summary>
    public void Click() => Press();

    /// <summary>Pointer and key presses alike: the click follows <see cref="latency"/> seconds later, one per press.</summary>
    private void Press()
    {
        AudioSystem.instance?.PlaySound(PressSound);
        SetSprite(onDown);
        // While the game is paused game time stands still, and the pause panel's own buttons must still answer.
        if (Time.TimeScale > 0f) CallLater(nameof(Action), latency);
        else StartRoutine(ClickInRealTime());
    }

    private IEnumerator ClickInRealTime()
    {
        yield return WaitForReal(latency);
        Action();
    }

    // Screen directions, y up as on the canvas.
    private static Vector2? ArrowDirection(InputState input)
    {
        if (input.IsActionDown(InputAction.MenuRight)) return Vector2.UnitX;
        if (input.IsActionDown(InputAction.MenuLeft)) return -Vector2.UnitX;
        if (input.IsActionDown(InputAction.MenuUp)) return Vector2.UnitY;
        if (input.IsActionDown(InputAction.MenuDown)) return -Vector2.UnitY;
        return null;
    }

    /// <summary>Tab: the next button in the scene's order, round the end.</summary>
    private void Navigate(int step)
    {
        if (!CollectWalk()) return;
        int at = IndexOfSelected();
        int next = at < 0 ? (step > 0 ? 0 : Walk.Count - 1) : ((at + step) % Walk.Count + Walk.Count) % Walk.Count;
        Select(at, next);
    }

    /// <summary>
    /// An arrow: the nearest button whose centre lies that way. With nothing on the top layer selected
    /// yet, the first press lights its first button: the player sees where the keys start.
    /// </summary>
    private void Navigate(Vector2 toward)
    {
        if (!CollectWalk()) return;
        int at = IndexOfSelected();
        if (at < 0)
        {
            Select(-1, 0);
            return;
        }
        var input = Runtime.Input;
        var from = Centre(Walk[at], input);
        int best = -1;
        float bestCost = float.MaxValue;
        for (int i = 0; i < Walk.Count; i++)
        {
            if (i == at) continue;
            var d = Centre(Walk[i], input) - from;
            float along = Vector2.Dot(d, toward);
            if (along <= 1f) continue;
            // Straight ahead beats a shorter way off to the side.
            float across = MathF.Abs(d.X * toward.Y - d.Y * toward.X);
            float cost = along + 2f * across;
            if (cost < bestCost) { bestCost = cost; best = i; }
        }
        if (best >= 0) Select(at, best);
        else Walk.Clear();
    }

    // Every button sees the key; the first one to run this frame moves the selection for all of them.
    private bool CollectWalk()
    {
        var rt = Runtime;
        var walk = walkState ??= rt.Services.Get<WalkState>();
        if (walk.Frame == Time.FrameCount) return false;
        walk.Frame = Time.FrameCount;
        var buttons = walk.Buttons;
        buttons.Clear();
        rt.FindComponents(buttons);
        buttons.RemoveAll(static b => !b.IsActiveAndEnabled || !OnTopLayer(b.SceneObject));
        return buttons.Count > 0;
    }

    /// <summary>
    /// Whether a button is on the top layer: nothing that catches the pointer (a popup's shade, a
    /// card) lies over its middle, so a click there would reach it. The keys and the focus ring
    /// follow the pointer's rule, and a popup's own buttons are all the keyboard sees.
    /// </summary>
    public static bool OnTopLayer(SceneObject button)
    {
        if (button.IsDestroyed || !button.ActiveInHierarchy) return false;
        var rt = button.GetComponent<RectTransform>();
        if (rt == null) return true;
        var runtime = button.Runtime;
        if (runtime == null) return false;
        var input = runtime.Input;
        var r = rt.GetScreenRect(null, input.ScreenWidth, input.ScreenHeight);
        var hit = runtime.UI.Raycast(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
        // Nothing to catch the pointer there at all (a button without a picture of its own) still counts.
        if (hit == null) return true;
        for (var t = hit.Transform; t != null; t = t.Parent)
            if (t == button.Transform) return true;
        return false;
    }

    private int IndexOfSelected()
    {
        var current = Runtime.UI.Selected;
        for (int i = 0; i < Walk.Count; i++)
            if (Walk[i].SceneObject == current) return i;
        return -1;
    }

    private void Select(int from, int to)
    {
        if (from >= 0) Walk[from].SetSprite(Walk[from].def);
        var chosen = Walk[to];
        Runtime.UI.Selected = chosen.SceneObject;
        chosen.showsSelection = true;
        chosen.SetSprite(chosen.onEnter);
        AudioSystem.instance?.PlaySound(HoverSound);
        walkState!.ChoseAt = Time.FrameCount;
        Walk.Clear();
    }

    private static Vector2 Centre(Button b, InputState input)
    {
        var rt = b.SceneObject.GetComponent<RectTransform>();
        if (rt == null) return b.Transform.Position.AsVector2();
        var r = rt.GetScreenRect(null, input.ScreenWidth, input.ScreenHeight);
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    /// <summary>Shows a button as selected without a key press (the menu gives the focus back to it).</summary>
    public void ShowSelected()
    {
        showsSelection = true;
        SetSprite(onEnter);
    }

    private void SetSprite(Sprite? sprite)
    {
        sp ??= GetComponent<Image>();
        // A state without its own sprite keeps the face the button has.
        if (sp != null && sprite != null) sp.Sprite = sprite;
    }

    // ---- operations the level binds to onClick ----

    public void Action() => onClick.Invoke();

    public void LoadScene(string scName)
    {
        var rt = Runtime;
        AudioSystem.instance?.PlaySound(LoadingSound);
        // Leaving a paused level: the world stays frozen behind the screen, which slides on the
        // real clock; the game manager's load unfreezes it for the next scene.
        bool frozen = Time.TimeScale == 0f;
        var canvas = FindCanvas();
        if (loadingScreen != null && canvas != null)
        {
            var screen = rt.Instantiate(loadingScreen, canvas);
            screen.Transform.LocalScale = Vector3.One;
            screen.Transform.LocalPosition = OffScreen;
            var move = screen.GetComponent<MoveTo>() ?? screen.AddComponent<MoveTo>();
            move.direction = MoveTo.Direction.Left;
            move.speed = 3000f;
            move.isLoadingScreen = true;
            move.unscaledTime = frozen;
        }
        rt.Log.Info(LoadingLog);
        var gm = GameManager.instance;
        if (gm != null && Component.Exists(gm)) gm.LoadSceneLatency(scName);
        else rt.Log.Warning($"No game manager to load '{scName}'.");
    }

    private Transform? FindCanvas()
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (t.Name == "Canvas") return t;
        return null;
    }

    public void ChangeLang() => GameManager.instance?.ChangeLang();
    public void NextLang() => GameManager.instance?.NextLang();
    public void PrevLang() => GameManager.instance?.PrevLang();

    public void AddValue(int category)
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        var d = gm.data;
        switch (category)
        {
            case 0: d.volSFX += value; break;
            case 1: d.volMusic += value; break;
            case 2: d.volVoice += value; break;
            case 3: d.fontSize += value; break;
            default: return;
        }
        gm.CheckData();
    }

    public void OpenURL(string link)
    {
        if (!string.IsNullOrEmpty(link)) Runtime.OpenUrl(link);
    }

    public void Exit() => Runtime.Quit();
}
