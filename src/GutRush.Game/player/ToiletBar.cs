using System.Collections;
using GutRush.Game.World;
using InputKey = GutRush.Engine.Input.Key;

namespace GutRush.Game.Player;

/// <summary>
/// The toilet mini-game over the seated hero: the cursor drifts along the bar, taps on the right
/// half of the screen push it up, the higher it sits the faster the gut empties; once it falls
/// off the bottom the hero gets up where they stood and the bar goes. With the hold-to-tap option a
/// held use taps by itself at a steady rate. The cursor waits for the first tap, and the bar's
/// prompt says which key (or the screen's right half) taps and, once the gut is empty, that it is
/// time to get up.
/// </summary>
public class ToiletBar : Component
{
    private static readonly int PoopId = Animator.ParameterId("poop");
    private static readonly int SpeedId = Animator.ParameterId("speed");

    [RuntimeState] public SceneObject? player;
    [RuntimeState] public Transform? bar;
    [RuntimeState] public Transform? cursor;
    [RuntimeState] public Vector3 backup;
    [RuntimeState] public Collider? zone;
    public Vector3 offset;
    public float speed;
    public float sense;
    public float border = 2.35f;
    public float poopEfficiency = 1f;
    public AudioClip?[] poopSounds = Array.Empty<AudioClip?>();
    [RuntimeState] public string? cur;
    [RuntimeState] public float timeFromEnable;
    /// <summary>
    /// The cursor's drift once the gut is empty, when it is a faster fall than <see cref="speed"/>:
    /// taps no longer lift it, so the hero should not sit on for seconds waiting for it. 0 keeps <see cref="speed"/>.
    /// </summary>
    public float emptyDrift;
    /// <summary>What to do now: tap (with the key in hand), or get up.</summary>
    public Text? prompt;
    /// <summary>The key, button or mouse that taps, drawn beside the prompt; hidden once the gut is empty.</summary>
    public PromptGlyph? glyph;
    /// <summary>The toilet the hero sits on; told when the hero gets up with gut left.</summary>
    [RuntimeState] public Toilet? toilet;
    /// <summary>Whether a tap has come yet: until then the cursor holds still.</summary>
    [RuntimeState] public bool tapped;

    private PlayerController? controller;
    private Animator? animator;
    private Timer? countdown;
    private Follow? follow;
    private bool stoodUp;
    private bool holdToTap;
    private int seenPreferences = -1;
    private float heldFor;
    private PromptKind shown = PromptKind.None;
    private PromptKind device = PromptKind.Keys;
    private InputKey shownKey;
    private InputKey handKey;
    private int seenDevice;
    private GameManager.Language shownLanguage;

    private enum PromptKind { None, Keys, Pad, Pointer, Empty }

    // The sounds loop for as long as the hero sits: one handle and body, made with the bar (the
    // stock's copies are made with the scene), so sitting down makes no garbage.
    private readonly Routine soundsRoutine;
    private readonly PoopSounds soundsBody;
    // The scene's sound sources, searched at standing up for the sound still playing.
    private readonly List<AudioSource> sources = new(64);

    // "Tap {key}" by language and key, one table per game: made once, not at every sitting (a
    // key's name is made too).
    internal sealed class TapPrompts
    {
        public const int Max = 1024;
        public readonly Dictionary<(string Format, InputKey Key), string> Known = new();
    }

    public ToiletBar()
    {
        soundsRoutine = ReserveRoutine();
        soundsBody = new PoopSounds(this);
    }

    protected override void OnStart()
    {
        bar = Transform.FindDeep("Шкала_1");
        cursor = Transform.FindDeep("Шкала_2");
        player = Runtime.Find("Player");
        controller = player?.GetComponent<PlayerController>();
        animator = player?.GetComponent<Animator>();
        countdown = player?.GetComponent<Timer>();
        follow = Runtime.Find("Main Camera")?.GetComponent<Follow>();
        if (bar != null && player != null)
        {
            bar.LocalScale = player.Transform.LossyScale;
            float s = bar.LossyScale.Y;
            bar.Position = player.Transform.Position + offset * s;
            // The bar takes the hero's facing; its words must not read backwards.
            if (prompt != null && prompt.Transform.LossyScale.X < 0f)
            {
                var t = prompt.Transform.LocalScale;
                prompt.Transform.LocalScale = new Vector3(-t.X, t.Y, t.Z);
            }
            if (glyph != null && glyph.Transform.LossyScale.X < 0f)
            {
                var t = glyph.Transform.LocalScale;
                glyph.Transform.LocalScale = new Vector3(-t.X, t.Y, t.Z);
            }
        }
        if (controller != null) controller.freeze = true;
        soundsBody.Reset();
        StartRoutine(soundsRoutine, soundsBody);
        timeFromEnable = Time.Time;
        RefreshPrompt();
    }

