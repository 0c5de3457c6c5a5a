/*
 * Checks the shipped translations and voice clips against the texts found in the running scenes.
 * The first two tests gather the text and dialogue components and query the translator directly
 * for each language, without playing on. The last one plays Level1 up to the grandmother's
 * conversation and follows it to its end. All runs get a data folder that does not exist yet, so
 * whatever they read must come from the shipped content.
 */
using GutRush.Engine.Audio;
using GutRush.Game.Localization;

namespace GutRush.Content.Tests.Localization;

/// <summary>The shipped translations and Level1's conversations, as a new player meets them: no data folder yet.</summary>
public sealed class LocalizationContentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own folder name. The
    /// folder is only named here, not created.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gutrush-first-launch-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A run that saved nothing leaves no folder behind, and deleting a missing one would
        // throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Taken from the enum, so a language added there is tested without changes here.
    /// </summary>
    private static IEnumerable<GameManager.Language> All => Enum.GetValues<GameManager.Language>();

    [Fact]
    public void Every_game_text_reads_in_all_16_languages_from_the_shipped_locale_alone()
    {
        int texts = 0;
        foreach (var scene in new[] { "Splash", "MainMenu", "Level1" })
        {
            var run = LevelRun.Start(scene, dataFolder: folder).Step(0.1f);
            var manager = GameManager.instance!;
            // Inactive objects are included because closed pages and waiting conversations hold
            // texts too.
            var words = run.Runtime.FindComponents<VariableLanguage>(includeInactive: true);
            var talks = run.Runtime.FindComponents<dialog>(includeInactive: true);
            foreach (var lang in All)
            {
                manager.data.language = lang;
                foreach (var w in words.Where(w => w.dataType == VariableLanguage.DataType.Text))
                {
                    var text = w.TextFor(lang);
                    if (text == null) continue;   // a template's label without words of its own
                    Assert.False(text.Length == 0 || text == Translator.NotInBase, $"{scene}: '{w.Name}' in {lang}: '{text}'");
                    texts++;
                }

                // Russian has its own phrases and clips in the dialogue, so only the other
                // languages go through the translator from English.
                if (lang == GameManager.Language.RU) continue;
                foreach (var t in talks)
                {
                    foreach (var phrase in t.engPhrases)
                    {
                        var text = Translator.Translate(phrase!, lang);
                        Assert.False(text.Length == 0 || text == Translator.NotInBase, $"{scene}: '{phrase}' in {lang}: '{text}'");
                        texts++;
                    }
                }
            }

            // nothing was asked for that the game does not carry
            Assert.DoesNotContain(Translator.instance!.library.Values, v => v.Length == 0);
            Assert.Empty(run.Problems());
        }

        // A floor of 640 texts, 40 for each of 16 languages, keeps the test from passing when the
        // searches find next to nothing.
        Assert.True(texts > 16 * 40, $"{texts} texts");
        // The same folder served all three scenes, so this also shows that none of them wrote the
        // locale file.
        Assert.False(File.Exists(Path.Combine(folder, Translator.FileName)), "read only at start");
    }

    // A phrase is on screen as long as its clip plays: long enough to read it, in every language the clip serves.
    [Fact]
    public void Every_voice_clip_lasts_as_long_as_its_cloud_takes_to_read()
    {
        var run = LevelRun.Start("Level1", dataFolder: folder).Step(0.1f);
        var talks = run.Runtime.FindComponents<dialog>(includeInactive: true);
        // Without a conversation the loops below would check nothing and still pass.
        Assert.NotEmpty(talks);
        foreach (var t in talks)
        {
            // One index runs through the Russian and English phrases and clips together, so the
            // four arrays must line up phrase by phrase.
            for (int i = 0; i < t.rusPhrases.Length; i++)
            {
                Assert.True(t.rusSounds[i]!.Length >= dialog.ReadingTime(t.rusPhrases[i]!), $"'{t.rusPhrases[i]}': {t.rusSounds[i]!.Length} s");
                // These languages all share the English clip, so the translation that takes
                // longest to read decides how long it must be.
                foreach (var lang in All.Where(l => l != GameManager.Language.RU))
                {
                    var text = Translator.Translate(t.engPhrases[i]!, lang);
                    Assert.True(t.engSounds[i]!.Length >= dialog.ReadingTime(text), $"'{text}' ({lang}): {t.engSounds[i]!.Length} s");
                }
            }
        }
    }

    /// <summary>
    /// Language, expected first phrase and expected clip. The Japanese row pairs a translated text
    /// with the English voice.
    /// </summary>
    public static TheoryData<GameManager.Language, string, string> Grandmother => new()
    {
        { GameManager.Language.EN, "Oh, sonny, caught short?", "grandma_1.en" },
        { GameManager.Language.RU, "Ой, внучек, приспичило?", "grandma_1.ru" },
        { GameManager.Language.JA, "あらまあ、坊や、もれそうなの？", "grandma_1.en" },
    };

    [Theory]
    [MemberData(nameof(Grandmother))]
    public void The_grandmother_speaks_the_players_language_over_her_head_and_then_goes_to_knock(GameManager.Language lang, string phrase, string clip)
    {
        var run = LevelRun.Start("Level1", dataFolder: folder).Step(0.1f);
        GameManager.instance!.data.language = lang;
        var grandma = run.Find("Кухня").Transform.Find("Бабушка")!.SceneObject;
        var talk = run.Find("Кухня").Transform.Find("Бабушка_разговор")!.SceneObject.GetComponent<dialog>()!;
        var input = run.Runtime.Input;
        input.Horizontal = 1f;
        while (run.Player.Transform.Position.X < 24.5f) run.Step(LevelRun.Delta);
        input.Horizontal = 0f;
        // Taps three quarters across the screen on every 20th step, six times at most, until a
        // cloud appears. Each press is released after one step, so the next counts as a new tap.
        for (int i = 0; i < 120 && talk.curCloud == null; i++)
        {
            if (i % 20 == 0) input.PressPointer(new Vector2(input.ScreenWidth * 0.75f, input.ScreenHeight * 0.5f));
            run.Step(LevelRun.Delta);
            input.ReleasePointer();
        }

        var cloud = talk.curCloud;
        Assert.NotNull(cloud);
        // The cloud breaks its text into lines, so line breaks become spaces before the
        // comparison.
        Assert.Equal(phrase, cloud!.Transform.Find("Canvas/Text")!.SceneObject.GetComponent<Text>()!.text.Replace('\n', ' '));
        Assert.Null(cloud.Transform.Parent);
        Assert.True(cloud.Transform.Position.Y > grandma.Transform.Position.Y + 4f, "over her head");
        var voice = grandma.GetComponent<AudioSource>()!;
        Assert.Equal(clip, voice.Clip!.Name);
        Assert.True(voice.IsPlaying);
        Assert.Equal("Voice", voice.OutputGroup!.Name);
        Assert.Equal(1f, grandma.GetComponent<Animator>()!.GetFloat("isTalking"));

        // she says her three phrases while the hero waits, then sets off for the bathroom door
        float x = grandma.Transform.Position.X;
        // Keeps the greatest x reached, because where she stands at the end need not be the
        // farthest point of her walk.
        float farthest = x;
        for (int i = 0; i < 15 * 60; i++)
        {
            run.Step(LevelRun.Delta);
            farthest = MathF.Max(farthest, grandma.Transform.Position.X);
        }

        Assert.True(farthest > 32f, $"she walks to the bathroom door (got to x {farthest})");
        // The variable still holds the reference, so the engine is asked whether the component is
        // alive.
        Assert.False(Component.Exists(talk));
        Assert.Empty(run.Problems());
    }
}
