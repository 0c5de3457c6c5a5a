using System.Collections;

namespace GutRush.Game.World;

/// <summary>
/// A combination lock. While the hero stands at it the close-up and a text line show; every typed
/// digit clicks, and the third one either opens the safe for good or flashes the code red and
/// clears the lock 0.75 s later. Digits survive walking away; only a reset clears them.
/// </summary>
public class Safe : Component
{
    /// <summary>The level's code: the calendar in the hall has it scribbled on.</summary>
    public const string Combination = "472";
    public const float ResetDelay = 0.75f;
    private const string Cursor = "|";

    public SceneObject? outline;
    public float blinkTime = 0.5f;
    public EventList? success;
    public AudioClip?[] buttons = Array.Empty<AudioClip?>();
    public AudioClip? successSound;
    [RuntimeState] public Text? text;
    [RuntimeState] public string str = "";
    [RuntimeState] public bool isInside;

    private SpriteRenderer? view;
    private SpriteRenderer? outlineView;
    private SceneObject? canvas;
    private Collider? box;
    private AudioSource? source;
    private bool solved;
    // The text is rewritten every frame; the two strings change only when a digit comes.
    private string shown = "";
    private string shownWithCursor = Cursor;
    // Made with the safe: the blink, and the run's typed codes, each made once.
    private readonly Routine blink;
    private readonly BlinkCursor blinkBody;
    private TypedCodes? codes;

    public Safe()
    {
        blink = ReserveRoutine();
        blinkBody = new BlinkCursor(this);
    }

    protected override void OnStart()
    {
        canvas = Transform.Find("Canvas")?.SceneObject;
        text = canvas?.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        view = GetComponent<SpriteRenderer>();
        box = GetComponent<Collider>();
        outlineView = outline?.GetComponent<SpriteRenderer>();
        Show(false);
        codes = Runtime.Services.Get<TypedCodes>();
        codes.MakeAll(Cursor);
        StartBlink();
        source = AddComponent<AudioSource>();
        source.PlayOnStart = false;
        var spatial = AddComponent<ControlSpatial>();
        spatial.minDistanse = 10f;
    }

    private void Show(bool on)
    {
        if (view != null) view.Enabled = on;
        canvas?.SetActive(on);
        if (outlineView != null) outlineView.Enabled = on;
    }

    private void StartBlink()
    {
        blinkBody.Reset();
        StartRoutine(blink, blinkBody);
    }

    // The cursor on for blinkTime seconds, off for as long, again and again.
    private sealed class BlinkCursor : IEnumerator
    {
        private readonly Safe safe;
        private bool started;
        private bool on;
        private float left;
        public BlinkCursor(Safe safe) => this.safe = safe;
        public object? Current => null;

        public bool MoveNext()
        {
            if (!started)
            {
                started = true;
                on = true;
                left = safe.blinkTime;
            }
            else
            {
                left -= safe.Time.Delta;
            }
            // No blink time at all shows the cursor for good rather than flipping without end.
            if (!(left > 0f) && safe.blinkTime > 0f)
            {
                on = !on;
                left = safe.blinkTime;
            }
            safe.SetText(on || !(safe.blinkTime > 0f));
            return true;
        }

        public void Reset() => started = false;
    }

    private void SetText(bool cursor)
    {
        if (!ReferenceEquals(shown, str))
        {
            shown = str;
            shownWithCursor = (codes ??= Runtime.Services.Get<TypedCodes>()).WithCursor(str, Cursor);
        }
        if (text != null) text.text = cursor ? shownWithCursor : shown;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (solved || other.SceneObject.Name != "Player") return;
        if (IsCallPending(nameof(Reset)))
        {
            CancelCall(nameof(Reset));
            Reset();
        }
        Show(true);
        isInside = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (solved || other.SceneObject.Name != "Player") return;
        Show(false);
        isInside = false;
    }

    protected override void OnUpdate()
    {
        if (!isInside) return;
        var typed = Runtime.Input.TypedText;
        // A quick hand on a slow frame brings two digits at once: each counts, in order, until the
        // lock opens or takes its third digit.
        for (int i = 0; i < typed.Length && isInside; i++)
        {
            char c = typed[i];
            if (c < '0' || c > '9') continue;
            if (buttons.Length > 0) source?.PlayOneShot(buttons[Runtime.Random.Range(0, buttons.Length)]);
            str = (codes ??= Runtime.Services.Get<TypedCodes>()).Add(str, c);
            Check(Combination);
        }
    }

