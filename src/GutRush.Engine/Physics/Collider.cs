namespace GutRush.Engine;

/// <summary>A box collider; the physics world reports trigger contacts between them.</summary>
public class Collider : Component
{
}
