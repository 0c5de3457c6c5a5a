using System.Collections;

namespace GutRush.Game.Npc;

/// <summary>
/// A conversation in a talk zone: while the player stands in it, each phrase shows in a speech cloud
/// over its speaker for as long as its voice clip plays; the zone switching off and on again is what
/// moves the conversation on. Russian plays the Russian phrases, every other language the English ones.
/// </summary>
public class dialog : Component
{
    private static readonly int IsTalking = Animator.ParameterId("isTalking");

    public bool stopOnExit = true;
    public bool skipOnExit;
    public SceneObject?[] persons = [];
    public string?[] rusPhrases = [];
    public string?[] engPhrases = [];
    public AudioClip?[] rusSounds = [];
    public AudioClip?[] engSounds = [];
    public SceneObject? dialogCloud;
    public int maxStrLen;
    public EventList? Action;
    public AudioMixer? mixer;
    [RuntimeState] public Vector3 offset = new(0f, 5.75f, 0f);
    [RuntimeState] public Vector2 cloudSize;
    [RuntimeState] public int curPhrase;
    [RuntimeState] public SceneObject? curCloud;
    /// <summary>Depth slot of the next cloud, shared by every conversation of a game, so overlapping clouds never tie.</summary>
    internal sealed class CloudDepth
    {
        public int slot;
    }

    private CloudDepth? depth;
    /// <summary>
    /// The phrase to come back to after an exit with skipOnExit; -1 means none is saved.
    /// </summary>
    [RuntimeState] public int bufForCurPhrase = -1;

    // A phrase's cloud goes at the end of its time, or at once when the zone is left: one handle
    // and body, made with the component, so talking makes no garbage.
    private readonly Routine resetRoutine;
    private readonly ResetBody resetBody;
    // Phrases broken into lines, by the text and the width, one table per game: every run of a
    // level shows the same few hundred, so each is broken once. Texts made in code could be endless.
    internal sealed class BrokenPhrases
    {
        public const int Max = 4096;
        public readonly Dictionary<(string Text, int Width), (string Text, int Width)> Known = new();
    }

    private BrokenPhrases? broken;
    private SceneObject? player;
    // The usable thing this talk sits in, if any: while the hero's own cloud is about it, its
    // focus icon would stand under the cloud, so the icon steps aside until the cloud goes.
    private World.InteractObject? about;
    private bool aboutLooked;
    private SceneObject? hiddenIcon;
    private bool heroSpeaks;

    public dialog()
    {
        resetRoutine = ReserveRoutine();
        resetBody = new ResetBody(this);
    }

    protected override void OnStart()
    {
        var voice = mixer?.FindMatchingGroups("Voice");
        foreach (var person in persons)
        {
            if (person == null) continue;
            var source = person.GetComponent<AudioSource>() ?? person.AddComponent<AudioSource>();
            if (voice is { Length: > 0 }) source.OutputGroup = voice[0];
            // Otherwise a clip already set on the source would play by itself at start.
            source.PlayOnStart = false;
            var spatial = person.GetComponent<ControlSpatial>() ?? person.AddComponent<ControlSpatial>();
            spatial.minDistanse = 10f;
            spatial.maxDistanse = 30f;
        }
    }

    // The thing takes the focus back a moment after it was used, icon and all, while the hero still talks.
    protected override void OnUpdate()
    {
        if (heroSpeaks && curCloud != null) HideIcon();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Name != "Player") return;
        if (skipOnExit && bufForCurPhrase >= 0)
        {
            curPhrase = bufForCurPhrase;
            bufForCurPhrase = -1;
        }

