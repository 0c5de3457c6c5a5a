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
    internal Text? Page;
    internal string[] Paragraphs = [];
    /// <summary>A video's comic panels, shown one more each equal share of its time.</summary>
    internal SceneObject[] Panels = [];

    // What fits the policy's view at its font size; the UI has no clipping, so the text scrolls by paragraphs.
    private const int PageCharacters = 480;
    private int firstParagraph;

    private float elapsed;
    private int shownSecond = -1;

    public bool IsOpen => Component.Exists(this);

    public float Elapsed => elapsed;

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        // Back closes a card in a menu, the pause key over a level.
        if (input.IsActionDown(InputAction.MenuBack) || input.IsActionDown(InputAction.Pause))
        {
            Close();
            return;
        }

        switch (Kind)
        {
            case CardKind.Tip:
                // A click anywhere (or the use key) closes a tip; the video waits for its close button.
                if (input.PointerDown || input.UseDown || Tick())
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
                int step = (input.IsActionDown(InputAction.MenuDown) ? 1 : 0) - (input.IsActionDown(InputAction.MenuUp) ? 1 : 0);
                if (step != 0)
                {
                    ShowFrom(firstParagraph + step);
                }

                break;
        }
    }

    /// <summary>Shows the policy from paragraph <paramref name="index"/> on, as much as fits.</summary>
    public void ShowFrom(int index)
    {
        if (Page == null || Paragraphs.Length == 0)
        {
            return;
        }

        firstParagraph = Math.Clamp(index, 0, Paragraphs.Length - 1);
        int end = firstParagraph, characters = 0;
        while (end < Paragraphs.Length && (end == firstParagraph || characters + Paragraphs[end].Length <= PageCharacters))
        {
            characters += Paragraphs[end].Length;
            end++;
        }

        Page.text = string.Join("\n", Paragraphs, firstParagraph, end - firstParagraph);
    }

    public int FirstParagraph => firstParagraph;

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

        float played = Seconds > 0f ? Math.Clamp(elapsed / Seconds, 0f, 1f) : 1f;
        if (Progress != null)
        {
            Progress.FillAmount = played;
        }

        // The first panel is up from the start; the last gets the final share of the time.
        int shown = Math.Min(Panels.Length, 1 + (int)(played * Panels.Length));
        for (int i = 0; i < shown; i++)
        {
            if (!Panels[i].ActiveSelf)
            {
                Panels[i].SetActive(true);
            }
        }

        return elapsed >= Seconds;
    }
}