    internal void Check(string answer)
    {
        if (str == answer)
        {
            solved = true;
            source?.PlayOneShot(successSound);
            success?.Invoke();
            if (box != null) box.Enabled = false;
            Show(false);
            isInside = false;
            return;
        }
        if (str.Length != 3) return;
        StopAllRoutines();
        if (text != null) text.text = str;
        isInside = false;
        AudioSystem.instance?.PlaySound(2);
        if (outlineView != null) outlineView.Color = new Color(1f, 0f, 0f, 1f);
        CallLater(nameof(Reset), ResetDelay);
    }

    // The keypad of the close-up, in its picture's pixels from the top left: three columns of
    // keys 88 px wide, four rows 64 px high; the bottom row's outer keys are not digits.
    private static readonly int[] KeyColumns = { 146, 256, 366 };
    private static readonly int[] KeyRows = { 214, 294, 374, 454 };
    private const string KeyDigits = "123456789 0 ";
    private static readonly string[] Digits = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    /// <summary>
    /// The digit of the close-up's keypad under a world point, as the text a key press would type,
    /// or null: nothing while the lock is not open for typing, nor off the digit keys.
    /// </summary>
    public string? KeyAt(Vector3 world)
    {
        var sprite = view?.Sprite;
        if (!isInside || sprite == null) return null;
        var local = Transform.InverseTransformPoint(world);
        float x = local.X * sprite.PixelsPerUnit + sprite.Pivot.X * sprite.SourceWidth;
        float y = sprite.SourceHeight - (local.Y * sprite.PixelsPerUnit + sprite.Pivot.Y * sprite.SourceHeight);
        if (view!.MirrorX) x = sprite.SourceWidth - x;
        int column = -1, row = -1;
        for (int i = 0; i < KeyColumns.Length; i++) if (x >= KeyColumns[i] && x < KeyColumns[i] + 88) column = i;
        for (int i = 0; i < KeyRows.Length; i++) if (y >= KeyRows[i] && y < KeyRows[i] + 64) row = i;
        if (column < 0 || row < 0) return null;
        char c = KeyDigits[row * 3 + column];
        return c is >= '0' and <= '9' ? Digits[c - '0'] : null;
    }

    public void Reset()
    {
        str = "";
        if (outlineView != null) outlineView.Color = new Color(1f, 1f, 1f, 1f);
        StopAllRoutines();
        StartBlink();
        // Off and on: a hero still standing here is reported as coming in again.
        if (box != null && !solved)
        {
            box.Enabled = false;
            box.Enabled = true;
        }
    }
}

/// <summary>
/// The codes typed into the run's safes and the same with the cursor: every code a lock takes is
/// made when the first safe starts, so a digit or a blink makes no garbage, the first included.
/// </summary>
internal sealed class TypedCodes
{
    /// <summary>The most digits a lock takes before it opens or resets.</summary>
    public const int Longest = 3;

    // 1 + 10 + 100 codes go on; 1,111 show with the cursor.
    private readonly Dictionary<string, string[]> next = new(111, StringComparer.Ordinal);
    private readonly Dictionary<string, string> cursored = new(1111, StringComparer.Ordinal);
    private bool madeAll;

    /// <summary>Makes every code of up to <see cref="Longest"/> digits, and each with <paramref name="cursor"/>; once a run.</summary>
    public void MakeAll(string cursor)
    {
        if (madeAll) return;
        madeAll = true;
        MakeFrom("", cursor);
    }

    private void MakeFrom(string typed, string cursor)
    {
        WithCursor(typed, cursor);
        if (typed.Length == Longest) return;
        for (char d = '0'; d <= '9'; d++) MakeFrom(Add(typed, d), cursor);
    }

    /// <summary><paramref name="typed"/> with the digit <paramref name="digit"/> after it.</summary>
    public string Add(string typed, char digit)
    {
        if (!next.TryGetValue(typed, out var after)) next.Add(typed, after = new string[10]);
        return after[digit - '0'] ??= typed + digit;
    }

    public string WithCursor(string typed, string cursor)
    {
        if (!cursored.TryGetValue(typed, out var shown)) cursored.Add(typed, shown = typed + cursor);
        return shown;
    }
}
