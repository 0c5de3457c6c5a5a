using GutRush.Engine.Content;

namespace GutRush.Game.Tests.Localization;

public sealed class LocaleRuleTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "gutrush-locale-rule-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(root, recursive: true);

    private static void WriteSilence(string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        const int samples = 800, rate = 8000;
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2); w.Write(new byte[samples * 2]);
    }

    [Fact]
    public void UnvoicedUntranslatedOrHalfWrittenPhrasesAreErrors()
    {
        Directory.CreateDirectory(Path.Combine(root, "locale"));
        WriteSilence(Path.Combine(root, "v.wav"));
        var items = new List<Translator.Item>();
        void Add(string key, string value) => items.Add(new Translator.Item { key = Translator.Hash(key), value = value.ToCharArray() });
        Add("Hien", "Hi");
        Add("Byeen", "Bye");   // shipped, but never translated
        foreach (var code in new[] { "it", "es", "fr", "de", "zh-TW", "zh-CN", "pt", "ja", "ko", "pl", "nl", "sv", "tr" }) Add("Hi" + code, "Hi!");
        File.WriteAllText(Path.Combine(root, "locale", "L.poop"), Translator.Serialize(new Translator.LocaleFile { items = items.ToArray() }));

        var loader = new ContentLoader(root, new ComponentRegistry(typeof(dialog).Assembly, typeof(Collider).Assembly));
        var scene = loader.LoadSceneText("scenes/t.scene.json", """
            { "objects": [
                { "name": "GameManager", "components": [ { "type": "Translator", "fields": { "shipped": "locale/L.poop" } } ] },
                { "name": "Бабушка" },
                { "name": "Talk", "components": [ { "type": "dialog", "fields": {
                    "persons": [ "Бабушка" ],
                    "rusPhrases": [ "Привет", "Пока", "Ну" ],
                    "engPhrases": [ "Hi", "" ],
                    "rusSounds": [ "v.wav", "v.wav" ],
                    "engSounds": [ "v.wav", "v.wav", "v.wav" ],
                } } ] },
                { "name": "Sign", "components": [ { "type": "Text" }, { "type": "VariableLanguage", "fields": { "dataType": "Text", "strRus": "Тсс", "strEng": "Psst" } } ] },
            ] }
            """);
        Assert.True(scene.Ok, string.Join("\n", scene.Errors));
        var report = new ContentReport();
        new LocaleRule().Check(scene, report);

        var errors = report.Errors.Select(e => e.Message).ToList();
        Assert.Contains(errors, m => m.Contains("has no cs for 'Hi'"));
        Assert.Contains(errors, m => m.Contains("phrase 1 has no English text"));
        Assert.Contains(errors, m => m.Contains("phrase 2 has no English text"));
        Assert.Contains(errors, m => m.Contains("phrase 2 has no Russian voice clip"));
        Assert.Contains(errors, m => m.Contains("'Sign'") && m.Contains("for 'Psst'"));
        Assert.Contains(report.Errors, e => e.File == "locale/L.poop" && e.Message.Contains("'Bye' has no it, es"));
        Assert.Contains(report.Errors, e => e.File == "locale/L.poop" && e.Message.Contains("'Hi' has no cs translation"));
        Assert.Equal(7, errors.Count);
    }
}
