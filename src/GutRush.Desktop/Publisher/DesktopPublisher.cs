/*
 * Answers the game's publisher calls on the desktop: Call maps each method name to a card, a
 * queued reply or a direct action, and returns false for what it does not handle. Replies and the
 * video reward are posted to one message queue, and reach the game when Deliver runs. Every card
 * is built by OpenCard, which closes the card before it, and the Show methods then add their own
 * text, buttons and Finished action. Settings come from the player's preferences first and the
 * shipped config second. DeleteSavedData clears preferences, files and in-memory state in that
 * order, then loads scene 0.
 */
using System.Numerics;
using GutRush.Engine;
using GutRush.Engine.Content;
using GutRush.Engine.Publisher;
using GutRush.Engine.Rendering;
using GutRush.Engine.Services;
using GutRush.Engine.UI;
using GutRush.Game.Core;
using GutRush.Game.Localization;
using GutRush.Game.Publisher;
using GutRush.Game.UI;
using EngineColor = GutRush.Engine.Color;

namespace GutRush.Desktop.Publisher;

/// <summary>
/// The publisher's SDK on the desktop: our own cards instead of ads, the compliance answers from the
/// settings, the shipped privacy policy, and deleting the player's data. It never pretends: a reward is
/// reported only for a video card that played to its end.
/// </summary>
public sealed class DesktopPublisher : IPublisherBridge, IPublisherSettings
{
    public const string CardName = "PublisherCard";

    private static readonly EngineColor Ink = new(0.17f, 0.11f, 0.08f, 1f);
    private static readonly EngineColor Paper = new(0.99f, 0.95f, 0.85f, 1f);
    private static readonly EngineColor Accent = new(0.88f, 0.35f, 0.24f, 1f);

    private readonly Runtime runtime;
    private readonly string contentRoot;
    private readonly PublisherConfig config;
    /// <summary>
    /// Answer and the finished reward video both post here; nothing is sent until Deliver is
    /// called.
    /// </summary>
    private readonly PublisherMessageQueue messages = new();
    private readonly AssetCache assets;
    private readonly CardWords words;
    /// <summary>
    /// Moved on before it is read, so the first rotating tip of a run is Tips[1], then Tips[2],
    /// then Tips[0].
    /// </summary>
    private int tipIndex;

    public DesktopPublisher(Runtime runtime, string contentRoot)
    {
        this.runtime = runtime;
        this.contentRoot = contentRoot;
        config = PublisherConfig.Load(contentRoot, runtime.Log);
        assets = new AssetCache(contentRoot);
        words = CardWords.Load(Path.Combine(contentRoot, "publisher", CardWords.FileName), runtime.Log);
    }

    /// <summary>The card on screen, or null.</summary>
    public PublisherCard? Card { get; private set; }

    /// <summary>
    /// A non-empty preference "publisher.&lt;key&gt;" wins over the config. An empty preference
    /// counts as unset, so it cannot blank a config value. The result is null when neither has the
    /// key, and callers supply their own default.
    /// </summary>
    public string? Setting(string key)
    {
        string own = runtime.Preferences.GetString("publisher." + key, "");
        return own.Length > 0 ? own : config.Get(key);
    }

    /// <summary>
    /// True means the call was handled here. False comes back for an unknown method, for a
    /// compliance query without its two names, and for MoreGame without a usable address.
    /// </summary>
    public bool Call(string method, params string[] args)
    {
        switch (method)
        {
            // Both names open the same tip card, and neither posts a message back.
            case "ShowAD_YS":
            case "ShowAD_Panel":
                ShowTip();
                return true;
            case "ShowJLVideo":
                ShowVideo(reward: false);
                return true;
            case "ShowAD_JL":
                ShowVideo(reward: true);
                return true;
            case "SetPolicy":
                // "1" is the answer when neither the preferences nor the config hold one; any
                // other value is passed on as it stands.
                return Answer(args, Setting("policyAnswer") ?? "1");
            case "SetZhuXiao":
                return Answer(args, Setting("zhuXiaoAnswer") ?? "1");
            case "SetEmail":
                // The pattern asks for a non-empty address, so an empty config entry gives "-1"
                // just as a missing one does.
                return Answer(args, Setting("email") is { Length: > 0 } mail ? mail : ComplianceHidden);
            case "SetMoreGame":
                // Uses the same test as the MoreGame call below, so "1" is answered for an address
                // that call would open.
                return Answer(args, MoreGamesUrl() != null ? "1" : ComplianceHidden);
            case "Policy":
                ShowPolicy();
                return true;
            case "MoreGame":
                // Checked again here because the setting is read afresh on each call and may
                // differ from what SetMoreGame saw.
                if (MoreGamesUrl() is not { } url)
                {
                    return false;
                }

                runtime.OpenUrl(url);
                return true;
            case "CleanPackageData":
                ShowConfirmDelete();
                return true;
            case "GameExit":
                runtime.Quit();
                return true;
            case "StartGame":
                runtime.Log.Info("publisher: StartGame");
                return true;
            default:
                return false;
        }
    }

