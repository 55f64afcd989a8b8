using System.Numerics;

namespace Engine;

/// <summary>
/// Emits and moves particles; the world steps every system in its tween stage. A cycle lasts
/// <see cref="Duration"/> seconds: bursts fire at their times within it and
/// <see cref="EmissionRate"/> emits continuously; a looping system starts a new cycle, otherwise it
/// stops emitting and lives until its last particle dies. The renderer draws each particle as a
/// camera-facing <see cref="Sprite"/> (a soft dot when none) of its size and colour; a system
/// under a canvas simulates in canvas units and is drawn with the screen UI.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private Particle[] _particles = new Particle[64];
    private int _count;
    private int _maxParticles = 1000;
    private float _cycleTime;
    private float _emitDebt;
    private readonly HashSet<ParticleBurst> _firedThisCycle = new();
    private Random? _seeded;

    // Taken from the world's effects stream at first use, unless Seed chose one.
    private Random Rng => _seeded ??= new Random(World.Random.NextEffectSeed());

    public float Duration { get; set; } = 1f;

    public bool Looping { get; set; }

    public bool PlayOnStart { get; set; }

    public FloatRange StartLifetime { get; set; } = new(0.6f, 1f);

    public FloatRange StartSpeed { get; set; } = new(2f, 4f);

    public FloatRange StartSize { get; set; } = new(0.1f, 0.2f);

    /// <summary>Start colours are blended at random between these two.</summary>
    public Color StartColor { get; set; } = Color.White;

    public Color StartColorAlt { get; set; } = Color.White;

    /// <summary>Start rotation about Z in degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Spin about Z in degrees per second.</summary>
    public FloatRange StartSpin { get; set; } = 0f;

    /// <summary>Acceleration in simulation units per second squared (for example (0, -9.81, 0)).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Share of speed lost per second (0 none).</summary>
    public float Drag { get; set; }

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; }

    public List<ParticleBurst> Bursts { get; } = new();

    /// <summary>Multiplies the start colour over each particle's life; none keeps it.</summary>
    public ColorGradient? ColorOverLife { get; set; }

    /// <summary>Size multiplier at the end of life (blended linearly from 1).</summary>
    public float EndSizeFactor { get; set; } = 1f;

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;

    public float ShapeRadius { get; set; } = 0.1f;

    public float ConeAngle { get; set; } = 25f;

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    public bool UsesUnscaledTime { get; set; }

    public Sprite? Sprite { get; set; }

    /// <summary>At most this many live particles; more are not emitted.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(0, value);
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Playing or with particles still alive.</summary>
    public bool IsAlive => IsPlaying || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _cycleTime;

    /// <summary>Takes the seed of the system's own numbers and the room for its bursts now, so that its first play makes nothing.</summary>
    public void Prepare()
    {
        _ = Rng;
        _firedThisCycle.EnsureCapacity(Bursts.Count);
    }

    /// <summary>Makes emission repeatable.</summary>
    public void Seed(int seed) => _seeded = new Random(seed);

    /// <summary>Starts a new cycle (bursts fire again); live particles carry on.</summary>
    public void Play()
    {
        IsPlaying = true;
        _cycleTime = 0;
        _emitDebt = 0;
        _firedThisCycle.Clear();
        FireBursts(0f, inclusiveStart: true);
    }

    /// <summary>Stops emitting; live particles fade out on their own unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    public void Emit(int count)
    {
        for (var i = 0; i < count && _count < _maxParticles; i++) Spawn();
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/> (as many as fit) and returns how many were copied.</summary>
    public int ReadParticles(Span<Particle> buffer)
    {
        var n = Math.Min(buffer.Length, _count);
        _particles.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    public int ReadParticles(Particle[] buffer) => ReadParticles(buffer.AsSpan());

    /// <summary>Replaces the live particles with the given ones (clipped to <see cref="MaxParticles"/>); particles with no life left die at once.</summary>
    public void WriteParticles(ReadOnlySpan<Particle> particles)
    {
        var n = Math.Min(particles.Length, _maxParticles);
        EnsureCapacity(n);
        particles[..n].CopyTo(_particles);
        _count = n;
        RemoveDead();
    }

    public void WriteParticles(Particle[] buffer, int count) => WriteParticles(buffer.AsSpan(0, Math.Clamp(count, 0, buffer.Length)));

    /// <summary>The colour a particle is drawn with now.</summary>
    public Color ColorOf(in Particle p)
    {
        if (ColorOverLife == null) return p.StartColor;
        var g = ColorOverLife.Evaluate(p.Age01);
        return new Color(p.StartColor.R * g.R, p.StartColor.G * g.G, p.StartColor.B * g.B, p.StartColor.A * g.A);
    }

    public float SizeOf(in Particle p) => p.StartSize * (1f + (EndSizeFactor - 1f) * p.Age01);

    /// <summary>
    /// A particle's position in world space. A system on a UI rectangle lives in canvas space: its
    /// local space is the rectangle's own (origin at the pivot) and its "world" is the canvas.
    /// </summary>
    public Vector3 WorldPositionOf(in Particle p) =>
        SimulationSpace == SimulationSpace.Local ? LocalToWorldPoint(p.Position) : p.Position;

    internal void Step(float scaledDt, float unscaledDt)
    {
        var dt = UsesUnscaledTime ? unscaledDt : scaledDt;
        if (dt <= 0) return;
        Simulate(dt);
        if (IsPlaying) Emission(dt);
    }

    protected internal override void OnCreate() => World.PresentationRegistry.ParticleSystems.Add(this);

    protected internal override void OnStart()
    {
        if (PlayOnStart && !IsPlaying) Play();
    }

    protected internal override void OnDestroyed() => World.PresentationRegistry.ParticleSystems.Remove(this);

    private void Simulate(float dt)
    {
        var damping = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.RemainingLifetime -= dt;
            p.Velocity = (p.Velocity + Gravity * dt) * damping;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
        }
        RemoveDead();
    }

    private void Emission(float dt)
    {
        var start = _cycleTime;
        _cycleTime += dt;
        FireBursts(start, inclusiveStart: false);
        if (EmissionRate > 0)
        {
            _emitDebt += EmissionRate * dt;
            var n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
        }
        if (_cycleTime < Duration) return;
        if (Looping)
        {
            _cycleTime -= Math.Max(Duration, 1e-3f);
            _firedThisCycle.Clear();
            FireBursts(0f, inclusiveStart: true);
        }
        else
        {
            IsPlaying = false;
        }
    }

    private void FireBursts(float from, bool inclusiveStart)
    {
        foreach (var burst in Bursts)
        {
            if (_firedThisCycle.Contains(burst)) continue;
            var due = inclusiveStart ? burst.Time <= _cycleTime : burst.Time > from && burst.Time <= _cycleTime;
            if (!due) continue;
            _firedThisCycle.Add(burst);
            Emit(burst.Count);
        }
    }

    private void Spawn()
    {
        EnsureCapacity(_count + 1);
        var (offset, direction) = ShapePoint();
        var lifetime = Math.Max(0.01f, StartLifetime.Pick(Rng));
        var p = new Particle
        {
            Position = offset,
            Velocity = direction * StartSpeed.Pick(Rng),
            Rotation = new Vector3(0, 0, StartRotation.Pick(Rng)),
            AngularVelocity = new Vector3(0, 0, StartSpin.Pick(Rng)),
            StartSize = StartSize.Pick(Rng),
            StartColor = Color.Lerp(StartColor, StartColorAlt, (float)Rng.NextDouble()),
            StartLifetime = lifetime,
            RemainingLifetime = lifetime,
        };
        if (SimulationSpace == SimulationSpace.World)
        {
            p.Position = LocalToWorldPoint(offset);
            p.Velocity = LocalToWorldPoint(p.Velocity) - LocalToWorldPoint(Vector3.Zero);
        }
        _particles[_count++] = p;
    }

    private Vector3 LocalToWorldPoint(Vector3 local)
    {
        if (GetComponent<RectTransform>() is not { } rect) return Transform.TransformPoint(local);
        var canvas = Vector2.Transform(new Vector2(local.X, local.Y), rect.LocalToCanvas);
        return new Vector3(canvas, local.Z);
    }

    private (Vector3 Offset, Vector3 Direction) ShapePoint()
    {
        switch (Shape)
        {
            case ParticleShape.Point:
                return (Vector3.Zero, RandomDirection());
            case ParticleShape.Cone:
            {
                var spread = ConeAngle * MathF.PI / 180f * MathF.Sqrt((float)Rng.NextDouble());
                var around = (float)(Rng.NextDouble() * 2 * Math.PI);
                return (Vector3.Zero, new Vector3(MathF.Sin(spread) * MathF.Cos(around), MathF.Cos(spread), MathF.Sin(spread) * MathF.Sin(around)));
            }
            case ParticleShape.Circle:
            {
                var a = (float)(Rng.NextDouble() * 2 * Math.PI);
                var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                return (dir * ShapeRadius * MathF.Sqrt((float)Rng.NextDouble()), dir);
            }
            default:
            {
                var dir = RandomDirection();
                if (Shape == ParticleShape.Hemisphere) dir.Y = MathF.Abs(dir.Y);
                return (dir * ShapeRadius * MathF.Cbrt((float)Rng.NextDouble()), dir);
            }
        }
    }

    private Vector3 RandomDirection()
    {
        var z = (float)(Rng.NextDouble() * 2 - 1);
        var a = (float)(Rng.NextDouble() * 2 * Math.PI);
        var r = MathF.Sqrt(1 - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private void RemoveDead()
    {
        // Swap-remove: order of particles carries no meaning.
        for (var i = 0; i < _count;)
        {
            if (_particles[i].RemainingLifetime > 0) i++;
            else _particles[i] = _particles[--_count];
        }
    }

    private void EnsureCapacity(int n)
    {
        if (_particles.Length >= n) return;
        Array.Resize(ref _particles, Math.Max(n, _particles.Length * 2));
    }
}
