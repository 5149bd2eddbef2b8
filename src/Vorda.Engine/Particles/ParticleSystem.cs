using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Particles;

/// <summary>A particle as the backend draws it: a quad in world space, turned as its system's settings say.</summary>
public struct ParticleQuad
{
    public Vector3 Position;
    public float Size;
    public float Rotation;
    public Color Color;

    /// <summary>World velocity, for quads stretched along their flight.</summary>
    public Vector3 Velocity;
}

/// <summary>
/// Emits and moves particles from its <see cref="Settings"/>. The buffers hold a fixed number of
/// particles and are allocated when the settings are set, never while playing. Play and Stop
/// reach the systems on child objects too.
/// </summary>
public sealed class ParticleSystem : Component, IFrameAnimated
{
    private ParticleSettings _settings = new();
    private Particle[] _particles = [];
    private ParticleQuad[] _quads = [];
    private int _alive;
    private bool _playing;
    private bool _stepped;
    private bool _emitting;
    private double _startTime;
    private double _lastTime;
    private float _rateCarry;
    private uint _random = 1;

    public ParticleSettings Settings
    {
        get => _settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _settings = value;
            var capacity = Math.Max(0, value.MaxParticles);
            if (_particles.Length != capacity)
            {
                _particles = new Particle[capacity];
                _quads = new ParticleQuad[capacity];
            }
            _alive = 0;
            _random = (uint)value.Seed | 1;
            if (value.PlayOnEnable && IsActiveAndEnabled && !_playing) Play(false);
        }
    }

    /// <summary>True from Play until emission has ended and the last particle has died.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    public int ParticleCount => _alive;

    /// <summary>Particles are effects of the moment (an attack, a burst): drawn at the full rate.</summary>
    public bool FullRate => _playing || _alive > 0;

    public int Capacity => _particles.Length;

    /// <summary>Seconds since the last Play, in game time.</summary>
    public float Time => _playing ? (float)(SceneObject.Runtime.Time.GameTime - _startTime) : 0f;

    /// <summary>The live particles as world-space quads, as of the last step.</summary>
    public ReadOnlySpan<ParticleQuad> Quads => _quads.AsSpan(0, _alive);

    public ParticleBlend Blend => _settings.Blend;

    /// <summary>Starts emitting from the start of a cycle; particles still alive go on.</summary>
    public void Play(bool withChildren = true)
    {
        SetPlaying(true);
        _emitting = true;
        _startTime = SceneObject.Runtime.Time.GameTime;
        _lastTime = _startTime;
        _rateCarry = 0;
        _firstStep = true;
        if (withChildren) ForEachChildSystem(SceneObject, static s => s.Play(false));
    }

    /// <summary>Stops emitting; the particles alive fade out on their own, or vanish at once with <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
        if (_alive == 0) SetPlaying(false);
        if (withChildren) ForEachChildSystem(SceneObject, clear ? static s => s.Stop(false, true) : static s => s.Stop(false, false));
    }

    public void Clear() => _alive = 0;

    /// <summary>Emits <paramref name="count"/> particles now (as many as there is room for).</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        if (!_playing)
        {
            SetPlaying(true);
            _startTime = SceneObject.Runtime.Time.GameTime;
            _lastTime = _startTime;
        }
        var world = Transform.WorldMatrix;
        for (var i = 0; i < count && _alive < _particles.Length; i++) Spawn(world);
        WriteQuads(world);
    }

    private bool _firstStep;

    public void Animate(float deltaTime)
    {
        if (!_playing) return;
        var now = SceneObject.Runtime.Time.GameTime;
        var dt = (float)(now - _lastTime);
        var world = Transform.WorldMatrix;
        if (_emitting) EmitFor(world, (float)(_lastTime - _startTime), (float)(now - _startTime));
        _firstStep = false;
        _lastTime = now;
        Simulate(dt);
        WriteQuads(world);
        if (!_emitting && _alive == 0) SetPlaying(false);
    }

    // A copy must not share the original's particle buffers: two pooled effects would overwrite each other.
    protected internal override void OnCopied(Component original, TemplateCopy copy)
    {
        var capacity = Math.Max(0, _settings.MaxParticles);
        _particles = new Particle[capacity];
        _quads = new ParticleQuad[capacity];
        _alive = 0;
        _playing = false;
        _emitting = false;
        // The copy is not on the runtime's list yet, whatever the original was.
        _stepped = false;
    }

    protected internal override void OnEnable()
    {
        SceneObject.Runtime.Stage.ParticleSystems.Add(this);
        if (_settings.PlayOnEnable) Play(false);
        else if (_playing)
        {
            // Played while hidden: its time starts when it shows, not as one catch-up of the hidden stretch.
            _startTime = _lastTime = SceneObject.Runtime.Time.GameTime;
            _rateCarry = 0;
            _firstStep = true;
            SetStepped(true);
        }
    }

    protected internal override void OnDisable()
    {
        SceneObject.Runtime.Stage.ParticleSystems.Remove(this);
        // A pooled effect comes back empty.
        _alive = 0;
        _emitting = false;
        SetPlaying(false);
    }

    /// <summary>Only a playing system is stepped, so an idle effect left on stage lets a still frame stay still.</summary>
    private void SetPlaying(bool playing)
    {
        _playing = playing;
        SetStepped(playing && IsActiveAndEnabled);
    }

    private void SetStepped(bool stepped)
    {
        if (stepped == _stepped) return;
        _stepped = stepped;
        if (stepped) SceneObject.Runtime.AddAnimated(this);
        else SceneObject.Runtime.RemoveAnimated(this);
    }

    /// <summary>A burst at the runtime's particle intensity; a burst of any size keeps at least one.</summary>
    private int Scaled(int count)
    {
        var intensity = SceneObject.Runtime.ParticleIntensity;
        return intensity >= 1f || count <= 0 ? count : Math.Max(1, (int)MathF.Round(count * intensity));
    }

    /// <summary>Emission between two moments of the system's own time (seconds since Play).</summary>
    private void EmitFor(Matrix4x4 world, float from, float to)
    {
        var s = _settings;
        var delay = s.StartDelay;
        if (to < delay) return;
        var duration = Math.Max(1e-3f, s.Duration);
        // Bursts: each whose time falls in (from, to] of any cycle; the first step includes time 0.
        var a = from - delay;
        var b = to - delay;
        if (s.Bursts.Count > 0)
        {
            var firstCycle = Math.Max(0, (int)MathF.Floor(Math.Max(0, a) / duration));
            var lastCycle = s.Loop ? (int)MathF.Floor(b / duration) : 0;
            for (var cycle = firstCycle; cycle <= lastCycle; cycle++)
            {
                for (var i = 0; i < s.Bursts.Count; i++)
                {
                    var t = cycle * duration + s.Bursts[i].Time;
                    var after = _firstStep ? t >= a : t > a;
                    if (!after || t > b) continue;
                    var count = Scaled(s.Bursts[i].Count);
                    for (var k = 0; k < count && _alive < _particles.Length; k++) Spawn(world);
                }
            }
        }
        var end = s.Loop ? b : Math.Min(b, duration);
        var start = Math.Max(0, a);
        if (s.Rate > 0 && end > start)
        {
            _rateCarry += (end - start) * s.Rate * SceneObject.Runtime.ParticleIntensity;
            var n = (int)_rateCarry;
            _rateCarry -= n;
            for (var k = 0; k < n && _alive < _particles.Length; k++) Spawn(world);
        }
        if (!s.Loop && b >= duration) _emitting = false;
    }

    private void Simulate(float dt)
    {
        if (dt <= 0) return;
        var s = _settings;
        var gravity = s.Gravity * dt;
        var keep = Math.Max(0, 1 - s.Drag * dt);
        for (var i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle in; order does not matter.
                _particles[i] = _particles[--_alive];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.RotationSpeed * dt;
        }
    }

    private void WriteQuads(Matrix4x4 world)
    {
        var s = _settings;
        var local = s.Space == SimulationSpace.Local;
        // Glows dim with the intensity too, so a calmer effect is also a softer one.
        var glow = s.Blend == ParticleBlend.Additive ? SceneObject.Runtime.ParticleIntensity : 1f;
        for (var i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            var life = p.Lifetime > 0 ? p.Age / p.Lifetime : 1;
            ref var q = ref _quads[i];
            q.Position = local ? Vector3.Transform(p.Position, world) : p.Position;
            q.Size = p.Size * s.SizeAt(life);
            q.Rotation = p.Rotation;
            var c = p.Color * s.ColorAt(life);
            q.Color = glow < 1 ? c with { A = c.A * glow } : c;
            q.Velocity = local ? Vector3.TransformNormal(p.Velocity, world) : p.Velocity;
        }
    }

    private void Spawn(Matrix4x4 world)
    {
        var s = _settings;
        ref var p = ref _particles[_alive++];
        EmitterPoint(s, out var position, out var direction);
        var speed = s.StartSpeed.Pick(Next());
        if (s.Space == SimulationSpace.World)
        {
            position = Vector3.Transform(position, world);
            var d = Vector3.TransformNormal(direction, world);
            direction = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : direction;
        }
        else
        {
            // Local particles are stored unscaled and moved by the whole matrix when drawn.
        }
        p.Position = position;
        p.Velocity = direction * speed;
        p.Age = 0;
        p.Lifetime = Math.Max(1e-3f, s.Lifetime.Pick(Next()));
        p.Size = s.StartSize.Pick(Next());
        p.Rotation = s.StartRotation.Pick(Next());
        p.RotationSpeed = s.RotationSpeed.Pick(Next());
        p.Color = Color.Lerp(s.StartColorA, s.StartColorB, Next());
    }

    /// <summary>A start point and direction in the system's local space; cones open along +z.</summary>
    private void EmitterPoint(ParticleSettings s, out Vector3 position, out Vector3 direction)
    {
        switch (s.Shape)
        {
            case EmitterShape.Sphere:
                direction = OnSphere();
                position = direction * s.Radius * Depth(s.RadiusThickness, 3);
                break;
            case EmitterShape.Cone:
            {
                var angle = Next() * MathF.Tau;
                var r = Depth(s.RadiusThickness, 2);
                var (sin, cos) = MathF.SinCos(angle);
                position = new Vector3(cos * r * s.Radius, sin * r * s.Radius, 0);
                // Directions spread out with distance from the axis, up to the cone's half-angle.
                var spread = MathF.Tan(Math.Clamp(s.Angle, 0, 89) * MathF.PI / 180f) * r;
                direction = Vector3.Normalize(new Vector3(cos * spread, sin * spread, 1));
                break;
            }
            case EmitterShape.Box:
                position = new Vector3((Next() - 0.5f) * s.BoxSize.X, (Next() - 0.5f) * s.BoxSize.Y, (Next() - 0.5f) * s.BoxSize.Z);
                direction = Vector3.UnitZ;
                break;
            default:
                position = Vector3.Zero;
                direction = OnSphere();
                break;
        }
    }

    /// <summary>A fraction of the radius, uniform over the area (2) or volume (3) of the outer <paramref name="thickness"/>.</summary>
    private float Depth(float thickness, int dimensions)
    {
        var inner = 1 - Math.Clamp(thickness, 0, 1);
        var innerPow = dimensions == 3 ? inner * inner * inner : inner * inner;
        var u = innerPow + (1 - innerPow) * Next();
        return dimensions == 3 ? MathF.Cbrt(u) : MathF.Sqrt(u);
    }

    private Vector3 OnSphere()
    {
        var z = Next() * 2 - 1;
        var a = Next() * MathF.Tau;
        var r = MathF.Sqrt(Math.Max(0, 1 - z * z));
        var (sin, cos) = MathF.SinCos(a);
        return new Vector3(r * cos, r * sin, z);
    }

    /// <summary>Uniform in [0, 1): xorshift, so a seed repeats a run exactly.</summary>
    private float Next()
    {
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private static void ForEachChildSystem(SceneObject obj, Action<ParticleSystem> action)
    {
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var components = child.Components;
            for (var c = 0; c < components.Count; c++)
                if (components[c] is ParticleSystem { IsDestroyed: false } system) action(system);
            ForEachChildSystem(child, action);
        }
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public float Rotation;
        public float RotationSpeed;
        public Color Color;
    }
}
