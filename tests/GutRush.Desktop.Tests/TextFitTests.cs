using System.Numerics;
using GutRush.Desktop.Host;
using GutRush.Desktop.Presentation;
using GutRush.Engine;
using GutRush.Engine.Content;
using GutRush.Engine.Input;
using GutRush.Engine.Rendering;
using GutRush.Engine.UI;
using GutRush.Game.Core;
using GutRush.Game.Localization;
using GutRush.Game.UI;

namespace GutRush.Desktop.Tests;

/// <summary>
/// Every UI text the game ships, in each of its 16 languages, laid out with the fonts that draw it:
/// it has to fit its box (at most shrunk to the readable floor) and keep off the icons beside it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TextFitTests(WindowFixture window)
{
    private static readonly GameManager.Language[] Languages = Enum.GetValues<GameManager.Language>();

    [DisplayFact]
    public void EveryShippedTextFitsItsBoxInEveryLanguage()
    {
        var problems = window.Run(() =>
        {
            var measurer = new FontMeasurer(window.Fonts);
            var found = new List<string>();
            int measured = 0;
            foreach (var (file, roots) in AllUi())
            {
                foreach (var text in roots.SelectMany(r => r.GetComponentsInChildren<Text>(includeInactive: true)))
                {
                    foreach (var lang in Languages)
                    {
                        foreach (var shown in Shown(text, roots, lang))
                        {
                            measured++;
                            if (Problem(text, shown, measurer) is { } problem)
                            {
                                found.Add($"{file}: {LoadedScene.PathOf(text.SceneObject)}|[{GameManager.GetLocale(lang)}] \"{shown.Replace("\n", "\\n")}\": {problem}");
                            }
                        }
                    }
                }
            }

            Assert.True(measured > 16 * 200, $"only {measured} texts measured");
            return found.Distinct().ToList();
        });

        // A text that fails in many languages is one line: where, how many, and the first few.
        var byText = problems.GroupBy(p => p[..p.IndexOf('|')], p => p[(p.IndexOf('|') + 1)..])
            .Select(g => $"{g.Key} ({g.Count()}): {string.Join("; ", g.Take(3))}");
        Assert.True(problems.Count == 0, $"{problems.Count} texts do not fit:\n" + string.Join("\n", byText));
    }

    /// <summary>
    /// The toilet's prompt, which the bar writes at run time: every tap key, the pointer's words and
    /// "empty" in every language stay a margin in from the edges of the card drawn behind them.
    /// </summary>
    [DisplayFact]
    public void TheToiletPromptKeepsItsPaddingOnItsCardInEveryLanguage()
    {
        const float Side = 0.3f, Top = 0.1f;     // card units
        var problems = window.Run(() =>
        {
            var measurer = new FontMeasurer(window.Fonts);
            var loader = new ContentLoader(ContentLocator.FindContentRoot(), new ComponentRegistry(Program.ComponentAssemblies));
            var template = loader.LoadTemplate("templates/common/ToiletBar.json");
            Assert.True(template.Ok, string.Join("; ", template.Errors));
            var bar = template.Roots[0].GetComponent<Game.Player.ToiletBar>()!;
            var text = bar.prompt!;
            var card = text.Transform.Parent!.SceneObject.GetComponent<SpriteRenderer>()!;
            var size = text.SceneObject.GetComponent<RectTransform>()!.SizeDelta;
            float k = text.Transform.LocalScale.X;   // text units to card units; the text sits at the card's centre
            float halfW = (card.Size.X / 2f) - Side, halfH = (card.Size.Y / 2f) - Top;
            var keys = Enum.GetValues<Key>().Where(key => key != Key.None).Select(Controls.DisplayName).Distinct().ToList();
            var found = new List<string>();
            foreach (var lang in Languages)
            {
                var shown = keys.Select(name => string.Format(System.Globalization.CultureInfo.InvariantCulture, ToiletTexts.Get(ToiletTexts.TapKey, lang), name))
                    .Append(ToiletTexts.Get(ToiletTexts.TapPointer, lang)).Append(ToiletTexts.Get(ToiletTexts.Empty, lang));
                foreach (var words in shown)
                {
                    text.text = words;
                    var lines = text.Layout(measurer, size.X, size.Y);
                    float left = float.MaxValue, right = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
                    foreach (var l in lines)
                    {
                        left = MathF.Min(left, l.X);
                        right = MathF.Max(right, l.X + l.Width);
                        top = MathF.Min(top, l.Y + (0.25f * text.LineHeight));
                        bottom = MathF.Max(bottom, l.Y + (0.75f * text.LineHeight));
                    }

                    float x0 = (left - (size.X / 2f)) * k, x1 = (right - (size.X / 2f)) * k;
                    float y0 = (top - (size.Y / 2f)) * k, y1 = (bottom - (size.Y / 2f)) * k;
                    if (text.Overflows || x0 < -halfW || x1 > halfW || y0 < -halfH || y1 > halfH)
                    {
                        found.Add($"[{GameManager.GetLocale(lang)}] \"{words}\": ink {x0:0.00}..{x1:0.00} x {y0:0.00}..{y1:0.00}, room ±{halfW:0.00} x ±{halfH:0.00}{(text.Overflows ? ", overflows" : "")}");
                    }
                }
            }

            return found;
        });

        Assert.True(problems.Count == 0, $"{problems.Count} prompts crowd the card:\n" + string.Join("\n", problems.Take(12)));
    }

    // Every scene of the build list and every template file on its own (clones of them appear at run time).
    private static IEnumerable<(string File, List<SceneObject> Roots)> AllUi()
    {
        string content = ContentLocator.FindContentRoot();
        var loader = new ContentLoader(content, new ComponentRegistry(Program.ComponentAssemblies));
        foreach (var entry in loader.ReadBuildList().Scenes)
        {
            var scene = loader.LoadScene(entry.Name);
            Assert.True(scene.Ok, string.Join("; ", scene.Errors));
            yield return (entry.Name, scene.Roots);
        }

        foreach (var path in Directory.GetFiles(Path.Combine(content, "templates"), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(content, path).Replace('\\', '/');
            var template = loader.LoadTemplate(relative);
            Assert.True(template.Ok, string.Join("; ", template.Errors));
            yield return (relative, template.Roots);
        }
    }

    private static readonly Lazy<Dictionary<int, string>> Locale = new(() =>
    {
        string file = Path.Combine(ContentLocator.FindContentRoot(), "locale", Translator.FileName);
        Assert.True(Translator.TryParse(File.ReadAllText(file), out var parsed, out var why), why);
        return parsed.items.ToDictionary(i => i.key, i => Translator.FromCharArray(i.value));
    });

    /// <summary>What a text can show in a language: its own words, or the texts the code puts together in it.</summary>
    private static IEnumerable<string> Shown(Text text, List<SceneObject> roots, GameManager.Language lang)
    {
        var o = text.SceneObject;
        var words = o.GetComponent<VariableLanguage>();
        string? own = words == null || words.dataType != VariableLanguage.DataType.Text ? text.text : Words(words, lang) ?? text.text;

        // A button's label that an option writes: every value the option can show.
        if (o.Transform.Parent?.SceneObject.GetComponent<AssistOption>() is { } option && option.label == text)
        {
            foreach (var value in OptionValues(option, lang))
            {
                yield return Words(option.words, lang)?.Replace("{action}", value, StringComparison.Ordinal) ?? "";
            }

            yield break;
        }

        // A key button of the controls page: the names of the keys it may show.
        if (o.Transform.Parent?.Parent?.SceneObject.GetComponent<ControlRow>() is { } && o.Name == "Label" && o.Transform.Parent!.Name is "Key1" or "Key2" or "Pad")
        {
            foreach (var key in Enum.GetValues<Key>())
            {
                bool pad = Controls.IsGamepad(key);
                if (key != Key.None && pad == (o.Transform.Parent!.Name == "Pad"))
                {
                    yield return ControlRow.KeyName(key, lang);
                }
            }

            yield break;
        }

        // The controls page's message: waiting for any action, or a clash of any key with any action.
        foreach (var page in roots.SelectMany(r => r.GetComponentsInChildren<ControlsPage>(includeInactive: true)))
        {
            if (page.message != text)
            {
                continue;
            }

            var actions = page.SceneObject.GetComponentsInChildren<ControlRow>(includeInactive: true)
                .Select(r => r.SceneObject.Transform.Find("Label")?.SceneObject.GetComponent<VariableLanguage>() is { } l ? Words(l, lang) ?? "" : "").ToList();
            string longestKey = Enum.GetValues<Key>().Select(k => ControlRow.KeyName(k, lang)).MaxBy(n => n.Length)!;
            foreach (var action in actions)
            {
                yield return ControlsPage.Words(page.waitWords, "", action, lang);
                yield return ControlsPage.Words(page.clashWords, longestKey, action, lang);
            }

            yield break;
        }

        if (!string.IsNullOrEmpty(own))
        {
            yield return own;
        }
    }

    private static IEnumerable<string> OptionValues(AssistOption option, GameManager.Language lang)
    {
        foreach (int v in option.values)
        {
            string number = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
            yield return option.rate
                ? v switch { -1 => Words(option.displayWords, lang) ?? "", 0 => Words(option.unlimitedWords, lang) ?? "", _ => number + " fps" }
                : option.percent ? number + "%" : Words(v != 0 ? option.onWords : option.offWords, lang) ?? "";
        }
    }

    /// <summary>The words in a language; a two-language text's others from the shipped translations (or nothing).</summary>
    private static string? Words(VariableLanguage? words, GameManager.Language lang)
    {
        if (words == null)
        {
            return null;
        }

        if (!string.IsNullOrEmpty(words.strIt) || lang is GameManager.Language.RU or GameManager.Language.EN)
        {
            return words.TextFor(lang);
        }

        string english = VariableLanguage.Breaks(words.strEng);
        return english.Length > 0 && Locale.Value.TryGetValue(Translator.Hash(english + GameManager.GetLocale(lang)), out var t) ? t : null;
    }

    /// <summary>Why the text does not fit as it would be drawn, or null.</summary>
    private static string? Problem(Text text, string shown, ITextMeasurer measurer)
    {
        if (shown.Length == 0 || text.FontSize <= 0)
        {
            return null;
        }

        var size = SizeOf(text.SceneObject.Transform);
        text.text = shown;
        text.Layout(measurer, size.X, size.Y);
        if (text.Overflows)
        {
            return $"{text.TextWidth:0} x {text.TextHeight:0} at size {text.ShownFontSize} in a box of {size.X:0} x {size.Y:0}";
        }

        return Icon(text, size, measurer) is { } icon ? $"runs into {icon}" : null;
    }

    /// <summary>The face the text's ink leaves, or the first image beside it (a sibling or inside one) that the ink overlaps.</summary>
    private static string? Icon(Text text, Vector2 size, ITextMeasurer measurer)
    {
        var t = text.SceneObject.Transform;
        if (t.Parent == null || !TryBox(t, out var box))
        {
            return null;
        }

        // The ink: the lines' extent, the middle of each line's height (leading and accents aside).
        var ink = InkBox(text, size, box, measurer);

        // A label on a face (a button, a panel: a 9-sliced picture) stays on it.
        if (t.Parent.SceneObject.GetComponent<Image>() is { Enabled: true, Type: ImageType.Sliced } face && TryBox(t.Parent, out var onto)
            && (ink.X < onto.X - 0.5f || ink.XMax > onto.XMax + 0.5f || ink.Y < onto.Y - 0.5f || ink.YMax > onto.YMax + 0.5f))
        {
            return $"the edge of {LoadedScene.PathOf(face.SceneObject)}";
        }
        foreach (var sibling in t.Parent.Children)
        {
            if (sibling == t)
            {
                continue;
            }

            // A sibling switched off comes on in play (a tick, a found key): its own picture counts too.
            var images = sibling.SceneObject.ActiveSelf
                ? sibling.SceneObject.GetComponentsInChildren<Image>(includeInactive: false)
                : sibling.SceneObject.GetComponents<Image>();
            foreach (var image in images)
            {
                if (!image.Enabled || image.Color.A <= 0f || !TryBox(image.SceneObject.Transform, out var other))
                {
                    continue;
                }

                // A face or backdrop behind the whole text is where it belongs.
                bool behind = other.X <= box.X + 1f && other.XMax >= box.XMax - 1f && other.Y <= box.Y + 1f && other.YMax >= box.YMax - 1f;
                if (!behind && ink.X < other.XMax && other.X < ink.XMax && ink.Y < other.YMax && other.Y < ink.YMax)
                {
                    return LoadedScene.PathOf(image.SceneObject);
                }
            }
        }

        return null;
    }

    private static UiRect InkBox(Text text, Vector2 size, UiRect box, ITextMeasurer measurer)
    {
        var lines = text.Layout(measurer, size.X, size.Y);
        float left = float.MaxValue, right = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
        foreach (var l in lines)
        {
            if (l.Length == 0)
            {
                continue;
            }

            left = MathF.Min(left, l.X);
            right = MathF.Max(right, l.X + l.Width);
            top = MathF.Min(top, l.Y + (0.25f * text.LineHeight));
            bottom = MathF.Max(bottom, l.Y + (0.75f * text.LineHeight));
        }

        if (left > right)
        {
            return default;
        }

        // Own units (y down from the top) onto the box in the canvas's space (y up).
        float kx = box.Width / MathF.Max(size.X, 1e-3f), ky = box.Height / MathF.Max(size.Y, 1e-3f);
        return new UiRect(box.X + (left * kx), box.YMax - (bottom * ky), (right - left) * kx, (bottom - top) * ky);
    }

    private static bool TryBox(Transform t, out UiRect box)
    {
        var rt = t.SceneObject.GetComponent<RectTransform>();
        Span<Vector2> corners = stackalloc Vector2[4];
        if (rt == null || !rt.GetCorners(corners, 1920, 1080))
        {
            box = default;
            return false;
        }

        box = UiRect.Bounding(corners);
        return true;
    }

    /// <summary>The box's size in own units: laid out in its canvas, or from its own parents when a template has none.</summary>
    private static Vector2 SizeOf(Transform t)
    {
        var rt = t.SceneObject.GetComponent<RectTransform>();
        if (rt == null)
        {
            return Vector2.Zero;
        }

        if (rt.TryGetCanvasSpace(1920, 1080, out _, out var rect, out _))
        {
            return new Vector2(rect.Width, rect.Height);
        }

        var parent = t.Parent == null ? (Vector2?)null : SizeOf(t.Parent);
        return parent is { } p ? (p * (rt.AnchorMax - rt.AnchorMin)) + rt.SizeDelta : rt.SizeDelta;
    }
}
