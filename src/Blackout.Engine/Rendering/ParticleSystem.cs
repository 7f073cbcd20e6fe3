using System.Numerics;

namespace Blackout.Engine.Rendering;

/// <summary>
/// Emits and simulates particles on the engine side, in <see cref="Behaviour.Update"/>, so a headless
/// run produces the same particles. While playing it emits <see cref="EmissionRate"/> particles a
/// second (for <see cref="Duration"/> seconds unless it loops) plus <see cref="Burst"/> at each
/// <see cref="Play"/>, from its object's position into a cone around <see cref="Direction"/>.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] _particles = [];
    private int _count;
    private float _cycleTime;
    private float _emitDebt;
    private uint _rng;

    /// <summary>Starts playing when enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Emits for ever instead of for <see cref="Duration"/> seconds.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Seconds of emission per play when not looping.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once at each play.</summary>
    public int Burst { get; set; }

    /// <summary>Seconds each particle lives.</summary>
    public float StartLifetime { get; set; } = 1f;

    /// <summary>Initial speed in world units per second.</summary>
    public float StartSpeed { get; set; } = 1f;

    /// <summary>Initial size in world units.</summary>
    public float StartSize { get; set; } = 0.1f;

    /// <summary>Relative random spread of lifetime, speed and size, in [0, 1].</summary>
    public float Variation { get; set; } = 0.3f;

    /// <summary>Size at the end of life as a factor of the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>Colour at emission.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of life; the start colour made transparent by default.</summary>
    public Color? EndColor { get; set; }

    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Fraction of velocity lost per second (air drag).</summary>
    public float Drag { get; set; }

    /// <summary>Emission direction in the object's local space.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of the emission cone in degrees.</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Radius of the sphere particles start in.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Most particles alive at once; further emission is dropped.</summary>
    public int MaxParticles { get; set; } = 256;

    /// <summary>Seed of the system's own random sequence (the game's random state is not touched).</summary>
    public int Seed { get; set; } = 1;

    /// <summary>How the particles are drawn.</summary>
    public ParticleSystemRenderer Renderer { get; } = new();

    /// <summary>True while emitting; a non-looping system stops once its duration is over and its particles are gone.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while playing or while particles are still alive.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Colour of a particle at its age.</summary>
    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor ?? StartColor.WithAlpha(0), p.NormalizedAge);

    /// <summary>Size of a particle at its age.</summary>
    public float SizeAt(in Particle p) => p.StartSize * MathUtil.Lerp(1f, EndSizeFactor, p.NormalizedAge);

    /// <summary>Starts (or restarts) a cycle: emits the burst and then at the emission rate.</summary>
    public void Play()
    {
        if (_rng == 0) _rng = (uint)Seed * 2654435761u | 1u;
        IsPlaying = true;
        _cycleTime = 0;
        _emitDebt = 0;
        Emit(Burst);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        if (_rng == 0) _rng = (uint)Seed * 2654435761u | 1u;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var axis = Direction.LengthSquared() > 0 ? Vector3.Normalize(Vector3.Transform(Direction, rotation)) : Vector3.UnitY;
        for (var i = 0; i < count && _count < MaxParticles; i++)
        {
            if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, Math.Max(16, _count * 2)));
            ref var p = ref _particles[_count++];
            p.Position = origin + (ShapeRadius > 0 ? InsideUnitSphere() * ShapeRadius : Vector3.Zero);
            p.Velocity = InCone(axis, SpreadAngle) * StartSpeed * Vary();
            p.Age = 0;
            p.Lifetime = Math.Max(0.01f, StartLifetime * Vary());
            p.StartSize = StartSize * Vary();
        }
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds (Update calls it with the frame time).</summary>
    public void Simulate(float dt)
    {
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i--] = _particles[--_count];
                continue;
            }
            p.Velocity += Gravity * dt;
            if (Drag > 0) p.Velocity *= MathF.Max(0, 1 - Drag * dt);
            p.Position += p.Velocity * dt;
        }

        if (!IsPlaying) return;
        var emitting = Loop || _cycleTime < Duration;
        var window = Loop ? dt : Math.Max(0, Math.Min(dt, Duration - _cycleTime));
        _cycleTime += dt;
        if (emitting && EmissionRate > 0)
        {
            _emitDebt += EmissionRate * window;
            var n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
        }
        if (!Loop && _cycleTime >= Duration && _count == 0) IsPlaying = false;
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        RenderWorld.Current.Add(this);
        if (PlayOnAwake && !IsPlaying) Play();
    }

    /// <inheritdoc />
    protected override void OnDisable() => RenderWorld.Current.Remove(this);

    /// <inheritdoc />
    protected override void Update() => Simulate(Time.DeltaTime);

    private float Vary() => 1f + (Next01() * 2 - 1) * Math.Clamp(Variation, 0, 1);

    private float Next01()
    {
        // xorshift32: cheap and private to this system.
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng >> 8) / 16777216f;
    }

    private Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Next01() * 2 - 1, Next01() * 2 - 1, Next01() * 2 - 1);
            if (v.LengthSquared() <= 1) return v;
        }
    }

    private Vector3 InCone(Vector3 axis, float halfAngleDegrees)
    {
        var cosMax = MathF.Cos(Math.Clamp(halfAngleDegrees, 0, 180) * MathUtil.Deg2Rad);
        var cos = 1 - Next01() * (1 - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
        var phi = Next01() * MathF.Tau;
        var helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        return axis * cos + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sin;
    }
}
