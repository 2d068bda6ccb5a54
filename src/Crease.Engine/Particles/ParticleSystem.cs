using System.Buffers;
using System.Numerics;
using Crease.Engine.Mathematics;

namespace Crease.Engine.Particles;

/// <summary>
/// Emits and moves particles that the renderer draws as camera-facing squares: the steam under the lifted iron
/// (a looping cone) and the bursts of a pick-up or an unlock (a few hundred particles at once from a sphere).
/// </summary>
/// <remarks>
/// <para>
/// The simulation runs in the engine, in <see cref="LateUpdate"/> (after tweens, so an emitter that is carried
/// along emits from where it ends the frame), by the scene clock's scaled frame time: the same steps give the
/// same particles. Random draws come from the scene's <see cref="RandomSource"/> service when there is one,
/// else from a source of this system seeded with <see cref="FixedSeed"/>.
/// </para>
/// <para>
/// Particles live in a buffer of <see cref="MaxParticles"/> entries allocated once; emission beyond it is
/// dropped, and a dead particle's slot is refilled by the last live one, so the order is not the birth order.
/// Nothing is allocated per frame.
/// </para>
/// <para>
/// Playing: <see cref="Play"/> starts the system's clock at 0 (bursts at time 0 fire in that frame's step);
/// while emitting it emits <see cref="EmissionRate"/> particles a second and each burst when its time comes,
/// every loop. A looping system emits until <see cref="Stop"/>; a non-looping one stops emitting after
/// <see cref="Duration"/> and stops playing when its last particle dies. <see cref="Stop"/> ends emission at
/// once and leaves the particles to live out their lives. With <see cref="PlayOnAwake"/> the system plays each
/// time it becomes active and enabled; it stops and clears when it stops being so.
/// </para>
/// </remarks>
public sealed class ParticleSystem : Component
{
    /// <summary>The seed of a system's own random source, used when the scene has no <see cref="RandomSource"/> service.</summary>
    public const int FixedSeed = 0x5EED;

    /// <summary>The shortest <see cref="Duration"/>, in seconds.</summary>
    public const float MinDuration = 0.05f;

    // A pool of the engine's own: the shared one drops idle arrays on collections, so effects made all
    // through play would allocate their buffers again.
    private static readonly ArrayPool<Particle> BufferPool = ArrayPool<Particle>.Create(1 << 20, 256);

    private Particle[] _particles = [];
    private int _count;
    private int _maxParticles = 1000;
    private float _duration = 5f;
    private float _emissionRate = 10f;
    private float _shapeRadius = 1f;
    private float _shapeAngle = 25f;
    private float _time;
    private float _emitDebt;
    private bool _playing;
    private bool _emitting;
    private RandomSource? _random;

