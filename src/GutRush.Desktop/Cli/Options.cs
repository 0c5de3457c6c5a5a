using System.Globalization;

namespace GutRush.Desktop.Cli;

/// <summary>The command line. Unknown options are errors, not silently ignored.</summary>
public sealed class Options
{
    public string? Scene;
    public string? Lang;
    public int? Seed;
    public bool Fullscreen;
    public int Width = 1280;
    public int Height = 720;
    /// <summary>Whether --size or --fullscreen was given; otherwise the kept window comes back.</summary>
    public bool WindowGiven;
    public bool Fresh;
    public bool Mute;
    public int? Frames;
    public string? Screenshot;
    public bool Headless;
    public bool CheckContent;
    public bool Help;
    public string? Walkthrough;
    public string? DataDir;
    public string? ContentDir;
    public int? Fps;
    public bool PublisherOff;
    public string? TranslateHost;
    public string? TranslateLevel;
    public string? Replay;
    public bool Watch;
    public bool Verbose;

    public const string Usage = """
        GutRush — a short comic dash to the toilet.

        usage: GutRush.Desktop [options]
          --scene NAME         start in this scene (default: the first of the build list)
          --lang CODE          language: en ru it es fr de zh-TW zh-CN pt ja ko pl nl sv tr cs
          --seed N             seed the random source, so a run repeats
          --fullscreen         start full screen (F11 toggles)
          --size WxH           window size (default: as last time, first 1280x720)
          --mute               no sound
          --frames N           quit after N frames
          --fps N              frame limit (0: unlimited); default: the settings' limit, else the display's rate
          --screenshot PATH    save the last frame as PNG (F12 saves one any time)
          --headless           no window: run the game on its own clock (with --walkthrough or --frames)
          --walkthrough FILE   play scripted input or a replay (headless), print the result line
          --replay FILE        play a replay (F9 records one) in the window at its own speed, print the result line
          --watch              reload the scene when one of its files in the content folder changes
          --check-content      check every scene and template, print errors, exit 1 on any
          --data-dir DIR       where preferences, logs and screenshots go
          --publisher off      no publisher side at all (ads, rewards and compliance answers never come)
          --translate-host URL where missing translations are fetched (http(s)://host[:port]) or off;
                               beats GUTRUSH_TRANSLATE_HOST and the preference translateHost (off for --walkthrough)
          --fresh              start from default settings and progress, and write nothing
          --translate-level SCENE  fetch every translation the scene's conversations lack, save them
                               to Locale.poop in the data folder and print how many were added and failed
          --content DIR        the content folder (default: ./content beside the program or the repository)
          --verbose            the game's debug lines on the console too (else warnings, errors and notices only)
          --help               this text
        """;

    public static bool TryParse(string[] args, out Options options, out string error)
    {
        options = new Options();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // A value is missing when the line ends, when it is empty, or when the next word is itself an option.
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                var v = args[i + 1];
                if (string.IsNullOrWhiteSpace(v) || v.StartsWith("--", StringComparison.Ordinal)) return null;
                i++;
                return v;
            }
            switch (a)
            {
                case "--scene": options.Scene = Next(); if (options.Scene == null) return Fail(out error, "--scene needs a name"); break;
                case "--lang": options.Lang = Next(); if (options.Lang == null) return Fail(out error, "--lang needs a code"); break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) return Fail(out error, "--seed needs an integer");
                    options.Seed = seed;
                    break;
                case "--fullscreen": options.Fullscreen = true; options.WindowGiven = true; break;
                case "--fresh": options.Fresh = true; break;
                case "--size":
                {
                    var v = Next();
                    var parts = v?.Split('x', 'X');
                    if (parts is not { Length: 2 } || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 160 || h < 120 || w > 16384 || h > 16384)
                        return Fail(out error, "--size needs WxH, e.g. 1280x720 (at least 160x120)");
                    options.Width = w; options.Height = h; options.WindowGiven = true;
                    break;
                }
                case "--mute": options.Mute = true; break;
                case "--frames":
                    if (!int.TryParse(Next(), out var f) || f < 1) return Fail(out error, "--frames needs a positive integer");
                    options.Frames = f;
                    break;
                case "--fps":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var fps) || (fps != 0 && (fps < 10 || fps > 1000)))
                        return Fail(out error, "--fps needs 0 (unlimited) or a rate from 10 to 1000");
                    options.Fps = fps;
                    break;
                case "--screenshot": options.Screenshot = Next(); if (options.Screenshot == null) return Fail(out error, "--screenshot needs a path"); break;
                case "--headless": options.Headless = true; break;
                case "--walkthrough": options.Walkthrough = Next(); if (options.Walkthrough == null) return Fail(out error, "--walkthrough needs a file"); break;
                case "--replay": options.Replay = Next(); if (options.Replay == null) return Fail(out error, "--replay needs a file"); break;
                case "--watch": options.Watch = true; break;
                case "--verbose": options.Verbose = true; break;
                case "--check-content": options.CheckContent = true; break;
                case "--data-dir": options.DataDir = Next(); if (options.DataDir == null) return Fail(out error, "--data-dir needs a folder"); break;
                case "--content": options.ContentDir = Next(); if (options.ContentDir == null) return Fail(out error, "--content needs a folder"); break;
                case "--publisher":
                    switch (Next())
                    {
                        case "off": options.PublisherOff = true; break;
                        case "on": options.PublisherOff = false; break;
                        default: return Fail(out error, "--publisher takes on or off");
                    }

                    break;
                case "--translate-host":
                    if (!Game.Localization.TranslateHost.TryParse(Next() ?? "", out var host, out var why)) return Fail(out error, $"--translate-host: {why}");
                    options.TranslateHost = host;
                    break;
                case "--translate-level":
                    options.TranslateLevel = Next();
                    if (options.TranslateLevel == null) return Fail(out error, "--translate-level needs a scene name");
                    options.Headless = true;
                    break;
                case "--help" or "-h": options.Help = true; break;
                default: return Fail(out error, $"unknown option '{a}' (see --help)");
            }
        }
        if (options.Replay != null && (options.Walkthrough != null || options.Headless))
            return Fail(out error, "--replay plays in the window; headless, give the file to --walkthrough");
        if (options.Walkthrough != null) options.Headless = true;
        return true;
    }

    private static bool Fail(out string error, string text)
    {
        error = text;
        return false;
    }
}
