using System.Numerics;

namespace GutRush.Engine.Physics;

/// <summary>How a force or torque is applied.</summary>
public enum ForceMode
{
    /// <summary>Continuous, scaled by mass (or inertia) and by the step's time.</summary>
    Force,
    /// <summary>Continuous, ignores mass (or inertia).</summary>
    Acceleration,
    /// <summary>At once, scaled by mass (or inertia).</summary>
    Impulse,
    /// <summary>At once, ignores mass (or inertia).</summary>
    VelocityChange,
}

/// <summary>
/// A body that falls and spins: gravity, velocity, angular velocity, forces and torques. There is no
/// collision response; colliders on the same object only report triggers.
/// </summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1f;
    /// <summary>Moment of inertia about every axis; an impulse torque T adds T / Inertia to the angular velocity.</summary>
    public float Inertia = 1f;
    public bool UseGravity = true;
    /// <summary>A kinematic body is moved by code only; the physics world leaves it alone.</summary>
    public bool IsKinematic;
    /// <summary>Share of the velocity lost per second (0 = none).</summary>
    public float Drag;
    /// <summary>Share of the angular velocity lost per second.</summary>
    public float AngularDrag;

    private Vector3 force;       // world units per second squared, summed until the next step
    private Vector3 torque;      // radians per second squared
    internal int Slot = -1;

    /// <summary>World units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Radians per second about the world axes; z turns the body in the picture plane.</summary>
    public Vector3 AngularVelocity { get; set; }

    private float InverseMass => 1f / MathF.Max(Mass, 1e-4f);
    private float InverseInertia => 1f / MathF.Max(Inertia, 1e-4f);

    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: force += f * InverseMass; break;
            case ForceMode.Acceleration: force += f; break;
            case ForceMode.Impulse: Velocity += f * InverseMass; break;
            case ForceMode.VelocityChange: Velocity += f; break;
        }
    }

    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: torque += t * InverseInertia; break;
            case ForceMode.Acceleration: torque += t; break;
            case ForceMode.Impulse: AngularVelocity += t * InverseInertia; break;
            case ForceMode.VelocityChange: AngularVelocity += t; break;
        }
    }

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (IsKinematic || dt <= 0f)
        {
            force = torque = Vector3.Zero;
            return;
        }
        var v = Velocity + (UseGravity ? gravity + force : force) * dt;
        if (Drag > 0f) v *= 1f / (1f + Drag * dt);
        var w = AngularVelocity + torque * dt;
        if (AngularDrag > 0f) w *= 1f / (1f + AngularDrag * dt);
        force = torque = Vector3.Zero;
        Velocity = v;
        AngularVelocity = w;

        var t = Transform;
        if (v != Vector3.Zero) t.Position += v * dt;
        float speed = w.Length();
        if (speed > 0f)
        {
            var turn = Quaternion.CreateFromAxisAngle(w / speed, speed * dt);
            t.Rotation = Quaternion.Normalize(turn * t.Rotation);
        }
    }

    protected internal override void OnEnable() => Runtime.Physics.Register(this);
    protected internal override void OnDisable() => Runtime.Physics.Unregister(this);
}
