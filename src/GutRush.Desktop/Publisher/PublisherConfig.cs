using System.Globalization;
using System.Text.Json;
using GutRush.Engine.Services;

namespace GutRush.Desktop.Publisher;

/// <summary>
/// The desktop publisher side's settings, from content/publisher.json; the player's preference
/// "publisher.KEY" overrides each. A file that cannot be read gives the defaults and one warning.
/// </summary>
public sealed class PublisherConfig
{
    public const string FileName = "publisher.json";

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal)
    {
        // Visible unless "-1"; the e-mail line and the more-games button only show when they have somewhere to go.
        ["policyAnswer"] = "1",
        ["zhuXiaoAnswer"] = "1",
        ["email"] = "",
        ["mailSuffix"] = "",
        ["moreGamesUrl"] = "",
        ["ipLocationHost"] = "",
        ["cardSeconds"] = "5",
        ["videoSeconds"] = "5",
    };

    public static PublisherConfig Load(string contentRoot, Log? log)
    {
        var config = new PublisherConfig();
        string path = Path.Combine(contentRoot, FileName);
        if (!File.Exists(path))
        {
            return config;
        }

        try
        {
            // A regular file within its cap, checked on the open handle: a FIFO reads as length 0 and never ends.
            if (!SafeFile.TryReadText(path, 64 * 1024, out var text, out var why))
            {
                throw new InvalidDataException($"the file {why}");
            }

            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                config.values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString() ?? "",
                    JsonValueKind.Number => p.Value.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => throw new InvalidDataException($"'{p.Name}' must be a string or a number"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException)
        {
            log?.Warning($"{path}: the publisher settings cannot be read ({e.Message}); using the defaults");
            return new PublisherConfig();
        }

        return config;
    }

    /// <summary>The file's value, or the built-in default; null for a key nobody knows.</summary>
    public string? Get(string key) => values.TryGetValue(key, out var v) ? v : null;

    public float Seconds(string key, float fallback) =>
        float.TryParse(Get(key), NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0f && s <= 600f ? s : fallback;
}