        if (curPhrase < rusPhrases.Length && curCloud == null) NextPhrase();
        // A zone without phrases is a plain trigger: each entry of the player raises Action.
        if (rusPhrases.Length == 0) Action?.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Name != "Player") return;
        if (skipOnExit)
        {
            bufForCurPhrase = curPhrase;
            curPhrase = rusPhrases.Length - 1;
        }

        if (stopOnExit)
        {
            StartReset(0f);
            if (skipOnExit) Action?.Invoke();
        }
    }

    public void ResetDialog() => curPhrase = 0;

    public void StopPhrase() => StartReset(0f);

    public void NextPhrase()
    {
        if (persons.Length == 0 || curPhrase < 0 || curPhrase >= rusPhrases.Length) return;
        var manager = GameManager.instance;
        if (manager != null && !Exists(manager)) manager = null;
        string text;
        AudioClip?[] clips;
        if (manager != null && manager.data.language != GameManager.Language.RU)
        {
            // A phrase with no English falls back to its Russian rather than to nothing.
            string? english = At(engPhrases, curPhrase);
            text = english != null ? Translator.Translate(english, manager.data.language) : At(rusPhrases, curPhrase) ?? "";
            clips = engSounds;
        }
        else
        {
            text = At(rusPhrases, curPhrase) ?? "";
            clips = rusSounds;
        }

        int maxChar = Shown(ref text);
        int lines = 1;
        foreach (char c in text)
            if (c == '\n') lines++;
        cloudSize = new Vector2(maxChar * 0.4f + 1f, (1f / (lines * lines) + 1f) * lines);
        int fontSize = 65;
        if (manager != null)
        {
            cloudSize *= manager.data.fontSize / 60f;
            if (manager.data.language is GameManager.Language.ZH_TW or GameManager.Language.ZH_CN or GameManager.Language.JA or GameManager.Language.KO)
                cloudSize = new Vector2(cloudSize.X * 1.7f, cloudSize.Y * 1.2f);
            fontSize = manager.data.fontSize;
        }

        curCloud = CreateCloud(cloudSize, fontSize);
        if (!SceneObject.Exists(player)) player = Runtime.Find("Player");
        if (curCloud != null && player != null) curCloud.Transform.LocalScale *= player.Transform.LossyScale.Y;
        heroSpeaks = curCloud != null && player != null && persons[curPhrase % persons.Length] == player;
        if (heroSpeaks) HideIcon();
        var label = curCloud?.Transform.Find("Canvas")?.Find("Text")?.SceneObject.GetComponent<Text>();
        if (label != null) label.text = text;

        var speaker = persons[curPhrase % persons.Length];
        var animator = speaker?.GetComponent<Animator>();
        if (animator != null && animator.HasParameter("isTalking")) animator.SetFloat(IsTalking, 1f);
        var clip = At(clips, curPhrase);
        // Without its clip a phrase still stays up long enough to be read.
        StartReset(clip != null ? clip.Length : ReadingTime(text));
        var source = speaker?.GetComponent<AudioSource>();
        if (source != null && clip != null)
        {
            source.Clip = clip;
            source.Play();
        }
    }

    // The phrase broken into lines as ModString breaks it, and the longest line.
    private int Shown(ref string text)
    {
        if (maxStrLen >= text.Length) return text.Length;
        var shown = (broken ??= Runtime.Services.Get<BrokenPhrases>()).Known;
        if (shown.TryGetValue((text, maxStrLen), out var known))
        {
            text = known.Text;
            return known.Width;
        }
        var from = text;
        int maxChar = maxStrLen;
        text = ModString(text, ref maxChar);
        if (shown.Count < BrokenPhrases.Max) shown[(from, maxStrLen)] = (text, maxChar);
        return maxChar;
    }

    private void StartReset(float phraseTime)
    {
        resetBody.Begin(phraseTime);
        StartRoutine(resetRoutine, resetBody);
    }

    /// <summary>How long a phrase of this many characters needs on screen to be read.</summary>
    public static float ReadingTime(string text) => 1.2f + 0.06f * text.Length;

    /// <summary>
    /// Breaks a phrase at the first space or line feed at least <paramref name="maxChar"/> characters
    /// into each line; <paramref name="maxChar"/> comes back as the longest line.
    /// </summary>
    public string ModString(string text, ref int maxChar)
    {
        int w = maxChar;
        // The added space closes the last word, so that its line is measured too; it is dropped
        // again on return.
        var s = (text + " ").ToCharArray();
        int start = 0, over = 0;
        for (int p = 0; p < s.Length; p++)
        {
            if (s[p] != ' ' && s[p] != '\n') continue;
            if (p < start + w) continue;
            // For "aa bbb cc" and a width of 4, the space at 2 is too early and the one at 6
            // becomes a line feed with an overrun of 2. The result is "aa bbb", then "cc", and
            // maxChar is 6.
            over = Math.Max(over, p - start - w);
            start = p + 1;
            if (p < s.Length - 1) s[p] = '\n';
        }

        maxChar = w + over;
        return new string(s, 0, s.Length - 1);
    }

    public SceneObject? CreateCloud(Vector2 cloudSize, int fontSize = 65)
    {
        var speaker = persons.Length > 0 ? persons[curPhrase % persons.Length] : null;
        if (dialogCloud == null || speaker == null) return null;
        var cloud = Runtime.Instantiate(dialogCloud, speaker.Transform.Position + offset, dialogCloud.Transform.Rotation);
        var sprite = cloud.GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Size = cloudSize;
        var canvas = cloud.Transform.Find("Canvas");
        if (canvas != null)
        {
            float k = canvas.LocalScale.X;
            var rect = canvas.SceneObject.GetComponent<RectTransform>();
            if (rect != null) rect.SizeDelta = new Vector2(cloudSize.X / k, cloudSize.Y / k);
            var textObject = canvas.Find("Text");
            var textRect = textObject?.SceneObject.GetComponent<RectTransform>();
            if (textRect != null) textRect.SizeDelta = new Vector2(cloudSize.X / k, (cloudSize.Y - 34f * k) / k);
            var label = textObject?.SceneObject.GetComponent<Text>();
            if (label != null) label.FontSize = fontSize;
        }

        var d = depth ??= Runtime.Services.Get<CloudDepth>();
        var follow = cloud.GetComponent<Follow>();
        if (follow != null)
        {
            follow.player = speaker.Transform;
            follow.offset = new Vector3(offset.X, offset.Y, 0.05f - 0.01f * d.slot - 7f);
        }

        d.slot = (d.slot + 1) % 10;
        return cloud;
    }

    public IEnumerator ResetPhrase(float phraseTime = 0f)
    {
        if (phraseTime != 0f) yield return Wait.For(phraseTime);
        EndPhrase(phraseTime);
    }

    // ResetPhrase as a reusable body: the wait, then the end of the phrase.
    private sealed class ResetBody : IEnumerator
    {
        private readonly dialog owner;
        private float phraseTime;
        private bool waited;
        private object? current;

        public ResetBody(dialog owner) => this.owner = owner;

        public object? Current => current;

        public void Begin(float seconds)
        {
            phraseTime = seconds;
            waited = seconds == 0f;
            current = null;
        }

        public bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                current = owner.WaitFor(phraseTime);
                return true;
            }
            current = null;
            owner.EndPhrase(phraseTime);
            return false;
        }

        public void Reset() => Begin(phraseTime);
    }

    private void EndPhrase(float phraseTime)
    {
        if (curCloud == null) return;
        Runtime.Destroy(curCloud);
        curCloud = null;
        ShowIcon();
        foreach (var person in persons)
        {
            var animator = person?.GetComponent<Animator>();
            if (animator == null || !animator.HasParameter("isTalking") || animator.GetFloat(IsTalking) != 1f) continue;
            animator.SetFloat(IsTalking, 0f);
            person!.GetComponent<AudioSource>()?.Stop();
        }

        curPhrase++;
        var box = GetComponent<Collider>();
        if (box != null && box.Enabled)
        {
            // Off and on: the physics reports the player, still inside, as entering anew.
            box.Enabled = false;
            box.Enabled = true;
        }

        if (curPhrase >= rusPhrases.Length)
        {
            if (box != null) box.Enabled = false;
            if (phraseTime > 0f)
            {
                Action?.Invoke();
                ResetDialog();
            }
        }

        StopAllRoutines();
    }

    public void DestroyObject()
    {
        EndAll();
        Runtime.Destroy(SceneObject);
    }

    public void DestroyComponent()
    {
        EndAll();
        Runtime.Destroy(this);
    }

    private void EndAll()
    {
        StopAllRoutines();
        StartReset(0f);
        foreach (var person in persons)
        {
            var animator = person?.GetComponent<Animator>();
            if (animator != null && animator.HasParameter("isTalking") && animator.GetFloat(IsTalking) == 1f) animator.SetFloat(IsTalking, 0f);
        }

        if (curCloud != null) Runtime.Destroy(curCloud);
        curCloud = null;
        ShowIcon();
    }

    private void HideIcon()
    {
        // Looked up once: a talk under no usable thing must not walk its parents every frame.
        if (!aboutLooked)
        {
            about = GetComponentInParent<World.InteractObject>(true);
            aboutLooked = true;
        }

        var icon = about?.iconInstance;
        if (!SceneObject.Exists(icon) || !icon!.ActiveSelf) return;
        icon.SetActive(false);
        hiddenIcon = icon;
    }

    // Back only if the thing still holds the focus with that icon: a focus that moved on took its icon along.
    private void ShowIcon()
    {
        heroSpeaks = false;
        var icon = hiddenIcon;
        hiddenIcon = null;
        if (SceneObject.Exists(icon) && about != null && about.iconInstance == icon) icon!.SetActive(true);
    }

    private static T? At<T>(T?[] array, int i) where T : class => i >= 0 && i < array.Length ? array[i] : null;
}
