using System.Numerics;
using GutRush.Engine.Animation;

namespace GutRush.Engine.Rendering;

/// <summary>A live particle of an effect, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Seconds since it was emitted.</summary>
    public float Age;
    public float Lifetime;
    /// <summary>Current size in world units (start size times the size-over-life curve).</summary>
    public float Size;
    public float StartSize;
    /// <summary>Current colour, alpha included.</summary>
    public Color Color;

    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// A simple particle effect (the hero's puffs): particles leave the object's position in a fan
/// around <see cref="Direction"/>, fall with <see cref="Gravity"/>, grow or shrink along
/// <see cref="SizeOverLife"/> and blend towards <see cref="EndColor"/>. Simulated by the engine
/// each frame with the animations; the host only draws <see cref="Particles"/>.
/// </summary>
public sealed class ParticleEffect : Component, IDrawableWorldItem, IAnimated
{
    public const float GravityAcceleration = 9.81f;

    /// <summary>Seconds of emission for one play; a looping effect starts over.</summary>
    public float Duration = 5f;
    public bool Loop = true;
    public bool PlayOnEnable = true;
    public float StartLifetime = 5f;
    public float StartSpeed = 5f;
    public float StartSize = 1f;
    public Color StartColor = Color.White;
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;
    /// <summary>Particles emitted at once when a play begins.</summary>
    public int BurstCount;
    public int MaxParticles = 1000;
    /// <summary>Emission direction in the object's space.</summary>
    public Vector3 Direction = Vector3.UnitY;
    /// <summary>Full width in degrees of the fan the particles leave in (turned about the view axis).</summary>
    public float SpreadAngle = 25f;
    /// <summary>Multiples of <see cref="GravityAcceleration"/> pulling down.</summary>
    public float Gravity;
    /// <summary>Multiplies the start size over the normalised age 0..1; none keeps the size.</summary>
    public Curve? SizeOverLife;
    public bool ColorOverLife;
    public Color EndColor = new(1f, 1f, 1f, 0f);
    public Sprite? Sprite;
    public int SortingOrder;
    /// <summary>0 takes a seed from the runtime's sequence of effects (not from the game's random source).</summary>
    public int Seed;

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private bool playing;
    private bool emitting;
    private float elapsed;
    private float emitDebt;
    private RandomSource? random;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);
    public int ParticleCount => count;
    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot effect has emitted everything and its particles have died.</summary>
    public bool IsPlaying => playing;
    public bool IsEmitting => emitting;

    public void Play()
    {
        EnsureBuffers();
        playing = true;
        emitting = true;
        elapsed = 0f;
        emitDebt = 0f;
        if (BurstCount > 0) Emit(BurstCount);
    }

    /// <summary>
    /// Plays as a fresh copy of this effect would (a pooled one used again): no particles left, and
    /// the next seed of the runtime's sequence unless it has a seed of its own.
    /// </summary>
    public void Replay()
    {
        count = 0;
        int seed = Seed != 0 ? Seed : SceneObject.Runtime?.Drawing.NextEffectSeed() ?? 1;
        if (random == null) random = new RandomSource(seed);
        else random.Reseed(seed);
        Play();
    }

    /// <summary>Makes the buffers now (an effect made ahead of its first <see cref="Replay"/>); the seed comes with the play.</summary>
    public void Reserve()
    {
        int max = Math.Max(MaxParticles, 0);
        if (particles.Length != max) particles = new Particle[max];
        count = 0;
        random ??= new RandomSource(1);
    }

    /// <summary>Stops emitting; the particles in the air live out their time unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitting = false;
        if (clear) Clear();
    }

    public void Clear() => count = 0;

    /// <summary>Emits particles now, as many as fit under <see cref="MaxParticles"/>.</summary>
    public void Emit(int n)
    {
        EnsureBuffers();
        if (n <= 0) return;
        var t = Transform;
        var origin = t.Position;
        var rot = t.Rotation;
        var dir = Direction.LengthSquared() > 0f ? Vector3.Normalize(Direction) : Vector3.UnitY;
        for (int i = 0; i < n && count < particles.Length; i++)
        {
            float angle = (random!.Value - 0.5f) * SpreadAngle * MathUtil.Deg2Rad;
            var d = Vector3.Transform(Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle)), rot);
            particles[count++] = new Particle
            {
                Position = origin,
                Velocity = d * StartSpeed,
                Age = 0f,
                Lifetime = MathF.Max(StartLifetime, 1e-4f),
                StartSize = StartSize,
                Size = StartSize * (SizeOverLife?.Evaluate(0f) ?? 1f),
                Color = StartColor,
            };
        }
    }

    protected internal override void OnEnable()
    {
        Runtime.Animation.Register(this);
        Runtime.Drawing.Register(this);
        if (PlayOnEnable && !playing) Play();
    }

    protected internal override void OnDisable()
    {
        Runtime.Animation.Unregister(this);
        Runtime.Drawing.Unregister(this);
    }

    private void EnsureBuffers()
    {
        int max = Math.Max(MaxParticles, 0);
        if (particles.Length != max)
        {
            var bigger = new Particle[max];
            count = Math.Min(count, max);
            Array.Copy(particles, bigger, count);
            particles = bigger;
        }
        random ??= new RandomSource(Seed != 0 ? Seed : SceneObject.Runtime?.Drawing.NextEffectSeed() ?? 1);
    }

    int IAnimated.AnimationSlot { get; set; } = -1;

    void IAnimated.Advance(float dt, float realDelta)
    {
        if (count == 0 && !emitting)
        {
            if (playing && !Loop) playing = false;
            return;
        }
        Simulate(dt);
        if (!emitting) return;
        elapsed += dt;
        emitDebt += MathF.Max(EmissionRate, 0f) * dt;
        int n = (int)emitDebt;
        if (n > 0)
        {
            emitDebt -= n;
            Emit(n);
        }
        if (elapsed >= Duration)
        {
            if (Loop)
            {
                elapsed -= Duration;
                if (BurstCount > 0) Emit(BurstCount);
            }
            else
            {
                emitting = false;
            }
        }
    }

    private void Simulate(float dt)
    {
        var fall = new Vector3(0f, -Gravity * GravityAcceleration * dt, 0f);
        int w = 0;
        // Keeps the order of the survivors, so overlapping puffs do not swap places while fading.
        for (int i = 0; i < count; i++)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            float life = p.Age / p.Lifetime;
            p.Size = p.StartSize * (SizeOverLife?.Evaluate(life) ?? 1f);
            p.Color = ColorOverLife ? Color.Lerp(StartColor, EndColor, life) : StartColor;
            particles[w++] = p;
        }
        count = w;
    }

    DrawKind IDrawableWorldItem.DrawKind => DrawKind.Particles;
    int IDrawableWorldItem.SortingOrder => SortingOrder;
    Vector3 IDrawableWorldItem.DepthPoint => Transform.Position;
    bool IDrawableWorldItem.IsVisible => count > 0;
}
