using System.Numerics;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Particles;

public enum EmitterShape
{
    Point,
    Sphere,
    Cone,
    Box,
}

public enum SimulationSpace
{
    /// <summary>Particles stay where they were born when the system moves.</summary>
    World,

    /// <summary>Particles move with the system's object.</summary>
    Local,
}

public enum ParticleBlend
{
    Alpha,
    Additive,
}

/// <summary>The picture on a particle's quad: one cell of the backend's particle sheet.</summary>
public enum ParticleSprite
{
    /// <summary>A soft round glow.</summary>
    SoftDot,
    /// <summary>A hot point with a four-pointed glint.</summary>
    Spark,
    /// <summary>A long soft line, for quads stretched along their flight.</summary>
    Streak,
    /// <summary>A thin circle, for shock and dust rings.</summary>
    Ring,
    /// <summary>A thin arc, for blade swings.</summary>
    Crescent,
    /// <summary>A sharp splinter.</summary>
    Shard,
    /// <summary>A ragged puff.</summary>
    Smoke,
    /// <summary>A leaf with its midrib.</summary>
    Leaf,
}

/// <summary>How a particle's quad is turned.</summary>
public enum ParticleAlignment
{
    /// <summary>Faces the camera, turned by the particle's rotation.</summary>
    Camera,
    /// <summary>Faces the camera, its long side along its flight and stretched with its speed.</summary>
    Velocity,
    /// <summary>Lies flat on the ground, turned about the vertical by the particle's rotation.</summary>
    Ground,
}

/// <summary>A value picked uniformly between two bounds for each new particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static FloatRange Constant(float value) => new(value, value);

    public float Pick(float t) => Min + (Max - Min) * t;
}

public readonly record struct ColorKey(float Time, Color Color);

public readonly record struct FloatKey(float Time, float Value);

/// <summary>A burst of <see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct Burst(float Time, int Count);

/// <summary>
/// Everything that shapes one particle system, as an effect file states it. Shared by every
/// instance of a template: a system reads it and never writes it.
/// </summary>
public sealed class ParticleSettings
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Seconds between Play and the first emission.</summary>
    public float StartDelay { get; set; }

    /// <summary>Most particles alive at once; the buffers are this long, allocated once.</summary>
    public int MaxParticles { get; set; } = 100;

    /// <summary>Particles per second, spread evenly over the cycle.</summary>
    public float Rate { get; set; }

    public IReadOnlyList<Burst> Bursts { get; set; } = [];

    public FloatRange Lifetime { get; set; } = new(1, 1);
    public FloatRange StartSpeed { get; set; } = new(1, 1);
    public FloatRange StartSize { get; set; } = new(0.2f, 0.2f);

    /// <summary>Start rotation of the quad, degrees about the view axis.</summary>
    public FloatRange StartRotation { get; set; }

    /// <summary>Degrees per second about the view axis.</summary>
    public FloatRange RotationSpeed { get; set; }

    /// <summary>A particle's start colour is picked between these two.</summary>
    public Color StartColorA { get; set; } = Color.White;

    public Color StartColorB { get; set; } = Color.White;

    /// <summary>Multiplies the start colour over the particle's life (time 0..1); none keeps it.</summary>
    public IReadOnlyList<ColorKey> ColorOverLife { get; set; } = [];

    /// <summary>Multiplies the start size over the particle's life (time 0..1); none keeps it.</summary>
    public IReadOnlyList<FloatKey> SizeOverLife { get; set; } = [];

    /// <summary>World acceleration in units per second squared.</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Fraction of speed lost per second (0 keeps it).</summary>
    public float Drag { get; set; }

    public EmitterShape Shape { get; set; } = EmitterShape.Point;

    /// <summary>Sphere radius, or the radius of the cone's base.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>
    /// How deep below the surface of a sphere or the rim of a cone's base particles may start,
    /// as a fraction of the radius: 1 fills the whole volume or disc, 0 keeps to the shell or rim.
    /// </summary>
    public float RadiusThickness { get; set; } = 1f;

    /// <summary>Half-angle of the cone in degrees, opening along the system's +z.</summary>
    public float Angle { get; set; } = 25f;

    /// <summary>Full extents of the box emitter.</summary>
    public Vector3 BoxSize { get; set; } = Vector3.One;

    public SimulationSpace Space { get; set; } = SimulationSpace.World;

    public ParticleBlend Blend { get; set; } = ParticleBlend.Additive;

    public ParticleSprite Sprite { get; set; } = ParticleSprite.SoftDot;

    public ParticleAlignment Alignment { get; set; } = ParticleAlignment.Camera;

    /// <summary>With <see cref="ParticleAlignment.Velocity"/>: seconds of flight the quad's length adds (length = size + speed × stretch).</summary>
    public float Stretch { get; set; }

    /// <summary>Starts on its own when its object becomes active.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Seed of the system's own random sequence, so a run can be repeated exactly.</summary>
    public int Seed { get; set; } = 1;

    public Color ColorAt(float life01)
    {
        var keys = ColorOverLife;
        if (keys.Count == 0) return Color.White;
        if (life01 <= keys[0].Time) return keys[0].Color;
        for (var i = 1; i < keys.Count; i++)
        {
            if (life01 > keys[i].Time) continue;
            var span = keys[i].Time - keys[i - 1].Time;
            return Color.Lerp(keys[i - 1].Color, keys[i].Color, span > 0 ? (life01 - keys[i - 1].Time) / span : 1);
        }
        return keys[^1].Color;
    }

    public float SizeAt(float life01)
    {
        var keys = SizeOverLife;
        if (keys.Count == 0) return 1f;
        if (life01 <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Count; i++)
        {
            if (life01 > keys[i].Time) continue;
            var span = keys[i].Time - keys[i - 1].Time;
            var f = span > 0 ? (life01 - keys[i - 1].Time) / span : 1;
            return keys[i - 1].Value + (keys[i].Value - keys[i - 1].Value) * f;
        }
        return keys[^1].Value;
    }
}
