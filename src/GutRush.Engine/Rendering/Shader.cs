namespace GutRush.Engine.Rendering;

/// <summary>
/// One of the host's fixed shaders, found by name. The host decides how each looks; "Standard"
/// is the default lit one, drawn flat in our side view.
/// </summary>
public sealed class Shader
{
    private static readonly Shader[] All =
    {
        new("Standard", lit: true, textured: true),
        new("Sprite", lit: false, textured: true),
        new("Unlit", lit: false, textured: false),
        new("UnlitTexture", lit: false, textured: true),
    };

    private Shader(string name, bool lit, bool textured)
    {
        Name = name;
        IsLit = lit;
        UsesTexture = textured;
    }

    public string Name { get; }
    public bool IsLit { get; }
    public bool UsesTexture { get; }

    public static IEnumerable<string> Names
    {
        get
        {
            foreach (var s in All) yield return s.Name;
        }
    }

    /// <summary>The shader of that exact name, or null.</summary>
    public static Shader? Find(string name)
    {
        foreach (var s in All)
            if (s.Name == name) return s;
        return null;
    }

    public override string ToString() => $"Shader({Name})";
}

/// <summary>How a mesh is drawn: a shader, a colour and an optional texture.</summary>
public sealed class Material : IAsset
{
    public Material(Shader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader), "A material needs a shader; Shader.Find returns null for unknown names.");
    }

    public Material(Material source)
    {
        Shader = source.Shader;
        Color = source.Color;
        MainTexture = source.MainTexture;
        Name = source.Name;
    }

    public string Name { get; set; } = "material";
    public Shader Shader { get; set; }
    public Color Color { get; set; } = Color.White;
    public Sprite? MainTexture { get; set; }

    public override string ToString() => $"Material({Name}, {Shader.Name})";
}
