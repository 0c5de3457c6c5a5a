using System.Globalization;
using GutRush.Engine;
using GutRush.Engine.Input;
using GutRush.Engine.UI;

namespace GutRush.Desktop.Publisher;

public enum CardKind
{
    Tip,
    Video,
    Policy,
    ConfirmDelete,
}

/// <summary>
/// One card of the desktop publisher side, drawn over the game by the ordinary UI: it counts down in real
/// time, closes with Esc or its close button, and runs <see cref="Finished"/> only when it really finished
/// (a video played to its end, a deletion confirmed).
/// </summary>
public sealed class PublisherCard : Component
{
    public CardKind Kind;
    public float Seconds;
    public Action? Finished;
    public Text? Countdown;
    internal Image? Progress;
    internal RectTransform? Scroll;

    private float elapsed;
    private int shownSecond = -1;

    public bool IsOpen => Component.Exists(this);

    public float Elapsed => elapsed;

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        if (input.IsKeyDown(Key.Escape))
        {
            Close();
            return;
        }

        switch (Kind)
        {
            case CardKind.Tip:
                // A click anywhere closes a tip; the video waits for its close button.
                if (input.PointerDown || Tick())
                {
                    Close();
                }

                break;
            case CardKind.Video:
                if (Tick())
                {
                    var done = Finished;
                    Finished = null;
                    Close();
                    done?.Invoke();
                }

                break;
            case CardKind.Policy:
                if (Scroll != null)
                {
                    float step = (input.IsKeyHeld(Key.Down) || input.IsKeyHeld(Key.S) ? 1f : 0f) - (input.IsKeyHeld(Key.Up) || input.IsKeyHeld(Key.W) ? 1f : 0f);
                    var p = Scroll.AnchoredPosition;
                    Scroll.AnchoredPosition = new System.Numerics.Vector2(p.X, Math.Clamp(p.Y + (step * 600f * Runtime.Time.UnscaledDelta), 0f, 4000f));
                }

                break;
        }
    }

    /// <summary>Closes the card; nothing it would have finished happens.</summary>
    public void Close()
    {
        Finished = null;
        if (Component.Exists(this))
        {
            Runtime.Destroy(SceneObject);
        }
    }

    /// <summary>The confirmation's yes: runs what was asked, then closes.</summary>
    public void Confirm()
    {
        var done = Finished;
        Finished = null;
        Close();
        done?.Invoke();
    }

    // True once the card's time is up; the countdown text changes only when its second does.
    private bool Tick()
    {
        elapsed += Runtime.Time.UnscaledDelta;
        float left = Math.Max(0f, Seconds - elapsed);
        int second = (int)MathF.Ceiling(left);
        if (Countdown != null && second != shownSecond)
        {
            shownSecond = second;
            Countdown.text = second.ToString(CultureInfo.InvariantCulture);
        }

        if (Progress != null)
        {
            Progress.FillAmount = Seconds > 0f ? Math.Clamp(elapsed / Seconds, 0f, 1f) : 1f;
        }

        return elapsed >= Seconds;
    }
}
