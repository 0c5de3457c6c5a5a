/*
 * Turns the command line into an Options object, or into one line saying what is wrong with it.
 * The nested Definitions builds the parser's options together with a message for each; TryParse
 * parses with it, copies the values into the public fields and then applies the rules that span
 * several options. When the parser reports errors, FirstFault picks the one to show and Describe
 * words it. HelpText builds the same Definitions and lets the parser's help action write into a
 * string, so help and parsing cannot drift apart.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace GutRush.Desktop.Cli;

/// <summary>
/// The command line. Unknown options are errors, not silently ignored; every fault is one line of ours
/// (not the parser's wording), and --help is written from the same definitions the parser reads.
/// </summary>
public sealed class Options
{
    /// <summary>
    /// In the nullable fields null means the option was not given, which leaves the choice of a
    /// default to the reader of the field.
    /// </summary>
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
    public bool Designer;
    public bool Verbose;

    public const string Title = "GutRush — a short comic dash to the toilet.";

    // Fixed, so the text is the same in a terminal of any width, in a pipe and in the README.
    private const int HelpWidth = 110;

    /// <summary>The --help text with this process's own name in the usage line.</summary>
    public static string Usage => HelpText(ExecutableName());

    /// <summary>The --help text for an executable of this name.</summary>
    public static string HelpText(string executable)
    {
        // Definitions is built anew on each call because the executable's name goes into the root
        // command's usage line.
        var line = new Definitions(executable);
        var text = new StringWriter { NewLine = "\n" };
        line.Root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = text, Error = text });
        // The wrapped lines end in a space; a README block cannot keep those.
        var lines = text.ToString().TrimEnd().Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i] = lines[i].TrimEnd();
        }

        // TrimEnd above took off all closing blank lines, so the text ends in exactly one newline.
        return string.Join('\n', lines) + "\n";
    }

    /// <summary>
    /// The name the player typed: "GutRush" in the package, "GutRush.Desktop" from a build; under the
    /// dotnet host (dotnet GutRush.Desktop.dll) the program's own name rather than "dotnet".
    /// </summary>
    public static string ExecutableName()
    {
        string? process = Environment.ProcessPath;
        // Not GetFileNameWithoutExtension: "GutRush.Desktop" has no extension to lose.
        string name = process == null ? "" : Path.GetFileName(process);
        // Cut before the comparison with "dotnet", so that dotnet.exe is recognised as the host
        // too.
        if (name.EndsWith(".exe", StringComparison.OrdinalIgnoreCase))
        {
            name = name[..^4];
        }

        if (name.Length == 0 || name.Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            name = System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name ?? "GutRush";
        }

        return name;
    }

    /// <summary>
    /// On false, error holds the line to show. The options are then not for use: they are still at
    /// their defaults after a parser fault, but already filled in when --replay clashes with
    /// another option.
    /// </summary>
    public static bool TryParse(string[] args, out Options options, out string error)
    {
        options = new Options();
        error = "";
        var line = new Definitions("GutRush");
        // No response files: an argument that starts with @ is a path like any other.
        var result = line.Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Errors.Count > 0)
        {
            error = line.FirstFault(result, args);
            return false;
        }

        var o = options;
        o.Scene = result.GetValue(line.Scene);
        o.Lang = result.GetValue(line.Lang);
        o.Seed = result.GetValue(line.Seed);
        o.Fullscreen = result.GetValue(line.Fullscreen);
        // Null when --size was not given, which keeps the 1280 by 720 the fields start with and
        // lets WindowGiven tell a default from a choice.
        var size = result.GetValue(line.Size);
        if (size is { } wh)
        {
            (o.Width, o.Height) = wh;
        }

        o.WindowGiven = o.Fullscreen || size != null;
        o.Fresh = result.GetValue(line.Fresh);
        o.Mute = result.GetValue(line.Mute);
        o.Frames = result.GetValue(line.Frames);
        o.Fps = result.GetValue(line.Fps);
        o.Screenshot = result.GetValue(line.Screenshot);
        o.Headless = result.GetValue(line.Headless);
        o.Walkthrough = result.GetValue(line.Walkthrough);
        o.Replay = result.GetValue(line.Replay);
        o.Watch = result.GetValue(line.Watch);
        o.Designer = result.GetValue(line.Designer);
        o.Verbose = result.GetValue(line.Verbose);
        o.CheckContent = result.GetValue(line.CheckContent);
        o.DataDir = result.GetValue(line.DataDir);
        o.ContentDir = result.GetValue(line.Content);
        // Without the option the value is null, so leaving it out means the same as "on".
        o.PublisherOff = result.GetValue(line.Publisher) == "off";
        o.TranslateHost = result.GetValue(line.TranslateHostOption);
        o.TranslateLevel = result.GetValue(line.TranslateLevel);
        o.Help = result.GetResult(line.HelpOption) != null;

        // The order of these three checks matters. --translate-level turns Headless on first, so
        // combining it with --replay is refused just like --headless with --replay. --walkthrough
        // turns it on only after the check, which therefore has to name Walkthrough itself.
        if (o.TranslateLevel != null) o.Headless = true;
        if (o.Replay != null && (o.Walkthrough != null || o.Headless))
            return Fail(out error, "--replay plays in the window; headless, give the file to --walkthrough");
        if (o.Walkthrough != null) o.Headless = true;
        return true;
    }

    /// <summary>
    /// Always returns false, so a caller can set the error and leave in one return statement.
    /// </summary>
    private static bool Fail(out string error, string text)
    {
        error = text;
        return false;
    }

    /// <summary>Every option, in the order --help lists them, with the message for a missing or bad value.</summary>
    private sealed class Definitions
    {
        public readonly RootCommand Root;
        public readonly Option<string?> Scene, Lang, Screenshot, Walkthrough, Replay, DataDir, Publisher, TranslateHostOption, TranslateLevel, Content;
        public readonly Option<int?> Seed, Frames, Fps;
        public readonly Option<(int, int)?> Size;
        public readonly Option<bool> Fullscreen, Mute, Headless, Watch, Designer, CheckContent, Fresh, Verbose;
        public readonly HelpOption HelpOption;
        /// <summary>
        /// The message for each option's missing or bad value, filled in by Flag and Value and read
        /// by Describe. An option that is not in here would be reported in the parser's own
        /// wording.
        /// </summary>
        private readonly Dictionary<Option, string> needs = new();

        /// <summary>
        /// Flag, Text, Number and Value add the option to Root as they create it, so the order of
        /// these statements is the order in the help text. Root therefore has to exist, and be
        /// cleared, before the first of them.
        /// </summary>
        public Definitions(string executable)
        {
            Root = new RootCommand(Title) { HelpName = executable };
            // The parser's own --help and --version go: ours is listed with the rest, and there is no --version.
            Root.Options.Clear();
            Scene = Text("--scene", "NAME", "start in this scene (default: the first of the build list)", "--scene needs a name");
            Lang = Text("--lang", "CODE", "language: en ru it es fr de zh-TW zh-CN pt ja ko pl nl sv tr cs", "--lang needs a code");
            Seed = Number("--seed", "N", "seed the random source, so a run repeats", "--seed needs an integer", NumberStyles.Integer, _ => true);
            Fullscreen = Flag("--fullscreen", "start full screen (F11 toggles)");
            Size = Value<(int, int)?>("--size", "WxH", "window size (default: as last time, first 1280x720)",
                "--size needs WxH, e.g. 1280x720 (at least 160x120)", ParseSize);
            Mute = Flag("--mute", "no sound");
            Frames = Number("--frames", "N", "quit after N frames", "--frames needs a positive integer", NumberStyles.Integer, f => f >= 1);
            // NumberStyles.None allows digits only, so "+60" and "-5" fail before the range is
            // looked at. 0 and 10 to 1000 pass; 5 does not.
            Fps = Number("--fps", "N", "frame limit (0: unlimited); default: the settings' limit, else the display's rate",
                "--fps needs 0 (unlimited) or a rate from 10 to 1000", NumberStyles.None, f => f == 0 || (f >= 10 && f <= 1000));
            Screenshot = Text("--screenshot", "PATH", "save the last frame as PNG (F12 saves one any time)", "--screenshot needs a path");
            Headless = Flag("--headless", "no window: run the game on its own clock (with --walkthrough or --frames)");
            Walkthrough = Text("--walkthrough", "FILE",
                "play scripted input or a replay headless and print the result line; on default settings in memory: "
                + "saved progress does not change the run, and nothing is written to the data folder, not even the log",
                "--walkthrough needs a file");
            Replay = Text("--replay", "FILE",
                "play a replay (F9 records one, into replays/ in the data folder) in the window at its own speed, "
                + "print the result line", "--replay needs a file");
            Watch = Flag("--watch", "reload the scene when one of its files in the content folder changes (for level designers)");
            Designer = Flag("--designer",
                "let F3 show the designer's view in a packaged build too (a development build always does): triggers, "
                + "walls, NPC paths, rooms, the camera's border and the object under the pointer");
            CheckContent = Flag("--check-content", "check every scene and template, print errors, exit 1 on any");
            DataDir = Text("--data-dir", "DIR", "where preferences, logs, replays and screenshots go (also GUTRUSH_DATA_DIR)", "--data-dir needs a folder");
            // Null from the reader means a refused value. The comparison is exact, so "Off" is
            // refused as well.
            Publisher = Value<string?>("--publisher", "on|off",
                "off: no publisher side at all (ads, rewards and compliance answers never come); on (the default): the stand-in one",
                "--publisher takes on or off", v => v is "on" or "off" ? v : null);
            // The reader is null so that Value leaves the parser unset; the one assigned below can
            // then give the reason an address was refused, rather than a single fixed message.
            TranslateHostOption = Value<string?>("--translate-host", "URL",
                "where a phrase missing from the shipped and saved locale is fetched: http(s)://host[:port] or off "
                + "(beats GUTRUSH_TRANSLATE_HOST and the preference translateHost; by default a public machine-translation "
                + "service, off for --walkthrough and --replay). One request at a time, 10 s and 1 MiB each, 256 waiting, "
                + "4096 a run; fetched phrases are written to Locale.poop in the data folder when the game quits",
                "--translate-host needs an address or off", null);
            TranslateHostOption.CustomParser = r =>
            {
                string v = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                if (Game.Localization.TranslateHost.TryParse(v, out var host, out var why)) return host;
                // The message must begin with the option's name: that is how Describe knows it
                // from the parser's wording and keeps it. Any other start would be replaced by the
                // text in needs.
                r.AddError($"--translate-host: {why}");
                return null;
            };
            Fresh = Flag("--fresh", "default settings and no records, and nothing written (tests, trials)");
            TranslateLevel = Text("--translate-level", "SCENE",
                "the developer's refresh of a level's translations: loads SCENE headless, fetches every language of each "
                + "conversation phrase the locale lacks (from --translate-host), saves them to Locale.poop in the data folder "
                + "and prints one line: looked up, added, failed, requests. Exit 0 when all came, 1 when any failed or the "
                + "save failed, 2 for a bad option or scene, or when some are missing and fetching is off; after 10 minutes "
                + "at most. With a fresh --data-dir, that "
                + "Locale.poop is the shipped one plus the new phrases: copy it over content/locale/Locale.poop to ship them",
                "--translate-level needs a scene name");
            Content = Text("--content", "DIR", "the content folder (default: content/ beside the program, else the clone's)", "--content needs a folder");
            Verbose = Flag("--verbose",
                "the game's debug lines on the console too; otherwise it gets warnings, errors and the game's notices only "
                + "(a screenshot or a replay saved and where, a result line). The log file in the data folder has the debug "
                + "lines either way, until the splash switches them off");
            // Created directly rather than through Flag, because it carries an action, and added
            // to Root by hand as the last option in the list.
            HelpOption = new HelpOption("--help", "-h") { Description = "this text", Action = new HelpAction { MaxWidth = HelpWidth } };
            Root.Options.Add(HelpOption);
        }

        /// <summary>The fault nearest the start of the line, in our words, as a reader going left to right meets it.</summary>
        public string FirstFault(ParseResult result, string[] args)
        {
            string first = "";
            int at = int.MaxValue;
            foreach (var error in result.Errors)
            {
                var (place, text) = Describe(error, args);
                // The second test lets in the first error when it has no place of its own: its
                // int.MaxValue is not less than the starting value. On a tie the earlier error
                // stays.
                if (place < at || first.Length == 0)
                {
                    (at, first) = (place, text);
                }
            }

            // A word the line does not know (a typo, or a value for an option that takes none).
            foreach (string token in result.UnmatchedTokens)
            {
                // Compared with the errors' places too: in "--fps 5 --sceen" the bad rate at 0
                // comes before the unknown word at 2, so the rate is reported.
                int place = Array.IndexOf(args, token);
                if (place < at)
                {
                    (at, first) = (place, $"unknown option '{token}' (see --help)");
                }
            }

            return first;
        }

        private (int Place, string Text) Describe(ParseError error, string[] args)
        {
            // An error may hang on the option's argument rather than on the option, so the search
            // climbs through the parents until it meets an option that has a message.
            for (SymbolResult? s = error.SymbolResult; s != null; s = s.Parent)
            {
                if (s is OptionResult { Option: var option } && needs.TryGetValue(option, out var need))
                {
                    int place = Array.IndexOf(args, option.Name);
                    // Repeats are counted in the raw arguments and reported first: "--fps 30 --fps
                    // 60" has two good values, and the message about a valid rate would mislead.
                    int given = 0;
                    foreach (var a in args)
                    {
                        if (a == option.Name) given++;
                    }

                    if (given > 1)
                    {
                        return (place, $"{option.Name} is given {given} times (once is enough)");
                    }

                    // A value reader's own message (the address check's reason) stands; the parser's wording does not.
                    return (place, error.Message.StartsWith(option.Name, StringComparison.Ordinal) ? error.Message : need);
                }
            }

            // No known option is behind this error, so it gets the last place and gives way to any
            // fault that has a position.
            return (int.MaxValue, $"{error.Message} (see --help)");
        }

        /// <summary>
        /// Takes no value at all: in "--mute yes" the word "yes" is left over and FirstFault
        /// reports it as unknown.
        /// </summary>
        private Option<bool> Flag(string name, string description)
        {
            var option = new Option<bool>(name) { Description = description, Arity = ArgumentArity.Zero };
            Root.Options.Add(option);
            needs[option] = $"{name} takes no value";
            return option;
        }

        /// <summary>
        /// The reader hands the text back unchanged; the check for a missing value is done in
        /// Value.
        /// </summary>
        private Option<string?> Text(string name, string label, string description, string need) =>
            Value<string?>(name, label, description, need, v => v);

        /// <summary>
        /// Text that is no integer, overflows an int or fails the fits test gives null, which Value
        /// turns into the option's message.
        /// </summary>
        private Option<int?> Number(string name, string label, string description, string need, NumberStyles styles, Func<int, bool> fits) =>
            Value<int?>(name, label, description, need,
                v => int.TryParse(v, styles, CultureInfo.InvariantCulture, out int n) && fits(n) ? n : null);

        /// <summary>
        /// An option with one value. A value is missing when it is empty or blank, or is itself an option
        /// (an unknown one included: "--scene --sceen" is a missing name, not a scene called "--sceen").
        /// </summary>
        private Option<T> Value<T>(string name, string label, string description, string need, Func<string, T>? read)
        {
            var option = new Option<T>(name) { Description = description, HelpName = label, Arity = ArgumentArity.ExactlyOne };
            if (read != null)
            {
                option.CustomParser = r =>
                {
                    string v = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                    // Null stands for "missing or refused", so T has to be a type that can be
                    // null, as string?, int? and the nullable size are. With a plain int the
                    // default would be 0 and a missing value would pass as a real one. Only a
                    // double dash marks an option here, so a value with a single dash, such as -5,
                    // still reaches the reader.
                    T value = string.IsNullOrWhiteSpace(v) || v.StartsWith("--", StringComparison.Ordinal) ? default! : read(v);
                    if (value == null)
                    {
                        r.AddError(need);
                    }

                    return value;
                };
            }

            needs[option] = need;
            Root.Options.Add(option);
            return option;
        }

        /// <summary>
        /// Takes two integers around one x of either case: "1280X720" gives (1280, 720), while
        /// "1280" and "1x2x3" give null for the wrong number of parts.
        /// </summary>
        private static (int, int)? ParseSize(string v)
        {
            var parts = v.Split('x', 'X');
            if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h))
            {
                return null;
            }

            // The limits are inclusive, 160 by 120 up to 16384 each way; "100x720" is refused for
            // its width alone.
            return w >= 160 && h >= 120 && w <= 16384 && h <= 16384 ? (w, h) : null;
        }
    }
}
