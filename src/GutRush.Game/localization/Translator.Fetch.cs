using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using GutRush.Game.Npc;

namespace GutRush.Game.Localization;

/// <summary>
/// The fetching side: a miss asks the translation service, one request at a time, and the answer
/// fills the dictionary for the next look-up. The frame never waits: a fetch is a routine that
/// yields the engine's request, which has its own time-out and size cap.
/// </summary>
public partial class Translator
{
    public const string ErrorLine = "[][][]ERROR[][][]";
    public const string RequestPath = "/translate_a/single?client=gtx&sl=";
    private const int FirstLanguage = (int)GameManager.Language.IT;
    private const int LastLanguage = (int)GameManager.Language.CS;
    private const int Languages = LastLanguage - FirstLanguage + 1;

    /// <summary>Longer than any phrase of ours by far; a reply beyond it is not a translation of one.</summary>
    public const int MaxReplyText = 4096;

    /// <summary>Fetches waiting for their turn; past this a miss shows the placeholder and asks again later.</summary>
    public int maxWaiting = 256;

    /// <summary>Requests in one run of the game, so a loop of misses cannot hammer the service.</summary>
    public int maxRequestsPerRun = 4096;

    /// <summary>The host fetched from, or "off" (see <see cref="TranslateHost"/>).</summary>
    [RuntimeState] public string host = TranslateHost.Off;
    [RuntimeState] public int requestsSent;
    [RuntimeState] public int fetchesWaiting;
    [RuntimeState] public float errorFiledAt = float.NegativeInfinity;
    [RuntimeState] public bool limitNoted;

    public bool FetchingOn => host != TranslateHost.Off;

    /// <summary>A fetch is waiting or under way.</summary>
    public bool Fetching => translatingNow || fetchesWaiting > 0;

    protected override void OnUpdate()
    {
        if (!error) return;
        // Every frame in the in-game log, as the tool always did; the file gets it once a second.
        float now = Time.RealTime;
        if (now - errorFiledAt >= 1f)
        {
            errorFiledAt = now;
            Runtime.Log.Info(ErrorLine);
        }
        else
        {
            Runtime.Log.Memo(ErrorLine);
        }
    }

    /// <summary>The service's address for <paramref name="text"/> in the language of <paramref name="code"/>.</summary>
    public static string RequestAddress(string host, string text, string code) =>
        // The text is one query value: escaped whole, so an ampersand or a plus stays part of it.
        host + RequestPath + "en&tl=" + code + "&dt=t&q=" + Uri.EscapeDataString(text);

    /// <summary>Starts the fetch for a miss; false (and nothing kept) when fetching is off or full.</summary>
    private bool StartFetch(string input, string code, int key, string? message)
    {
        if (!FetchingOn || code.Length == 0 || !Exists(this) || SceneObject.Runtime == null || !SceneObject.ActiveInHierarchy) return false;
        if (fetchesWaiting >= maxWaiting) return false;
        if (requestsSent + fetchesWaiting >= maxRequestsPerRun)
        {
            if (!limitNoted)
            {
                limitNoted = true;
                Runtime.Log.Warning($"translations: the limit of {maxRequestsPerRun} requests for this run is reached; missing texts show the placeholder");
            }

            return false;
        }

        string url;
        try
        {
            url = RequestAddress(host, input, code);
        }
        catch (UriFormatException)
        {
            // A lone surrogate cannot be sent as UTF-8: that text is not asked for.
            return false;
        }

        library[key] = "";
        fetchesWaiting++;
        StartRoutine(SimpleGetRequest(url, key, message));
        return true;
    }

    /// <summary>One fetch: waits its turn, asks, and stores the answer or drops the entry.</summary>
    public IEnumerator SimpleGetRequest(string url, int hash, string? message)
    {
        while (translatingNow) yield return null;
        fetchesWaiting--;
        translatingNow = true;
        requestsSent++;
        var request = Runtime.Http.Get(url);
        yield return request;

        string problem = request.Error;
        string? text = null;
        if (request.Succeeded && !TryReadReply(request.Text, out text, out problem)) text = null;
        if (text == null)
        {
            error = true;
            Runtime.Log.Warning((problem.Length > 0 ? problem : "the request failed").ToUpperInvariant());
            library.Remove(hash);
        }
        else
        {
            library.Remove(hash);
            library.Add(hash, text);
            Note(message);
        }

        translatingNow = false;
    }