    /// <summary>Length of one cycle of emission, in seconds (at least <see cref="MinDuration"/>).</summary>
    public float Duration
    {
        get => _duration;
        set
        {
            if (!(value >= MinDuration) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"A duration is at least {MinDuration} s.");
            }

            _duration = value;
        }
    }

    /// <summary>Whether emission starts over after each <see cref="Duration"/>.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Whether the system plays by itself each time it becomes active and enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds a new particle lives, drawn per particle.</summary>
    public ParticleRange StartLifetime { get; set; } = 5f;

    /// <summary>Speed of a new particle along its emission direction, in units per second.</summary>
    public ParticleRange StartSpeed { get; set; } = 5f;

    /// <summary>Size of a new particle, in units.</summary>
    public ParticleRange StartSize { get; set; } = 1f;

    /// <summary>Colour of a new particle.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>
    /// Acceleration of every particle along world axes, in world units per second squared (upwards for rising
    /// steam), whatever the simulation space.
    /// </summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Particles emitted per second while emitting (fractions carry over to later frames).</summary>
    public float EmissionRate
    {
        get => _emissionRate;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "An emission rate is a finite number of particles a second, 0 or more.");
            }

            _emissionRate = value;
        }
    }

    /// <summary>Bursts, each emitted once per cycle when the system's time reaches it.</summary>
    public List<ParticleBurst> Bursts { get; } = [];

    /// <summary>The emitter's shape.</summary>
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Radius of the cone's disc or of the sphere, in local units.</summary>
    public float ShapeRadius
    {
        get => _shapeRadius;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A radius is 0 or more.");
            }

            _shapeRadius = value;
        }
    }

    /// <summary>The cone's spread at the rim, in degrees from its axis, from 0 (a cylinder) to below 90.</summary>
    public float ShapeAngle
    {
        get => _shapeAngle;
        set
        {
            if (!(value >= 0f && value < 90f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A cone angle is from 0 to below 90 degrees.");
            }

            _shapeAngle = value;
        }
    }

    /// <summary>The space particles move in once emitted.</summary>
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.Local;

    /// <summary>The most particles alive at once; lowering it drops the excess.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _maxParticles = value;
            _count = Math.Min(_count, value);
        }
    }

    /// <summary>Size factor at birth (size over lifetime runs from this to <see cref="SizeOverLifetimeEnd"/>).</summary>
    public float SizeOverLifetimeStart { get; set; } = 1f;

    /// <summary>Size factor at death.</summary>
    public float SizeOverLifetimeEnd { get; set; } = 1f;

    /// <summary>
    /// The tint a particle's colour reaches at death, blended from white at birth: (1, 1, 1, 0) fades particles
    /// out; white (the default) keeps the colour.
    /// </summary>
    public Color ColorOverLifetimeEnd { get; set; } = Color.White;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or, without looping, until emission has ended and the last particle died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>True while the system emits particles.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Seconds into the current cycle.</summary>
    public float PlaybackTime => _time;

    /// <summary>The number of live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles, for the renderer; positions are in world or local space as <see cref="SimulationSpace"/> says.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Starts playing from time 0, unless already playing; live particles stay.</summary>
    public void Play()
    {
        if (_playing && _emitting)
        {
            return;
        }

        _time = 0f;
        _emitDebt = 0f;
        _playing = true;
        _emitting = true;
    }

    /// <summary>Stops emitting now; the particles alive live out their lives.</summary>
    public void Stop()
    {
        _playing = false;
        _emitting = false;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not (as many as fit in the buffer).</summary>
    public void Emit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        count = Math.Min(count, _maxParticles - _count);
        if (count <= 0)
        {
            return;
        }

        if (_particles.Length < _maxParticles)
        {
            Grow();
        }

        RandomSource random = _random ??= Scene.GetService<RandomSource>() ?? new RandomSource(FixedSeed);
        bool world = SimulationSpace == ParticleSimulationSpace.World;
        Matrix4x4 toWorld = world ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        Quaternion rotation = world ? Transform.Rotation : Quaternion.Identity;
        for (int i = 0; i < count; i++)
        {
            float lifetime = StartLifetime.Evaluate(random.Value);
            float speed = StartSpeed.Evaluate(random.Value);
            float size = StartSize.Evaluate(random.Value);
            SampleShape(random, out Vector3 position, out Vector3 direction);
            if (!(lifetime > 0f))
            {
                continue;
            }

            ref Particle p = ref _particles[_count++];
            p.Position = world ? Vector3.Transform(position, toWorld) : position;
            p.Velocity = (world ? Vector3.Transform(direction, rotation) : direction) * speed;
            p.StartSize = size;
            p.StartColor = StartColor;
            p.Age = 0f;
            p.Lifetime = lifetime;
            Refresh(ref p);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        Stop();
        Clear();
    }

    /// <inheritdoc/>
    protected internal override void LateUpdate() => Simulate(Time.DeltaTime);

    /// <summary>
    /// Puts <paramref name="count"/> buffers for systems of <paramref name="maxParticles"/> particles into the
    /// pool that systems take their buffers from, so that as many such effects playing at once in play
    /// allocate nothing, the first time too. Call it while content loads.
    /// </summary>
    public static void ReserveBuffers(int maxParticles, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxParticles);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (maxParticles == 0 || count == 0)
        {
            return;
        }

        var buffers = new Particle[count][];
        for (int i = 0; i < count; i++)
        {
            buffers[i] = BufferPool.Rent(maxParticles);
        }

        for (int i = 0; i < count; i++)
        {
            BufferPool.Return(buffers[i]);
        }
    }

    /// <summary>Hands the particle buffer back to the pool: the next system to emit reuses it.</summary>
    protected internal override void OnDestroy()
    {
        if (_particles.Length > 0)
        {
            BufferPool.Return(_particles);
        }

        _particles = [];
        _count = 0;
    }

    internal void Simulate(float deltaTime)
    {
        if (_count > 0)
        {
            Move(deltaTime);
        }

        if (_emitting)
        {
            Advance(deltaTime);
        }

        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
        }
    }

    private void Move(float dt)
    {
        Vector3 gravity = Gravity;
        if (SimulationSpace == ParticleSimulationSpace.Local && gravity != Vector3.Zero)
        {
            // Local particles are drawn through the object's rotation and scale: undo both.
            Vector3 local = Transform.InverseTransformDirection(gravity);
            Vector3 scale = Transform.LossyScale;
            gravity = new Vector3(Unscale(local.X, scale.X), Unscale(local.Y, scale.Y), Unscale(local.Z, scale.Z));
        }

        Vector3 dv = gravity * dt;
        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity += dv;
            p.Position += p.Velocity * dt;
            Refresh(ref p);
            i++;
        }
    }

    // Effects are built and thrown away all through play (a pick-up's burst, say): buffers come from a
    // pool and go back to it when the system is destroyed, so that a new effect's first emission allocates
    // nothing in steady play. A rented buffer may be longer than needed; only MaxParticles of it are used.
    private void Grow()
    {
        Particle[] grown = BufferPool.Rent(_maxParticles);
        _particles.AsSpan(0, _count).CopyTo(grown);
        if (_particles.Length > 0)
        {
            BufferPool.Return(_particles);
        }

        _particles = grown;
    }

    private static float Unscale(float value, float scale) => scale == 0f ? 0f : value / scale;

    private void Advance(float dt)
    {
        float t0 = _time;
        float t1 = t0 + dt;
        int burst = 0;
        if (Looping)
        {
            _emitDebt += _emissionRate * dt;
            while (t1 >= _duration)
            {
                burst += BurstsIn(t0, _duration);
                t0 = 0f;
                t1 -= _duration;
            }

            burst += BurstsIn(t0, t1);
            _time = t1;
        }
        else
        {
            float end = MathF.Min(t1, _duration);
            _emitDebt += _emissionRate * (end - t0);
            burst += BurstsIn(t0, end);
            _time = end;
            if (t1 >= _duration)
            {
                _emitting = false;
            }
        }

        int steady = (int)_emitDebt;
        _emitDebt -= steady;
        Emit(burst + steady);
    }

    // Particles of the bursts whose time lies in [from, to).
    private int BurstsIn(float from, float to)
    {
        int n = 0;
        for (int i = 0; i < Bursts.Count; i++)
        {
            ParticleBurst b = Bursts[i];
            if (b.Time >= from && b.Time < to && b.Count > 0)
            {
                n += b.Count;
            }
        }

        return n;
    }

    private void SampleShape(RandomSource random, out Vector3 position, out Vector3 direction)
    {
        if (Shape == ParticleShape.Sphere)
        {
            float z = (random.Value * 2f) - 1f;
            float phi = random.Value * 2f * MathF.PI;
            float s = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
            direction = new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
            position = direction * (_shapeRadius * MathF.Cbrt(random.Value));
            return;
        }

        // Uniform over the disc; the spread grows with the distance from the axis.
        float r = MathF.Sqrt(random.Value);
        float angle = random.Value * 2f * MathF.PI;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        position = new Vector3(cos * r * _shapeRadius, sin * r * _shapeRadius, 0f);
        float tilt = r * _shapeAngle * (MathF.PI / 180f);
        direction = new Vector3(cos * MathF.Sin(tilt), sin * MathF.Sin(tilt), MathF.Cos(tilt));
    }

    private void Refresh(ref Particle p)
    {
        float t = p.NormalizedAge;
        p.Size = p.StartSize * (SizeOverLifetimeStart + ((SizeOverLifetimeEnd - SizeOverLifetimeStart) * t));
        p.Color = p.StartColor * Color.LerpUnclamped(Color.White, ColorOverLifetimeEnd, t);
    }
}