    // Made in the frame of the use that sat the hero down: that use tells the key, button or tap in hand.
    protected override void OnCreate()
    {
        var input = Runtime.Input;
        if (input.UseDown) Seen(input);
        else device = Of(input.LastDevice);
        seenDevice = input.DeviceVersion;
    }

    // The player's use this frame: by which device, and with which of the use's keys.
    private void Seen(InputState input)
    {
        device = DeviceOf(input);
        if (device == PromptKind.Pointer) return;
        var k = input.FirstKeyDown(gamepad: device == PromptKind.Pad);
        if (k != InputKey.None && input.Controls.IsBound(InputAction.Use, k)) handKey = k;
    }

    protected override void OnUpdate()
    {
        if (cursor == null || controller == null) return;
        float s = bar != null ? bar.LossyScale.Y : 1f;
        var input = Runtime.Input;
        if (input.UseDown) Seen(input);
        // A gamepad picked up (or the mouse moved) while seated: the prompt follows at once.
        else if (input.DeviceVersion != seenDevice) device = Of(input.LastDevice);
        seenDevice = input.DeviceVersion;
        bool empty = !(controller.curPoopValue > 0f);
        if (Tapped(input) && !empty)
        {
            tapped = true;
            controller.isClick = false;
            cursor.Position += new Vector3(0f, sense * s, 0f);
        }
        // A hero who has not tapped yet is still finding the key; an empty gut falls however they tap.
        float drift = empty && emptyDrift < speed ? emptyDrift : speed;
        if (tapped || empty) cursor.Position += new Vector3(0f, Time.Delta * drift * s, 0f);

        float y = cursor.LocalPosition.Y;
        if (y > border) cursor.LocalPosition = new Vector3(0f, border, -0.01f);
        else if (y < -border && !stoodUp) StandUp();

        y = cursor.LocalPosition.Y;
        // A bar without travel would divide by zero: it reads as the bottom.
        animator?.SetFloat(SpeedId, border > 0f ? (y + border) / (2f * border) : 0f);
        // The gut empties with the playing: sitting on without a tap must not win the level.
        if (tapped)
        {
            if (y > border * 0.5f) AddValue(-2f * poopEfficiency);
            else if (y > 0f) AddValue(-1.5f * poopEfficiency);
            else AddValue(-poopEfficiency);
        }
        RefreshPrompt();
    }

    private static PromptKind DeviceOf(InputState input) =>
        input.UseByPointer ? PromptKind.Pointer : Of(input.LastDevice);

    private static PromptKind Of(InputDevice device) => device switch
    {
        InputDevice.Gamepad => PromptKind.Pad,
        InputDevice.Pointer => PromptKind.Pointer,
        _ => PromptKind.Keys,
    };

    // The text is made again only when what it says changes: the device, the key, the language or the gut.
    private void RefreshPrompt()
    {
        if (prompt == null || controller == null) return;
        var kind = controller.curPoopValue > 0f ? device : PromptKind.Empty;
        var controls = Runtime.Input.Controls;
        var key = kind switch
        {
            // The key in hand while it still does the use; else the first one that does.
            _ when kind is PromptKind.Keys or PromptKind.Pad && handKey != InputKey.None
                && Controls.IsGamepad(handKey) == (kind == PromptKind.Pad) && controls.IsBound(InputAction.Use, handKey) => handKey,
            PromptKind.Keys => FirstBound(controls, 0, Controls.KeySlots),
            PromptKind.Pad => controls.Get(InputAction.Use, Controls.GamepadSlot),
            _ => InputKey.None,
        };
        // A gamepad with no use button tapped with a key: name the key.
        if (kind == PromptKind.Pad && key == InputKey.None) key = FirstBound(controls, 0, Controls.KeySlots);
        var language = PlayerTexts.ChosenLanguage;
        if (kind == shown && key == shownKey && language == shownLanguage) return;
        shown = kind;
        shownKey = key;
        shownLanguage = language;
        glyph?.Show(kind switch
        {
            PromptKind.Empty => default,
            PromptKind.Pointer => new Glyph(GlyphKind.Mouse, InputKey.None),
            _ when key == InputKey.None => new Glyph(GlyphKind.Mouse, InputKey.None),
            _ => PromptGlyphs.OfKey(key),
        });
        prompt.text = kind switch
        {
            PromptKind.Empty => ToiletTexts.Get(ToiletTexts.Empty, language),
            PromptKind.Pointer => ToiletTexts.Get(ToiletTexts.TapPointer, language),
            _ when key == InputKey.None => ToiletTexts.Get(ToiletTexts.TapPointer, language),
            _ => TapKey(Runtime.Services.Get<TapPrompts>().Known, ToiletTexts.Get(ToiletTexts.TapKey, language), key),
        };
    }

