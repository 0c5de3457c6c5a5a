/*
 * Keeps a heading and a list of errors and paints them over the whole window or as a panel above
 * an existing picture. Show stores the texts and marks the wrapped lines as stale; the next Draw
 * or DrawOver rebuilds them through Wrap before painting. Both drawing methods share those lines
 * and the width they were made for. Hide empties the list, which is also what IsShown looks at.
 */
using System.Numerics;
using GutRush.Desktop.Host;
using Raylib_cs;

namespace GutRush.Desktop.Presentation;

/// <summary>
/// What the window shows instead of a scene that failed to load: every error, in the bad colour on the
/// panel colour, wrapped to the window. The lines are wrapped again only when the window's width changes.
/// </summary>
public sealed class ErrorScreen(FontSet fonts)
{
    public static readonly Color Panel = new(0xFF, 0xF6, 0xE6, 0xFF);
    public static readonly Color Bad = new(0xD9, 0x41, 0x3A, 0xFF);
    public static readonly Color Outline = new(0x2B, 0x1D, 0x14, 0xFF);

    private readonly List<string> messages = [];
    private readonly List<string> wrapped = [];
    private string title = "";
    /// <summary>
    /// -1 matches no window width, so the next draw has to wrap.
    /// </summary>
    private int wrappedWidth = -1;

    public bool IsShown => messages.Count > 0;

    /// <summary>
    /// This is the live list, which Show and Hide change in place.
    /// </summary>
    public IReadOnlyList<string> Messages => messages;

    public void Show(string heading, IEnumerable<string> errors)
    {
        title = heading;
        messages.Clear();
        messages.AddRange(errors);
        if (messages.Count == 0)
        {
            messages.Add("(no details were given)");
        }

        // Asked for here, ahead of the wrap that measures these texts.
        foreach (var m in messages)
        {
            fonts.EnsureGlyphs(m);
        }

        fonts.EnsureGlyphs(title);
        wrappedWidth = -1;
    }

    public void Hide()
    {
        messages.Clear();
        wrapped.Clear();
        wrappedWidth = -1;
    }

    /// <summary>The errors on a panel over the top of what is drawn already, at most half the window tall: the scene stays in sight below.</summary>
    public void DrawOver(int width, int height)
    {
        float size = Math.Clamp(height / 48f, 11f, 22f);
        float margin = size;
        if (wrappedWidth != width)
        {
            Wrap(width - (2 * margin), size);
            wrappedWidth = width;
        }

        float line = fonts.LineHeight(size);
        // Two margins, the heading's 1.8 sizes and the wrapped lines, capped at half the window.
        float tall = MathF.Min(height * 0.5f, margin * 2f + (size * 1.8f) + (wrapped.Count * line));
        Raylib.DrawRectangle(0, 0, width, (int)tall, new Color(Panel.R, Panel.G, Panel.B, (byte)235));
        Raylib.DrawRectangle(0, (int)tall, width, 3, Bad);
        fonts.DrawText(title, new Vector2(margin, margin * 0.6f), size * 1.15f, Outline);
        float y = margin * 0.6f + (size * 1.8f);
        foreach (var text in wrapped)
        {
            // Stops at the first line that would cross the panel's lower edge.
            if (y > tall - line)
            {
                break;
            }

            fonts.DrawText(text, new Vector2(margin, y), size, Bad);
            y += line;
        }
    }

    public void Draw(int width, int height)
    {
        Raylib.ClearBackground(Panel);
        // A window 900 pixels tall gives size 25.
        float size = Math.Clamp(height / 36f, 12f, 28f);
        float margin = size * 1.5f;
        if (wrappedWidth != width)
        {
            Wrap(width - (2 * margin), size);
            wrappedWidth = width;
        }

        fonts.DrawText(title, new Vector2(margin, margin), size * 1.3f, Outline);
        float y = margin + (size * 2.4f);
        foreach (var line in wrapped)
        {
            if (y > height - size)
            {
                break;
            }

            fonts.DrawText(line, new Vector2(margin, y), size, Bad);
            y += fonts.LineHeight(size);
        }
    }

    /// <summary>
    /// Fills each line greedily: it tries all the remaining text, then falls back one space at a
    /// time until it fits. With room for 12 characters, "cannot read sprite" is cut at the space at
    /// 11, leaving "sprite" for the next line.
    /// </summary>
    private void Wrap(float width, float size)
    {
        wrapped.Clear();
        foreach (var message in messages)
        {
            var rest = message.AsSpan();
            while (!rest.IsEmpty)
            {
                int cut = rest.Length;
                // Stopping at one character means each pass consumes something, however narrow the
                // window.
                while (cut > 1 && fonts.Measure(rest[..cut], size).X > width)
                {
                    int space = rest[..(cut - 1)].LastIndexOf(' ');
                    // With no space left to break at, a long word such as a path loses one
                    // character at a time.
                    cut = space > 0 ? space : cut - 1;
                }

                wrapped.Add(rest[..cut].ToString());
                rest = rest[cut..].TrimStart(' ');
            }
        }
    }
}
