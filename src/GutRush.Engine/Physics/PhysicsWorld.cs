namespace GutRush.Engine.Physics;

/// <summary>Trigger physics, rigid bodies and cloth, stepped once per frame.</summary>
public sealed class PhysicsWorld
{
    private readonly Runtime runtime;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    internal void Step(float dt)
    {
        _ = runtime;
        _ = dt;
    }
}
