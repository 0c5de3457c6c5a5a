using System.Globalization;
using GutRush.Desktop.Presentation;
using GutRush.Playthrough;
using Raylib_cs;

namespace GutRush.Desktop;

// Screenshots and the short notices over the game.
public sealed partial class DesktopHost
{
    private const double NoticeSeconds = 3;
    private string? notice;
    private double noticeUntil = double.NegativeInfinity;

    /// <summary>A short line shown over the game for a few seconds (a screenshot that failed), or null.</summary>
    public string? Notice => Seconds < noticeUntil ? notice : null;

    /// <summary>Shows a short line over the game for about three seconds.</summary>
    public void ShowNotice(string text)
    {
        Fonts.EnsureGlyphs(text);
        notice = text;
        noticeUntil = Seconds + NoticeSeconds;
    }

    private void DrawNotice(int w, int h)
    {
        if (Notice is not { } text)
        {
            return;
        }

        float size = Math.Clamp(h / 36f, 12f, 24f);
        var extent = Fonts.Measure(text, size);
        float pad = size * 0.5f;
        Raylib.DrawRectangle(0, 0, (int)(extent.X + (4 * pad)), (int)(extent.Y + (2 * pad)), ErrorScreen.Panel);
        Fonts.DrawText(text, new System.Numerics.Vector2(2 * pad, pad), size, ErrorScreen.Bad);
    }

    private string NewScreenshotPath()
    {
        var stamp = runtime.Clock.LocalNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        return Path.Combine(runtime.DataFolder, "screenshots", $"gutrush-{stamp}.png");
    }
    private void SaveScreenshot(string screenshot)
    {
        if (window.SaveScreenshot(screenshot, out var why))
        {
            // The log may have been switched off by the splash: the path shows in the window too.
            var saved = Path.GetFullPath(screenshot);
            runtime.Log.Notice($"screenshot saved to {saved}");
            ShowNotice(NoticeWords.ScreenshotSaved(GameContent.LanguageOf(runtime)) + saved);
        }
        else
        {
            // A failed screenshot is a warning; the game goes on.
            runtime.Log.Warning($"the screenshot could not be written to {screenshot}: {why}");
            ShowNotice("Screenshot not saved (see the log)");
        }
    }
}
