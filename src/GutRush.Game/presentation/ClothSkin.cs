namespace GutRush.Game.Presentation;

/// <summary>
/// Gives the cloth of its object a picture to draw: level data names sprites, not materials, so
/// the washing on a line says which sheet it is here.
/// </summary>
public class ClothSkin : Component
{
    public Sprite? texture;
    public Color color = Color.White;

    protected override void OnCreate()
    {
        var cloth = GetComponent<Cloth>();
        var shader = Shader.Find("UnlitTexture");
        if (cloth == null || shader == null) return;
        cloth.Material = new Material(shader) { MainTexture = texture, Color = color, Name = texture?.Name ?? "cloth" };
    }
}
