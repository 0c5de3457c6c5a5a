namespace GutRush.Engine.Content;

/// <summary>One problem found in the level data, with the place it was found.</summary>
public sealed record ContentError(string File, int Line, int Column, string JsonPath, string Message, bool IsWarning = false)
{
    public static ContentError At(JsonValue value, string message, bool warning = false) =>
        new(value.Document.File, value.Line, value.Column, value.Path, message, warning);

    /// <summary>At the member name rather than its value: where "unknown field" belongs.</summary>
    public static ContentError AtKey(JsonValue member, string message) =>
        member.Key != null && member.KeyLine > 0
            ? new(member.Document.File, member.KeyLine, member.KeyColumn, member.Path, message)
            : At(member, message);

    /// <summary>"file:line:column: $.json.path: message"; problems without a place print the message alone.</summary>
    public override string ToString()
    {
        var text = IsWarning ? "warning: " + Message : Message;
        return File.Length == 0 ? text : $"{File}:{Line}:{Column}: {JsonPath}: {text}";
    }
}

/// <summary>Where a built object came from, for messages about it after loading.</summary>
public readonly record struct ContentLocation(string File, int Line, int Column, string JsonPath)
{
    public static ContentLocation Of(JsonValue v) => new(v.Document.File, v.Line, v.Column, v.Path);
}

/// <summary>Errors and warnings of a check; game rules add their findings here.</summary>
public sealed class ContentReport
{
    public List<ContentError> Errors { get; } = new();
    public List<ContentError> Warnings { get; } = new();
    public bool HasErrors => Errors.Count > 0;

    private readonly HashSet<ContentError> told = new();

    /// <summary>Adds a finding once: an asset met by a scene and by the check of all assets is one problem.</summary>
    public void Add(ContentError e)
    {
        if (told.Add(e)) (e.IsWarning ? Warnings : Errors).Add(e);
    }

    public void Error(LoadedScene scene, SceneObject obj, string message) => Add(Make(scene, obj, message, false));
    public void Warning(LoadedScene scene, SceneObject obj, string message) => Add(Make(scene, obj, message, true));

    private static ContentError Make(LoadedScene scene, SceneObject obj, string message, bool warning)
    {
        var at = scene.LocationOf(obj) ?? new ContentLocation(scene.File, 1, 1, "$");
        return new ContentError(at.File, at.Line, at.Column, at.JsonPath, $"'{LoadedScene.PathOf(obj)}': {message}", warning);
    }
}