    public void Deliver(Runtime runtime) => messages.Deliver(runtime);

    private const string ComplianceHidden = "-1";

    // The × sits in the panel's corner, clear of a long title.
    private static readonly Vector2 CloseAt = new(500f, 262f), CloseSize = new(84f, 84f);

    // The answer goes back as the message named in the call, to the object named in it, on the next frame.
    private bool Answer(string[] args, string value)
    {
        // Both names are needed to route the reply. With fewer than two arguments, or an empty
        // one, nothing is queued and Call reports false; arguments after the second are ignored.
        if (args.Length < 2 || args[0].Length == 0 || args[1].Length == 0)
        {
            return false;
        }

        messages.Post(args[0], args[1], value);
        return true;
    }

    // The cards speak the player's language where the shipped words have it, else English.
    private string Say(string key, string english) =>
        words.Get(key, GameManager.instance?.data is { } d ? GameManager.GetLocale(d.language) : "en") ?? english;

    /// <summary>
    /// The address goes to runtime.OpenUrl, so it must be absolute and http or https. A bare host
    /// name without a scheme, a file address and an empty setting all give null. The string is
    /// returned as it was set, not in the parsed form.
    /// </summary>
    private string? MoreGamesUrl()
    {
        string url = Setting("moreGamesUrl") ?? "";
        return Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp) ? url : null;
    }

    private void ShowTip()
    {
        var (title, body) = Tip();
        // The card component sits on the root, so the panel is looked up below as its child
        // "Panel". That name must match the one OpenCard gives it, or the lookup finds nothing to
        // hang the countdown on.
        var card = OpenCard(CardKind.Tip, config.Seconds("cardSeconds", 5f), title, body, out _);
        // The same countdown as the video card's, so the two cards count down alike.
        card.Countdown = AddText(card.SceneObject.Transform.Find("Panel")!.SceneObject, "Countdown", "", 40, new Vector2(0f, -230f), new Vector2(900f, 60f));
    }

    /// <summary>
    /// The rows are fitted around the comic, which is 900 wide and 252 high at the panel's centre,
    /// so it spans -126 to 126. The body box (158, 64 high) starts at 126 and the countdown box
    /// (-160, 60 high) ends at -130. A change to the strip's size means moving these too.
    /// </summary>
    private void ShowVideo(bool reward)
    {
        // The body is passed empty so that OpenCard adds no large text in the middle, where the
        // comic goes.
        var card = OpenCard(CardKind.Video, config.Seconds("videoSeconds", 5f), Say("videoTitle", Words.VideoTitle), "", out var panel);
        // The words go small under the title: the comic takes the middle of the card.
        AddText(panel, "Body", Say("videoBody", Words.VideoBody), 26, new Vector2(0f, 158f), new Vector2(1000f, 64f));
        // Build returns the panels in story order with the first one showing and the other three
        // inactive. A missing sprite leaves out that part of the drawing and logs a warning; the
        // card still opens.
        card.Panels = new ComicStrip(runtime, Sprite).Build(panel, new Vector2(0f, 0f));
        card.Countdown = AddText(panel, "Countdown", "", 40, new Vector2(0f, -160f), new Vector2(900f, 60f));
        var bar = Add(panel, "Progress", new Vector2(0f, -230f), new Vector2(820f, 26f));
        var fill = bar.AddComponent<Image>();
        fill.Color = Accent;
        // Filled with a horizontal method makes FillAmount the visible share of the bar: 0 shows
        // none of it, 1 the full 820 units.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        card.Progress = fill;
        AddButton(panel, "CloseB", "×", CloseAt, CloseSize, card, nameof(PublisherCard.Close));
        // Without a reward Finished stays unset, so the same card plays and posts nothing.
        if (reward)
        {
            // Only a video that played to its end earns the reward, as the SDK would report it.
            card.Finished = () => messages.Post("ADSS", "RVCallBack", "");
        }
    }

    private void ShowPolicy()
    {
        var card = OpenCard(CardKind.Policy, 0f, Say("policyTitle", Words.PolicyTitle), "", out var panel);
        var text = AddText(panel, "Text", "", 30, new Vector2(0f, -20f), new Vector2(960f, 400f));
        text.Alignment = TextAnchor.UpperLeft;
        text.Wrap = true;
        card.Page = text;
        // The shipped text is light markdown: headings lose their marks on screen.
        card.Paragraphs = PolicyText().Replace("\r", "", StringComparison.Ordinal)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(p => p.TrimStart('#', ' '))
            .ToArray();
        // Page and Paragraphs must be in place before this draws the first lines. Each non-empty
        // line is one paragraph: "## Data", a blank line and "We keep" become "Data" and "We
        // keep".
        card.ShowFrom(0);
        AddText(panel, "Hint", Say("scrollHint", Words.ScrollHint), 26, new Vector2(0f, -270f), new Vector2(900f, 40f));
        AddButton(panel, "CloseB", "×", CloseAt, CloseSize, card, nameof(PublisherCard.Close));
    }

    /// <summary>
    /// Nothing is deleted here. Yes calls Confirm on the card and No calls Close; the deletion
    /// itself hangs on Finished.
    /// </summary>
    private void ShowConfirmDelete()
    {
        var card = OpenCard(CardKind.ConfirmDelete, 0f, Say("deleteTitle", Words.DeleteTitle), Say("deleteBody", Words.DeleteBody), out var panel);
        AddButton(panel, "YesB", Say("deleteYes", Words.DeleteYes), new Vector2(-220f, -200f), new Vector2(380f, 110f), card, nameof(PublisherCard.Confirm));
        AddButton(panel, "NoB", Say("deleteNo", Words.DeleteNo), new Vector2(220f, -200f), new Vector2(380f, 110f), card, nameof(PublisherCard.Close));
        card.Finished = DeleteSavedData;
    }

    /// <summary>
    /// Deletes everything the game keeps of the player, then starts again as a first launch. The lock
    /// stays (this run still owns the folder) and the open log starts over.
    /// </summary>
    public void DeleteSavedData()
    {
        runtime.Preferences.DeleteAll();
        // A run that does not own the player's folder (fresh, a second instance, a replay) forgets in memory only.
        bool owned = !runtime.Fresh && runtime.Preferences.FilePath != null;
        // For an unowned run, clearing the preferences above is not saved and no file is touched;
        // the steps after this block still run.
        if (owned)
        {
            // Emptied first, so a copy that cannot be deleted holds nothing.
            runtime.Preferences.Save();
            DeleteFiles(runtime.DataFolder);
            // The log files are passed over by DeleteMatching, so they are cleared here. The
            // notice further down comes after this and so lands in the new log.
            runtime.Log.StartOver();
        }

        // The instance may refer to a component that has been destroyed, so a null check alone is
        // not enough.
        if (GameManager.instance is { } manager && Component.Exists(manager))
        {
            manager.ForgetKept();
        }

        // These flags live in a runtime service, not in a file, so deleting files does not reset
        // them. They are set before scene 0 loads, so that scene starts from the first-launch
        // values.
        var run = runtime.Services.Get<PublisherRun>();
        run.isNoFirst = false;
        run.onceGame = true;
        runtime.Log.Notice("the player's saved data was deleted");
        runtime.Scenes.Load(0);
    }

    // What the game writes into its data folder, by name: a folder the player chose may hold files of theirs.
    private void DeleteFiles(string dataFolder)
    {
        // The preferences file may lie outside the data folder, so its own folder is searched. The
        // patterns take the file and names that extend it, such as a ".bak" copy, and leave its
        // neighbours.
        if (runtime.Preferences.FilePath is { } prefs)
        {
            string name = Path.GetFileName(prefs);
            DeleteMatching(Path.GetDirectoryName(Path.GetFullPath(prefs))!, [name, name + ".*"], removeFolder: false);
        }

        DeleteMatching(dataFolder, ["*.tmp", Translator.FileName, Translator.FileName + ".*"], removeFolder: false);
        DeleteMatching(Path.Combine(dataFolder, "replays"), ["*.json", "*.tmp"], removeFolder: true);
        DeleteMatching(Ghosts.Folder(dataFolder), ["*.json", "*.tmp"], removeFolder: true);
        DeleteMatching(Path.Combine(dataFolder, "screenshots"), ["gutrush-*.png", "*.tmp"], removeFolder: true);
        // This folder is matched with "*" rather than by name, so any file placed directly in it
        // goes too.
        DeleteMatching(DesktopHost.RasterCacheFolder(dataFolder), ["*"], removeFolder: true);
    }

    /// <summary>
    /// Deletes the files directly in the folder that match a pattern; subfolders are not entered. A
    /// missing folder is no error. IO and access failures are counted rather than thrown, so the
    /// caller goes on to the next folder, and one warning gives the count with the last reason.
    /// </summary>
    private void DeleteMatching(string folder, string[] patterns, bool removeFolder)
    {
        int left = 0;
        string why = "";
        try
        {
            if (!Directory.Exists(folder))
            {
                return;
            }

            foreach (string pattern in patterns)
            {
                foreach (string path in Directory.EnumerateFiles(folder, pattern))
                {
                    // The lock is this run's; the log starts over on its own.
                    string name = Path.GetFileName(path);
                    if (name == DataFolderLock.FileName || name.StartsWith("gutrush.log", StringComparison.Ordinal))
                    {
                        continue;
                    }

                    // Caught per file, so one that is locked does not keep the rest from being
                    // deleted.
                    try
                    {
                        File.Delete(path);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        left++;
                        why = e.Message;
                    }
                }
            }

            // A link to a folder elsewhere stays; only an emptied folder of our own goes.
            if (removeFolder && new DirectoryInfo(folder).LinkTarget == null && !Directory.EnumerateFileSystemEntries(folder).Any())
            {
                // Not recursive: if a file appears after the emptiness check, this throws, and the
                // catch below counts it instead of losing the file.
                Directory.Delete(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            left++;
            why = e.Message;
        }

        if (left > 0)
        {
            runtime.Log.Warning($"{folder}: {left} of the game's files could not be deleted ({why})");
        }
    }

    /// <summary>
    /// Picks the most useful tip first: Level 1 while firstScore is 0, then the keys while any of
    /// the three is missing. After that, or when no game data is loaded, the general tips rotate.
    /// </summary>
    private (string Title, string Body) Tip()
    {
        var data = GameManager.instance?.data;
        if (data != null)
        {
            if (data.firstScore == 0)
            {
                return (Say("tipTitle", Words.TipTitle), Say("tipLevel1", Words.TipLevel1));
            }

            if (!data.firstKey || !data.secondKey || !data.thirdKey)
            {
                return (Say("tipTitle", Words.TipTitle), Say("tipKeys", Words.TipKeys));
            }
        }

        // The index wraps with the array's length, while the word keys count from 1: index 2 reads
        // "tip3", and the next step gives index 0 and "tip1".
        tipIndex = (tipIndex + 1) % Words.Tips.Length;
        return (Say("tipTitle", Words.TipTitle), Say($"tip{tipIndex + 1}", Words.Tips[tipIndex]));
    }

    /// <summary>
    /// Tries the player's language, then English. A file that is absent is passed over silently;
    /// one that is too large or unreadable is logged and the next is tried. If none can be read,
    /// the card shows a short notice instead.
    /// </summary>
    private string PolicyText()
    {
        string code = GameManager.instance?.data is { } d ? GameManager.GetLocale(d.language) : "en";
        foreach (string lang in new[] { code, "en" })
        {
            string path = Path.Combine(contentRoot, "publisher", $"policy.{lang}.md");
            try
            {
                if (File.Exists(path))
                {
                    if (SafeFile.TryReadText(path, 256 * 1024, out var text, out var why))
                    {
                        return text;
                    }

                    runtime.Log.Warning($"{path} {why}");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                runtime.Log.Warning($"{path} cannot be read ({e.Message})");
            }
        }

        return Say("policyMissing", Words.PolicyMissing);
    }

    /// <summary>
    /// Builds what all cards share: a root with its own canvas, the dimmed backdrop, the panel and
    /// the title. Callers get the panel to add their own parts to, and pass 0 seconds for cards
    /// that are not timed. An empty body adds no body text.
    /// </summary>
    private PublisherCard OpenCard(CardKind kind, float seconds, string title, string body, out SceneObject panel)
    {
        Card?.Close();
        var root = runtime.CreateObject(CardName);
        // Keeps the card on screen when the game changes scene beneath it.
        runtime.KeepAcrossLoads(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 1000;
        RectTransform.Ensure(root);
        // A zero size with anchors from corner to corner stretches the shade over the whole canvas
        // at any window size.
        var dim = Add(root, "Dim", Vector2.Zero, Vector2.Zero);
        var dimRect = RectTransform.Ensure(dim);
        dimRect.AnchorMin = Vector2.Zero;
        dimRect.AnchorMax = Vector2.One;
        var shade = dim.AddComponent<Image>();
        shade.Color = new EngineColor(0f, 0f, 0f, 0.6f);

        panel = Add(root, "Panel", Vector2.Zero, new Vector2(1100f, 620f));
        var back = panel.AddComponent<Image>();
        back.Sprite = Sprite("sprites/ui/panel.svg");
        back.Type = back.Sprite?.IsSliced == true ? ImageType.Sliced : ImageType.Simple;
        // White leaves the sprite's own colours as drawn; without the sprite, the panel is a plain
        // paper-coloured box and the text stays readable.
        back.Color = back.Sprite == null ? Paper : EngineColor.White;
        AddText(panel, "Title", title, 56, new Vector2(0f, 220f), new Vector2(900f, 90f));
        if (body.Length > 0)
        {
            AddText(panel, "Body", body, 36, new Vector2(0f, 20f), new Vector2(900f, 300f));
        }

        var card = root.AddComponent<PublisherCard>();
        card.Kind = kind;
        card.Seconds = seconds;
        Card = card;
        return card;
    }

    /// <summary>
    /// Null when there is no sprite reader, or the asset is missing or of another type. Callers
    /// cope with null by falling back to a flat colour or leaving the part out.
    /// </summary>
    private Sprite? Sprite(string path) =>
        assets.ReaderForKind("sprite") is { } reader && assets.Get(reader, path, out _, out _) is Sprite s ? s : null;

    private SceneObject Add(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = runtime.CreateObject(name, parent.Transform);
        var rect = RectTransform.Ensure(o);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return o;
    }

    private Text AddText(SceneObject parent, string name, string words, int size, Vector2 position, Vector2 box)
    {
        var text = Add(parent, name, position, box).AddComponent<Text>();
        text.text = words;
        text.FontSize = size;
        text.Color = Ink;
        text.Alignment = TextAnchor.MiddleCenter;
        // Text does not catch the pointer, so a label lying over a button leaves the click to the
        // button.
        text.RaycastTarget = false;
        return text;
    }

    private void AddButton(SceneObject parent, string name, string label, Vector2 position, Vector2 size, PublisherCard card, string action)
    {
        var o = Add(parent, name, position, size);
        var image = o.AddComponent<Image>();
        image.Sprite = Sprite("sprites/ui/button_wide_rest.svg");
        image.Type = image.Sprite?.IsSliced == true ? ImageType.Sliced : ImageType.Simple;
        image.Color = image.Sprite == null ? Accent : EngineColor.White;
        var button = o.AddComponent<Button>();
        button.def = image.Sprite;
        button.onEnter = Sprite("sprites/ui/button_wide_hover.svg");
        button.onDown = Sprite("sprites/ui/button_wide_pressed.svg");
        // The click is bound by method name, so callers pass nameof of a PublisherCard method to
        // keep the binding right through a rename.
        button.onClick.AddCall(card, action);
        AddText(o, "Label", label, 40, new Vector2(0f, 4f), size).Color = Paper;
    }

    /// <summary>The cards' English words, for a content folder without content/publisher/cards.json.</summary>
    internal static class Words
    {
        public const string TipTitle = "A tip from the house";
        public const string TipLevel1 = "The flat in Level 1 has five toilets. The clock does not wait: look for the quickest one!";
        public const string TipKeys = "Three keys are hidden across the levels. Find all three and a golden throne opens on the theatre's roof.";
        /// <summary>
        /// Order matters: entry n is the English fallback for the key "tip" followed by n + 1, so
        /// an insertion in the middle shifts the translated tips against these.
        /// </summary>
        public static readonly string[] Tips =
        [
            "Tap while the needle is in the green: five seconds back on the clock.",
            "Keep the bar high on the toilet: the gut empties faster.",
            "Someone tagged as an enemy wants the same toilet. Be quick, and leave before they arrive.",
        ];

        public const string VideoTitle = "A short one from the hero's morning";
        /// <summary>
        /// The length is written into the text, while the card's real time comes from the
        /// "videoSeconds" setting, 5 by default; change them together.
        /// </summary>
        public const string VideoBody = "Not an ad: a five-second comic of our own. Watch it to the end for 500 cash (the green notes on the home); × or Esc closes it early.";
        public const string PolicyTitle = "Privacy policy";
        public const string PolicyMissing = "The privacy policy that comes with the game is missing from this copy.";
        public const string ScrollHint = "↑ ↓ to scroll · Esc or × to close";
        public const string DeleteTitle = "Delete your saved data?";
        /// <summary>
        /// This list is the promise DeleteSavedData carries out, so a new kind of saved file
        /// belongs in both.
        /// </summary>
        public const string DeleteBody = "Settings, records, coins, stamina, the sign-in days, the stored translations, screenshots, replays and logs go. The game then starts as new and asks for your consent again.";
        public const string DeleteYes = "Delete";
        public const string DeleteNo = "Keep";
    }
}
