namespace Spindrift.Platform;

public enum ParticleShape { Cone, Sphere }
public enum ParticleSimulationSpace { Local, World }
public enum ParticleBlend { Alpha, Additive }

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float size;
    public Color color;
    // How many of its system's steps the position and velocity have been moved through.
    internal int step;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => lifetime > 0f ? age / lifetime : 1f;
}

/// <summary>Continuous emission of a particle system.</summary>
public sealed class EmissionModule
{
    public bool enabled = true;
    /// <summary>Particles per second while playing.</summary>
    public float rateOverTime = 10f;
}

/// <summary>
/// Camera-facing particles (spray, splashes, smoke) simulated every frame in the engine, so it
/// works without a window too. Particles live in a fixed pool of <see cref="maxParticles"/>
/// (further capped by the quality level's budget); nothing is allocated per frame.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public readonly EmissionModule emission = new();
    /// <summary>Most particles alive at once. Once the system has been enabled its pool holds this
    /// many, so a change (the memory tier a scene sets as it starts) sizes the pool there and then
    /// rather than in the frame that first emits.</summary>
    public int maxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = value;
            if (_poolSized) SizePool();
        }
    }
    private int _maxParticles = 200;
    public Color startColor = Color.white;
    /// <summary>Colour multiplier reached at the end of life (alpha fades toward its alpha).</summary>
    public Color endColor = new(1f, 1f, 1f, 0f);
    public float startSize = 0.5f;
    /// <summary>Size at the end of life as a multiple of the start size.</summary>
    public float endSizeMultiplier = 2f;
    public float startSpeed = 5f;
    public float startLifetime = 1.5f;
    /// <summary>Random variation of speed, size and lifetime (0 none, 1 up to ±100%).</summary>
    public float randomness = 0.3f;
    /// <summary>Multiple of gravity (−9.81 on y) pulling on the particles.</summary>
    public float gravityModifier;
    /// <summary>Share of velocity lost per second to the air.</summary>
    public float drag = 0.5f;
    public ParticleShape shape = ParticleShape.Cone;
    /// <summary>Half-angle of the cone in degrees; see <see cref="emitAlongUp"/> for its axis.</summary>
    public float coneAngle = 20f;
    /// <summary>Cone direction: the object's up (true) or forward (false).</summary>
    public bool emitAlongUp = true;
    public float shapeRadius = 0.2f;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.World;
    public ParticleBlend blend = ParticleBlend.Alpha;
    public Texture2D? texture;
    public bool playOnAwake = true;
    public bool loop = true;
    /// <summary>Seconds one play lasts before a non-looping system stops emitting.</summary>
    public float duration = 5f;

    private Particle[] _pool = [];
    private bool _poolSized;
    private int _count;
    private float _emitDebt;
    private float _playTime;
    private bool _playing;
    private uint _rng;

    // The particles age and die at every step, but are moved only when something reads them (the
    // renderer, every frame it draws): until then each step is noted, in runs of equal steps, and a
    // particle that dies unread is never moved at all. A particle is moved through the steps since
    // its own with the same sums in the same order as at once, so it comes out the same to the bit.
    private const int MaxRuns = 8;
    private readonly StepRun[] _runs = new StepRun[MaxRuns];
    private int _runCount;
    private int _steps;

    private struct StepRun
    {
        public int first, count;
        public float dt, keep;
        public Vector3 g;
    }

    public bool isPlaying => _playing;
    public bool isEmitting => _playing && emission.enabled;
    public int particleCount => _count;

    /// <summary>The live particles (positions in world space, or local when simulating locally).</summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            if (_runCount > 0) CatchUp();
            return new(_pool, 0, _count);
        }
    }

    /// <summary>The limit in force: <see cref="maxParticles"/> capped by the quality level's particle budget.</summary>
    public int EffectiveMaxParticles
    {
        get
        {
            int budget = Engine.Current is { } e ? RenderWorld.For(e).Quality.particleBudget : int.MaxValue;
            return Math.Max(0, Math.Min(maxParticles, budget));
        }
    }

    public override void Awake()
    {
        _rng = ParticleSeeds.Next(gameObject.Engine) | 1u;
        if (playOnAwake) _playing = true;
    }

    public override void OnEnable()
    {
        // The pool is made as the system joins the scene (for a scene's own systems, while it is
        // built), not in the race frame that first emits.
        _poolSized = true;
        SizePool();
        if (gameObject.Engine is { } e) RenderWorld.Join(RenderWorld.For(e).ParticleSystems, this);
    }
    public override void OnDisable() { if (gameObject.Engine is { } e) RenderWorld.For(e).ParticleSystems.Remove(this); }

    public void Play()
    {
        if (!_playing) _playTime = 0f;
        _playing = true;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() { _playing = false; _emitDebt = 0f; }

    public void Stop(bool clear)
    {
        Stop();
        if (clear) Clear();
    }

    public void Clear() { _count = 0; _emitDebt = 0f; _runCount = 0; }

    public void Pause() => _playing = false;

    /// <summary>Emits <paramref name="count"/> particles at once (as many as fit under the limit).</summary>
    public void Emit(int count)
    {
        int limit = EffectiveMaxParticles;
        EnsurePool(limit);
        for (int i = 0; i < count && _count < limit; i++) Spawn();
    }

    public override void Update() => Simulate(Time.deltaTime);

    /// <summary>Advances the particles by <paramref name="dt"/> seconds and emits what the rate owes.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        // Nothing alive and nothing to emit (stopped, or its emission off, as a boat's spray out of the
        // water): only the play's clock runs.
        if (_count == 0 && !(_playing && emission.enabled && emission.rateOverTime > 0f))
        {
            _runCount = 0;
            if (_playing)
            {
                _playTime += dt;
                if (!loop && _playTime >= duration) _playing = false;
                else _emitDebt = 0f;
            }
            return;
        }
        int limit = EffectiveMaxParticles;
        EnsurePool(limit);
        var g = new Vector3(0f, -9.81f * gravityModifier * dt, 0f);
        float keep = MathF.Max(0f, 1f - drag * dt);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _pool[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                _pool[i] = _pool[--_count];
                continue;
            }
            i++;
        }
        NoteStep(dt, keep, g);
        // A budget lowered mid-play trims the oldest excess at once.
        if (_count > limit) _count = limit;

        if (_playing)
        {
            _playTime += dt;
            if (!loop && _playTime >= duration) _playing = false;
            else if (emission.enabled && emission.rateOverTime > 0f)
            {
                _emitDebt += emission.rateOverTime * dt;
                while (_emitDebt >= 1f)
                {
                    _emitDebt -= 1f;
                    if (_count < limit) Spawn();
                }
            }
            else _emitDebt = 0f;
        }
    }

    /// <summary>Adds a step to the runs not yet applied: to the last run when it is the same step.</summary>
    private void NoteStep(float dt, float keep, Vector3 g)
    {
        if (_runCount > 0)
        {
            ref var last = ref _runs[_runCount - 1];
            if (BitConverter.SingleToInt32Bits(last.dt) == BitConverter.SingleToInt32Bits(dt)
                && BitConverter.SingleToInt32Bits(last.keep) == BitConverter.SingleToInt32Bits(keep)
                && BitConverter.SingleToInt32Bits(last.g.Y) == BitConverter.SingleToInt32Bits(g.Y))
            {
                last.count++;
                _steps++;
                return;
            }
        }
        if (_runCount == MaxRuns) CatchUp();
        if (_count == 0) _runCount = 0;
        _runs[_runCount++] = new StepRun { first = _steps, count = 1, dt = dt, keep = keep, g = g };
        _steps++;
    }

    /// <summary>Moves every live particle through the steps it has not been moved through yet.</summary>
    private void CatchUp()
    {
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _pool[i];
            for (int r = 0; r < _runCount; r++)
            {
                ref readonly var run = ref _runs[r];
                int end = run.first + run.count;
                if (p.step >= end) continue;
                float dt = run.dt, keep = run.keep;
                var g = run.g;
                for (int k = Math.Max(p.step, run.first); k < end; k++)
                {
                    p.velocity = p.velocity * keep + g;
                    p.position += p.velocity * dt;
                }
            }
            p.step = _steps;
        }
        _runCount = 0;
    }

    /// <summary>Makes the pool of every particle system in the scene, those on objects not yet shown
    /// as well (a splash, a boat's spray switched on later): once, as the scene is loaded, so the
    /// frame that first shows one allocates nothing.</summary>
    internal static void SizePools(Engine engine)
    {
        var found = new List<ParticleSystem>();
        engine.FindObjectsOfType(found, includeInactive: true);
        for (int i = 0; i < found.Count; i++)
        {
            found[i]._poolSized = true;
            found[i].SizePool();
        }
    }

    /// <summary>The pool to <see cref="maxParticles"/> exactly (a lowered limit gives its memory back).</summary>
    private void SizePool()
    {
        int size = Math.Max(_maxParticles, 8);
        if (_pool.Length == size) return;
        if (_count > size) _count = size;
        Array.Resize(ref _pool, size);
    }

    private void EnsurePool(int limit)
    {
        if (_pool.Length >= limit) return;
        // Straight to the most any quality level allows: a level raised mid-race grows nothing.
        Array.Resize(ref _pool, Math.Max(Math.Max(limit, maxParticles), 8));
    }

    private void Spawn()
    {
        var t = transform;
        Vector3 axis = emitAlongUp ? Vector3.UnitY : -Vector3.UnitZ;
        Vector3 dir, offset;
        if (shape == ParticleShape.Sphere)
        {
            dir = RandomUnit();
            offset = dir * shapeRadius * Rand01();
        }
        else
        {
            float half = coneAngle * MathUtil.Deg2Rad;
            float cosA = 1f - Rand01() * (1f - MathF.Cos(half));
            float sinA = MathF.Sqrt(MathF.Max(0f, 1f - cosA * cosA));
            float phi = Rand01() * MathF.Tau;
            var (u, v) = emitAlongUp ? (Vector3.UnitX, Vector3.UnitZ) : (Vector3.UnitX, Vector3.UnitY);
            dir = axis * cosA + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sinA;
            float r = shapeRadius * MathF.Sqrt(Rand01());
            offset = (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * r;
        }
        float speed = startSpeed * Vary();
        Particle p;
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            p.position = t.TransformPoint(offset);
            p.velocity = t.TransformDirection(dir) * speed;
        }
        else
        {
            p.position = offset;
            p.velocity = dir * speed;
        }
        p.age = 0f;
        p.lifetime = MathF.Max(0.01f, startLifetime * Vary());
        p.size = MathF.Max(0.001f, startSize * Vary());
        p.color = startColor;
        p.step = _steps;
        _pool[_count++] = p;
    }

    /// <summary>Colour of a particle now (fading from start to end colour).</summary>
    public Color ColorOf(in Particle p)
    {
        float t = p.NormalizedAge;
        var end = startColor * endColor;
        return Color.Lerp(p.color, new Color(end.r, end.g, end.b, endColor.a * p.color.a), t);
    }

    /// <summary>Size of a particle now.</summary>
    public float SizeOf(in Particle p) => p.size * (1f + (endSizeMultiplier - 1f) * p.NormalizedAge);

    private float Rand01()
    {
        _rng ^= _rng << 13; _rng ^= _rng >> 17; _rng ^= _rng << 5;
        return (_rng & 0xFFFFFF) / 16777216f;
    }

    private float Vary() => 1f + (Rand01() * 2f - 1f) * Math.Clamp(randomness, 0f, 1f);

    private Vector3 RandomUnit()
    {
        float z = Rand01() * 2f - 1f;
        float a = Rand01() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}

/// <summary>
/// The particle seeds of one engine: each system made takes the next of a sequence that starts from
/// the engine's seed, so a scene's particles come out the same however many engines ran before it.
/// </summary>
internal sealed class ParticleSeeds
{
    private const uint Start = 0x1234567u;
    private uint _last;

    private ParticleSeeds(int engineSeed) => _last = Start ^ (uint)engineSeed;

    public static uint Next(Engine? engine)
    {
        if (engine == null) return Start;
        var seeds = engine.Services.GetOrAdd(engine, static e => new ParticleSeeds(e.Options.Seed));
        seeds._last = seeds._last * 1664525u + 1013904223u;
        return seeds._last;
    }
}
