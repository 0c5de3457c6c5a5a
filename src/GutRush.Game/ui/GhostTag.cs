using System.Collections.Immutable;
using System.Numerics;
using GutRush.Engine.Rendering;
using GutRush.Game.Core;
using GutRush.Game.Player;

namespace GutRush.Game.UI;

/// <summary>
/// A small tag over the best run's ghost, "Your best run", so a new player does not take it for a
/// second character: shown for the first seconds of a run and again the first time the ghost comes
/// back into view after being out of it, fading out each time. Made once with the scene; a frame
/// moves it and sets its opacity.
/// </summary>
public class GhostTag : Component
{
    /// <summary>Seconds the tag stays at full strength, then the seconds it takes to fade.</summary>
    public const float Hold = 3f;
    public const float FadeOut = 1f;
    /// <summary>How high over the ghost's feet the tag hangs, in world units (over the hero's head).</summary>
    public const float Height = 5.1f;

    // In the order of GameManager.Language: en ru it es fr de zh-TW zh-CN pt ja ko pl nl sv tr cs.
    private static readonly ImmutableArray<string> All =
    [
        "Your best run", "Ваш лучший забег", "La tua corsa migliore", "Tu mejor partida", "Votre meilleure course",
        "Dein bester Lauf", "你的最佳紀錄", "你的最佳记录", "Sua melhor corrida", "あなたのベスト記録",
        "나의 최고 기록", "Twój najlepszy bieg", "Je beste run", "Din bästa runda", "En iyi koşun", "Tvůj nejlepší běh",
    ];

    private static readonly Color Ink = new(0.17f, 0.11f, 0.08f, 0.75f);
    private static readonly Color Pale = new(0.85f, 0.92f, 1f, 1f);

    private GhostView? ghost;
    private Camera? camera;
    private Image? backing;
    private Text? words;
    private float left;
    private bool seen;
    private bool away;
    private bool second;

    /// <summary>How strongly the tag shows now, 0..1.</summary>
    public float Strength { get; private set; }

    /// <summary>The tag's words in every language, in the order of the languages.</summary>
    public static IReadOnlyList<string> Words => All;

    /// <summary>The tag's words in <paramref name="language"/>.</summary>
    public static string For(GameManager.Language language) => (int)language >= 0 && (int)language < All.Length ? All[(int)language] : All[0];

    // Built as it is made, with the ghost at the level's load, so the level's first frame makes no garbage.
    protected override void OnCreate()
    {
        ghost = Runtime.FindComponent<GhostView>();
        camera = Runtime.Drawing.MainCamera;
        var canvas = Runtime.CreateObject("Canvas", Transform);
        canvas.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        // After the canvas: a new canvas starts as a screen one and takes the window's place and scale.
        // Canvas units are fiftieths of a world unit: readable at 720 lines.
        canvas.Transform.LocalPosition = Vector3.Zero;
        canvas.Transform.LocalScale = new Vector3(0.02f, 0.02f, 1f);
        string text = For(PlayerTexts.ChosenLanguage);
        var back = Runtime.CreateObject("Backing", canvas.Transform);
        RectTransform.Ensure(back).SizeDelta = new Vector2(24f + (text.Length * 18f), 44f);
        backing = back.AddComponent<Image>();
        backing.RaycastTarget = false;
        var line = Runtime.CreateObject("Words", canvas.Transform);
        RectTransform.Ensure(line).SizeDelta = new Vector2(24f + (text.Length * 18f), 44f);
        words = line.AddComponent<Text>();
        words.text = text;
        words.FontSize = 30;
        words.Alignment = TextAnchor.MiddleCenter;
        words.Wrap = false;
        words.RaycastTarget = false;
        Apply(0f);
    }

    protected override void OnUpdate()
    {
        if (ghost == null || !Exists(ghost))
        {
            Apply(0f);
            return;
        }

        var p = ghost.Place;
        var at = new Vector3(p.X, p.Y + Height, ghost.Transform.Position.Z - 0.01f);
        Transform.Position = at;
        bool inView = InView(at);
        if (inView && !seen)
        {
            // The first sight: the run's start when the ghost starts beside the hero.
            seen = true;
            left = Hold + FadeOut;
        }
        else if (!inView && seen && left <= 0f)
        {
            away = true;
        }
        else if (inView && away && !second)
        {
            // Back into view after a while away: once more, then never again this run.
            second = true;
            left = Hold + FadeOut;
        }

        if (left > 0f) left -= Time.Delta;
        Apply(Math.Clamp(left / FadeOut, 0f, 1f));
    }

    private bool InView(Vector3 world)
    {
        if (camera == null || !Exists(camera)) return true;
        var v = camera.WorldToViewport(world);
        return v.X > 0.05f && v.X < 0.95f && v.Y > 0.05f && v.Y < 1.05f;
    }

    private void Apply(float strength)
    {
        Strength = strength;
        if (words != null) words.Color = new Color(Pale.R, Pale.G, Pale.B, strength);
        if (backing != null) backing.Color = new Color(Ink.R, Ink.G, Ink.B, Ink.A * strength);
    }
}
