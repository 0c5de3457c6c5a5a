using GutRush.Engine.Audio;

namespace GutRush.Game.UI;

/// <summary>
/// Short captions for the sounds that matter to play, while the captions option is on. Each frame
/// it reads the voices that sound, gives every captioned kind that is heard a card at the side of
/// the view its voice pans to, and fades the card out once the sound has ended and the card
/// has been up long enough to read. The kinds are the
/// <see cref="CaptionSound"/> children; the cards are <see cref="slots"/>, each with a text inside,
/// kept at their own height so two captions never cover each other.
/// </summary>
public class SoundCaptions : Component
{
    public Image[] slots = [];
    /// <summary>Quieter voices (far away, turned down) get no caption.</summary>
    public float minGain = 0.05f;
    /// <summary>Seconds a card takes to fade once its sound has ended.</summary>
    public float fadeTime = 0.5f;
    /// <summary>Seconds a card shows at least before it fades: the warning's beep is a quarter of a second, too short to read.</summary>
    public float holdTime = 1f;
    /// <summary>Canvas pixels from the centre for a voice panned fully to one side.</summary>
    public float reach = 600f;

    private readonly Dictionary<AudioClip, int> kindOf = new();
    private CaptionSound[] kinds = [];
    private VariableLanguage?[] kindWords = [];
    private string[] shownWords = [];
    private bool[] heard = [];
    private float[] heardPan = [], heardGain = [];
    private int[] slotKind = [];
    private float[] slotAlpha = [];
    private float[] slotHold = [];
    private float[] slotY = [];
    private Text?[] labels = [];
    private RectTransform?[] rects = [];
    private Color[] cardColor = [], labelColor = [];
    private int preferencesVersion = -1;
    private bool on;
    private GameManager.Language language = (GameManager.Language)(-1);

    /// <summary>Whether the option is on, as last read.</summary>
    public bool On => on;

    protected override void OnStart()
    {
        kinds = SceneObject.GetComponentsInChildren<CaptionSound>(includeInactive: true);
        kindWords = new VariableLanguage?[kinds.Length];
        shownWords = new string[kinds.Length];
        heard = new bool[kinds.Length];
        heardPan = new float[kinds.Length];
        heardGain = new float[kinds.Length];
        for (int k = 0; k < kinds.Length; k++)
        {
            kindWords[k] = kinds[k].GetComponent<VariableLanguage>();
            shownWords[k] = "";
            // the first kind that names a clip keeps it
            foreach (var clip in kinds[k].clips)
                if (clip != null) kindOf.TryAdd(clip, k);
        }

        slotKind = new int[slots.Length];
        slotAlpha = new float[slots.Length];
        slotHold = new float[slots.Length];
        slotY = new float[slots.Length];
        labels = new Text?[slots.Length];
        rects = new RectTransform?[slots.Length];
        cardColor = new Color[slots.Length];
        labelColor = new Color[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            slotKind[i] = -1;
            var card = slots[i];
            if (card == null) continue;
            labels[i] = card.SceneObject.GetComponentInChildren<Text>(includeInactive: true);
            rects[i] = card.RectTransform;
            slotY[i] = rects[i]?.AnchoredPosition.Y ?? 0f;
            cardColor[i] = card.Color;
            labelColor[i] = labels[i]?.Color ?? Color.Black;
            card.SceneObject.SetActive(false);
        }
    }

    // Late: the voices started in this frame's steps are already there, mixed.
    protected override void OnLateUpdate()
    {
        var prefs = Runtime.Preferences;
        if (prefs.Version != preferencesVersion)
        {
            preferencesVersion = prefs.Version;
            bool now = Assists.Captions(prefs);
            if (on && !now) ClearAll();
            on = now;
        }
        if (!on) return;

        var lang = ControlsPage.Language;
        if (lang != language)
        {
            language = lang;
            for (int k = 0; k < kinds.Length; k++) shownWords[k] = kindWords[k]?.TextFor(lang) ?? "";
            for (int i = 0; i < slots.Length; i++)
                if (slotKind[i] >= 0 && labels[i] != null) labels[i]!.text = shownWords[slotKind[i]];
        }

        Listen();
        Place(Time.UnscaledDelta);
    }

    /// <summary>Which kinds sound now, each at the pan of its loudest voice.</summary>
    private void Listen()
    {
        Array.Clear(heard);
        var voices = Runtime.Audio.Voices;
        for (int v = 0; v < voices.Length; v++)
        {
            ref readonly var voice = ref voices[v];
            // a voice held by the pause is still the sound the player heard last
            if (voice.Gain < minGain || voice.Clip == null || !kindOf.TryGetValue(voice.Clip, out int k)) continue;
            if (heard[k] && heardGain[k] >= voice.Gain) continue;
            heard[k] = true;
            heardGain[k] = voice.Gain;
            heardPan[k] = voice.Pan;
        }
    }

    private void Place(float dt)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            int k = slotKind[i];
            if (k < 0) continue;
            slotHold[i] -= dt;
            if (heard[k])
            {
                slotAlpha[i] = 1f;
                Move(i, heardPan[k]);
                heard[k] = false;   // placed
            }
            else if (slotHold[i] <= 0f)
            {
                slotAlpha[i] -= fadeTime > 0f ? dt / fadeTime : 1f;
                if (slotAlpha[i] <= 0f)
                {
                    Free(i);
                    continue;
                }
            }
            Tint(i);
        }

        for (int k = 0; k < kinds.Length; k++)
        {
            if (!heard[k]) continue;
            int i = FreeSlot();
            if (i < 0) return;
            if (slotKind[i] >= 0) Free(i);
            slotKind[i] = k;
            slotAlpha[i] = 1f;
            slotHold[i] = holdTime;
            if (labels[i] != null) labels[i]!.text = shownWords[k];
            Move(i, heardPan[k]);
            Tint(i);
            slots[i].SceneObject.SetActive(true);
        }
    }

    /// <summary>An empty card, else the one fading furthest; -1 when every card shows a sound still heard.</summary>
    private int FreeSlot()
    {
        int best = -1;
        float bestAlpha = 1f;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] == null) continue;
            if (slotKind[i] < 0) return i;
            if (slotAlpha[i] < bestAlpha)
            {
                bestAlpha = slotAlpha[i];
                best = i;
            }
        }
        return best;
    }

    private void Move(int i, float pan)
    {
        var rect = rects[i];
        if (rect != null) rect.AnchoredPosition = new System.Numerics.Vector2(Math.Clamp(pan, -1f, 1f) * reach, slotY[i]);
    }

    private void Tint(int i)
    {
        float a = Math.Clamp(slotAlpha[i], 0f, 1f);
        var c = cardColor[i];
        slots[i].Color = new Color(c.R, c.G, c.B, c.A * a);
        if (labels[i] != null)
        {
            var t = labelColor[i];
            labels[i]!.Color = new Color(t.R, t.G, t.B, t.A * a);
        }
    }

    private void Free(int i)
    {
        slotKind[i] = -1;
        slotAlpha[i] = 0f;
        slots[i].SceneObject.SetActive(false);
    }

    private void ClearAll()
    {
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] != null && slotKind[i] >= 0) Free(i);
    }

    /// <summary>The caption a card shows now, or null when it shows none (for tests and the window check).</summary>
    public string? Shown(int slot) => (uint)slot < (uint)slotKind.Length && slotKind[slot] >= 0 ? shownWords[slotKind[slot]] : null;
}