    /// <summary>
    /// The service's reply: a list whose first element lists segments, each a list whose first
    /// element is a piece of the translation. Anything else is a failed request, never a phrase.
    /// </summary>
    public static bool TryReadReply(string body, out string text, out string problem)
    {
        text = "";
        try
        {
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 16 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array || root.GetArrayLength() == 0 || root[0].ValueKind != JsonValueKind.Array)
                return Fail(out problem, "the reply is not a list of translated segments");
            var sb = new StringBuilder();
            foreach (var segment in root[0].EnumerateArray())
            {
                if (segment.ValueKind != JsonValueKind.Array || segment.GetArrayLength() == 0 || segment[0].ValueKind != JsonValueKind.String)
                    return Fail(out problem, "a segment of the reply holds no text");
                sb.Append(segment[0].GetString());
                if (sb.Length > MaxReplyText) return Fail(out problem, $"the reply's text is longer than {MaxReplyText} characters");
            }

            if (sb.Length == 0) return Fail(out problem, "the reply holds no text");
            for (int i = 0; i < sb.Length; i++)
            {
                char c = sb[i];
                bool paired = char.IsHighSurrogate(c) && i + 1 < sb.Length && char.IsLowSurrogate(sb[i + 1]);
                if (paired) i++;
                else if (char.IsSurrogate(c) || (char.IsControl(c) && c != '\n'))
                    return Fail(out problem, "the reply's text holds a control character or a broken surrogate");
            }

            text = sb.ToString();
            problem = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return Fail(out problem, "the reply is not valid JSON");
        }
    }

    /// <summary>Looks <paramref name="input"/> up in the languages from IT to CS, with progress lines.</summary>
    public static void TranslatePhrase(string input)
    {
        var lines = ProgressLines(instance, input);
        for (int l = FirstLanguage; l <= LastLanguage; l++) Translate(input, (GameManager.Language)l, lines[l - FirstLanguage]);
    }

    // Every English line shown looks itself up again at each showing: its progress lines are
    // made once, kept by the translator (it lives across loads). The game's phrases are a few
    // hundred; texts made in code could be endless.
    private const int MaxProgressPhrases = 4096;
    private readonly Dictionary<string, string[]> progressLines = new(StringComparer.Ordinal);

    private static string[] ProgressLines(Translator? t, string input)
    {
        if (t != null && t.progressLines.TryGetValue(input, out var known)) return known;
        var head = input.Substring(0, Math.Min(10, input.Length)).Replace('\n', ' ');
        var lines = new string[Languages];
        for (int l = FirstLanguage; l <= LastLanguage; l++)
            lines[l - FirstLanguage] = head + "... is translating (" + (l - 1).ToString(CultureInfo.InvariantCulture) + "/" + Languages.ToString(CultureInfo.InvariantCulture) + ")";
        if (t != null && t.progressLines.Count < MaxProgressPhrases) t.progressLines[input] = lines;
        return lines;
    }

    /// <summary>Developer command: every English phrase of the scene's conversations in IT to CS.</summary>
    public static void TranslateLevel()
    {
        var t = instance;
        if (t == null || !Exists(t) || t.SceneObject.Runtime == null) return;
        var dialogs = FindDialogs();
        t.Runtime.Log.Info("Найдено " + dialogs.Count.ToString(CultureInfo.InvariantCulture) + " диалогов");
        int phrases = 0;
        foreach (var d in dialogs)
        {
            foreach (var p in d.engPhrases)
                if (p != null) phrases++;
        }

        string total = (phrases * Languages).ToString(CultureInfo.InvariantCulture);
        int count = 0;
        for (int l = FirstLanguage; l <= LastLanguage; l++)
        {
            foreach (var d in dialogs)
            {
                foreach (var phrase in d.engPhrases)
                {
                    if (phrase == null) continue;
                    count++;
                    Translate(phrase, (GameManager.Language)l, "Translating... (" + count.ToString(CultureInfo.InvariantCulture) + "/" + total + ")");
                }
            }
        }
    }

    /// <summary>The conversations under <paramref name="trans"/> (the whole scene without it), children first.</summary>
    public static List<dialog> FindDialogs(Transform? trans = null)
    {
        var found = new List<dialog>();
        if (trans != null)
        {
            Collect(trans, found);
        }
        else if (instance is { } t && Exists(t) && t.SceneObject.Runtime is { } runtime)
        {
            foreach (var root in new List<SceneObject>(runtime.AllRoots)) Collect(root.Transform, found);
        }

        return found;
    }

    private static void Collect(Transform trans, List<dialog> found)
    {
        for (int i = 0; i < trans.ChildCount; i++) Collect(trans.GetChild(i), found);
        if (trans.SceneObject.GetComponent<dialog>() is { } d) found.Add(d);
    }
}