    private static string TapKey(Dictionary<(string Format, InputKey Key), string> prompts, string format, InputKey key)
    {
        if (prompts.TryGetValue((format, key), out var known)) return known;
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, Controls.DisplayName(key));
        if (prompts.Count < TapPrompts.Max) prompts[(format, key)] = text;
        return text;
    }

    private static InputKey FirstBound(Controls controls, int from, int to)
    {
        for (int slot = from; slot < to; slot++)
        {
            var k = controls.Get(InputAction.Use, slot);
            if (k != InputKey.None) return k;
        }
        return InputKey.None;
    }

    // A press is a tap; with hold-to-tap on, a held use goes on tapping at a steady rate, on game
    // time, so a paused game taps nothing.
    private bool Tapped(InputState input)
    {
        // The option may be switched on from the pause panel while seated.
        var preferences = Runtime.Preferences;
        if (preferences.Version != seenPreferences)
        {
            seenPreferences = preferences.Version;
            holdToTap = Assists.HoldToTap(preferences);
        }
        if (input.UseDown)
        {
            heldFor = 0f;
            return true;
        }
        if (!holdToTap || !input.UseHeld)
        {
            heldFor = 0f;
            return false;
        }
        heldFor += Time.Delta;
        const float Period = 1f / Assists.HoldTapRate;
        if (heldFor < Period) return false;
        heldFor -= Period;
        return true;
    }

    private void StandUp()
    {
        stoodUp = true;
        animator?.SetBool(PoopId, false);
        if (countdown != null) countdown.freeze = false;
        if (player != null) player.Transform.Position = backup;
        if (follow != null && player != null) follow.player = player.Transform;
        // From now on an enemy reaching the toilet earns a bonus instead of ending the level.
        var trigger = zone != null ? zone.SceneObject.GetComponent<SimpleTrigger>() : null;
        if (trigger != null) trigger.timeFromToilet = Time.Time;
        controller?.Unfreeze();
        // Up with gut left: the toilet is there to come back to.
        if (controller != null && controller.curPoopValue > 0f && Component.Exists(toilet)) toilet!.HeroLeft();
        if (!string.IsNullOrEmpty(cur))
        {
            sources.Clear();
            Runtime.FindComponents(sources);
            for (int i = 0; i < sources.Count; i++)
                if (sources[i].SceneObject.Name == cur) Runtime.Destroy(sources[i].SceneObject);
            sources.Clear();
        }

        Runtime.Destroy(SceneObject);
    }

    private void AddValue(float value)
    {
        if (controller != null) controller.curPoopValue += Time.Delta * value;
    }

    // A random sound after another while seated; a missing one waits a frame and draws again.
    private sealed class PoopSounds : IEnumerator
    {
        private readonly ToiletBar bar;
        private AudioSystem? audio;
        private bool begun, playing;
        private object? current;

        public PoopSounds(ToiletBar bar) => this.bar = bar;

        public object? Current => current;

        public void Reset()
        {
            audio = null;
            begun = playing = false;
            current = null;
        }

        public bool MoveNext()
        {
            var sounds = bar.poopSounds;
            if (!begun)
            {
                begun = true;
                audio = bar.player?.GetComponent<AudioSystem>() ?? AudioSystem.instance;
                if (audio == null || sounds.Length == 0) return false;
            }
            if (playing)
            {
                playing = false;
                bar.cur = "";
            }
            var clip = sounds[bar.Runtime.Random.Range(0, sounds.Length)];
            if (clip == null)
            {
                current = null;
                return true;
            }
            audio!.PlayClip(clip);
            bar.cur = clip.Name;
            playing = true;
            current = bar.WaitFor(clip.Length);
            return true;
        }
    }
}
