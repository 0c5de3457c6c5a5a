namespace GutRush.Desktop.Presentation;

/// <summary>The window's own notices in the game's languages (by locale code; English for any other).</summary>
public static class NoticeWords
{
    private static readonly Dictionary<string, string> ScreenshotSavedWords = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "Screenshot saved: ",
        ["ru"] = "Снимок экрана сохранён: ",
        ["it"] = "Screenshot salvato: ",
        ["es"] = "Captura guardada: ",
        ["fr"] = "Capture enregistrée : ",
        ["de"] = "Screenshot gespeichert: ",
        ["zh-TW"] = "截圖已儲存：",
        ["zh-CN"] = "截图已保存：",
        ["pt"] = "Captura guardada: ",
        ["ja"] = "スクリーンショットを保存しました：",
        ["ko"] = "스크린샷 저장됨: ",
        ["pl"] = "Zrzut ekranu zapisany: ",
        ["nl"] = "Schermafbeelding opgeslagen: ",
        ["sv"] = "Skärmbild sparad: ",
        ["tr"] = "Ekran görüntüsü kaydedildi: ",
        ["cs"] = "Snímek obrazovky uložen: ",
    };

    /// <summary>What goes before a saved screenshot's path.</summary>
    public static string ScreenshotSaved(string? locale) =>
        locale != null && ScreenshotSavedWords.TryGetValue(locale, out var words) ? words : ScreenshotSavedWords["en"];
}
