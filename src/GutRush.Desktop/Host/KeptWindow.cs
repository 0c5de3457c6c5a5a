using GutRush.Desktop.Cli;
using GutRush.Engine.Services;
using Raylib_cs;

namespace GutRush.Desktop.Host;

/// <summary>The window's size and mode as the player left them; the command line's choice wins for its run.</summary>
public static class KeptWindow
{
    public const string WidthKey = "window.width";
    public const string HeightKey = "window.height";
    public const string FullscreenKey = "window.fullscreen";

    public static WindowOptions Choose(Preferences prefs, Options options)
    {
        var chosen = new WindowOptions { Width = options.Width, Height = options.Height, Fullscreen = options.Fullscreen };
        if (options.WindowGiven) return chosen;
        int w = prefs.GetInt(WidthKey, 0), h = prefs.GetInt(HeightKey, 0);
        // A kept size from a bigger monitor, or a broken one, falls back to the default.
        if (w is >= 320 and <= 16384 && h is >= 180 and <= 16384)
        {
            chosen.Width = w;
            chosen.Height = h;
        }
        chosen.Fullscreen = prefs.GetInt(FullscreenKey, 0) == 1;
        return chosen;
    }

    /// <summary>Called as the window closes. Full screen keeps the last windowed size underneath.</summary>
    public static void Keep(Preferences prefs, GameWindow window)
    {
        bool full = window.IsFullscreen;
        prefs.SetInt(FullscreenKey, full ? 1 : 0);
        if (full || window.IsMinimized) return;
        prefs.SetInt(WidthKey, Raylib.GetScreenWidth());
        prefs.SetInt(HeightKey, Raylib.GetScreenHeight());
    }
}
