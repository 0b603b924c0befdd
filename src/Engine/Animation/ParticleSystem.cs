namespace Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;
    public float Size;
    public float Age;
    public float Lifetime;
    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Life01 => Lifetime <= 0 ? 1 : Age / Lifetime;
}

/// <summary>A burst of particles at a time of the system's cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Small bursts of camera-facing quads (muzzle flashes, dust, sparks). Particles leave the
/// object's position along its forward axis, spread in a cone, fall with gravity, fade from the
/// start colour to the end colour and die after their lifetime; they live in world space, so
/// moving the emitter does not drag them. Runs on scaled time after the frame calls.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    [NonSerialized] private Particle[] _particles = [];
    [NonSerialized] private int _count;
    [NonSerialized] private bool _playing;
    [NonSerialized] private float _cycle, _emitDebt;
    [NonSerialized] private int _nextBurst;

    public int MaxParticles { get; set; } = 64;
    public float StartLifetime { get; set; } = 0.5f;
    /// <summary>Random spread of the lifetime, ± this fraction.</summary>
    public float LifetimeJitter { get; set; } = 0.2f;
    public float StartSpeed { get; set; } = 2f;
    public float SpeedJitter { get; set; } = 0.3f;
    public float StartSize { get; set; } = 0.05f;
    public float EndSize { get; set; } = 0.05f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    /// <summary>Multiplier of the physics gravity (0: particles fly straight).</summary>
    public float GravityModifier { get; set; }
    /// <summary>Half-angle of the emission cone around forward, degrees (180: every direction).</summary>
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Particles start anywhere inside a sphere of this radius.</summary>
    public float ShapeRadius { get; set; }
    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime { get; set; }
    public List<ParticleBurst> Bursts { get; set; } = new();
    /// <summary>Seconds of one cycle; bursts are timed within it.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnEnable { get; set; }
    /// <summary>Lit by the scene's lights (false: drawn at full colour, as flashes are).</summary>
    public bool Lit { get; set; } = true;
    public Material? Material { get; set; }

    public bool IsPlaying => _playing;
    /// <summary>Playing or still showing particles.</summary>
    public bool IsRunning => _playing || _count > 0;
    public int ParticleCount => _count;
    /// <summary>The live particles, for the renderer.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts a cycle from its beginning (bursts at time 0 fire at once).</summary>
    public void Play()
    {
        _playing = true;
        _cycle = 0;
        _emitDebt = 0;
        _nextBurst = 0;
        if (IsActiveAndEnabled) AnimationSystem.Get()?.Register(this);
        FireBursts();
    }

    /// <summary>Stops emitting; living particles finish unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) _count = 0;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        if (_particles.Length < MaxParticles) Array.Resize(ref _particles, MaxParticles);
        var t = Transform;
        var origin = t.Position;
        var rot = t.Rotation;
        var rng = EngineHost.Current.Random;
        float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0, 180) * Mathx.Deg2Rad);
        for (int i = 0; i < n && _count < MaxParticles; i++)
        {
            // Uniform direction inside the cone around +z.
            float z = cosMax + (1 - cosMax) * rng.Value();
            float phi = rng.Value01Exclusive() * MathF.Tau;
            float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
            var dir = Vector3.Transform(new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z), rot);
            float speed = StartSpeed * (1 + SpeedJitter * rng.Range(-1f, 1f));
            float life = StartLifetime * (1 + LifetimeJitter * rng.Range(-1f, 1f));
            var at = ShapeRadius > 0 ? origin + rng.InsideUnitSphere() * ShapeRadius : origin;
            _particles[_count++] = new Particle { Position = at, Velocity = dir * speed, Color = StartColor, Size = StartSize, Age = 0, Lifetime = MathF.Max(1e-3f, life) };
        }
        if (IsActiveAndEnabled) AnimationSystem.Get()?.Register(this);
    }

    protected override void OnEnable()
    {
        AnimationSystem.Get()?.Register(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        AnimationSystem.Get()?.Unregister(this);
        _playing = false;
        _count = 0;
    }

    private void FireBursts()
    {
        var bursts = Bursts;
        while (_nextBurst < bursts.Count && bursts[_nextBurst].Time <= _cycle)
        {
            Emit(bursts[_nextBurst].Count);
            _nextBurst++;
        }
    }

    /// <summary>One simulation step; false when the system has nothing left to do.</summary>
    internal bool Advance(float dt)
    {
        if (dt > 0 && _count > 0)
        {
            var g = Physics.Gravity * GravityModifier * dt;
            int w = 0;
            for (int i = 0; i < _count; i++)
            {
                var p = _particles[i];
                p.Age += dt;
                if (p.Age >= p.Lifetime) continue;
                p.Velocity += g;
                p.Position += p.Velocity * dt;
                float k = p.Age / p.Lifetime;
                p.Color = Color.Lerp(StartColor, EndColor, k);
                p.Size = StartSize + (EndSize - StartSize) * k;
                _particles[w++] = p;
            }
            _count = w;
        }
        if (_playing)
        {
            _cycle += dt;
            if (RateOverTime > 0)
            {
                _emitDebt += RateOverTime * dt;
                int n = (int)_emitDebt;
                _emitDebt -= n;
                Emit(n);
            }
            FireBursts();
            if (_cycle >= Duration)
            {
                if (Looping) { _cycle -= Duration; _nextBurst = 0; FireBursts(); }
                else _playing = false;
            }
        }
        return IsRunning;
    }
}
