using System.Numerics;
using Tavrin.Platform.Rendering;

namespace Tavrin.Platform.Particles;

/// <summary>
/// Emits and moves simple particles: a steady rate and timed bursts over a cycle of given duration, a random
/// lifetime, speed and direction in a cone, gravity, and size and colour going from a start to an end value
/// over each particle's life. The UI renderer asks it for draw commands in hierarchy order.
/// </summary>
public sealed class ParticleSystem : Component
{
    // Emission.
    public bool playOnAwake = true;
    public bool looping = true;
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 5f;
    public float rateOverTime = 10f;
    public ParticleBurst[] bursts = Array.Empty<ParticleBurst>();
    public int maxParticles = 100;

    // Each particle.
    public float startLifetimeMin = 1f, startLifetimeMax = 1f;
    /// <summary>Canvas units per second.</summary>
    public float startSpeedMin = 100f, startSpeedMax = 100f;
    /// <summary>Degrees of the middle of the emission cone, counter-clockwise from the right (90 = up).</summary>
    public float direction = 90f;
    /// <summary>Full width of the cone in degrees (360 = every way).</summary>
    public float spread = 30f;
    /// <summary>Canvas units.</summary>
    public float startSizeMin = 10f, startSizeMax = 10f;
    /// <summary>Size factors at the start and the end of a particle's life.</summary>
    public float sizeOverLifeStart = 1f, sizeOverLifeEnd = 1f;
    public Color startColor = Color.White, endColor = Color.White;
    /// <summary>Canvas units per second squared, pulling down.</summary>
    public float gravity;
    public string? sprite;

    // Simulation and drawing.
    public ParticleSpace space = ParticleSpace.Local;
    public bool useRealTime;
    /// <summary>Draw order among the particle systems and images of the same canvas.</summary>
    public int sortingOrder;

    struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Lifetime, Size;
    }

    Particle[] particles = Array.Empty<Particle>();
    int count;
    float cycleTime, emitCarry;
    bool playing, emitting, paused;
    int nextBurst;
    Random random = new();

    public int ParticleCount => count;
    /// <summary>Played and not yet finished (a non-looping system finishes when its cycle ended and its particles died).</summary>
    public bool IsPlaying => playing && !paused;
    public bool IsPaused => paused;
    /// <summary>Still making new particles.</summary>
    public bool IsEmitting => playing && emitting && !paused;
    /// <summary>Emitting or with particles left.</summary>
    public bool IsAlive => IsEmitting || count > 0;
    public float Duration => duration;
    /// <summary>The longest lifetime a particle can get.</summary>
    public float StartLifetime => MathF.Max(startLifetimeMin, startLifetimeMax);
    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => cycleTime;

    /// <summary>Fixes the random sequence (tests and tools).</summary>
    public void SetSeed(int seed) => random = new Random(seed);

    /// <summary>A system that plays on awake starts afresh each time its object comes on.</summary>
    protected internal override void OnEnable()
    {
        if (!playOnAwake) return;
        Clear();
        paused = false;
        emitting = false;
        Play();
    }

    /// <summary>Starts emitting from the beginning of the cycle; after a pause, goes on where it was.</summary>
    public void Play()
    {
        if (paused) { paused = false; return; }
        if (playing && emitting) return;
        playing = true;
        emitting = true;
        cycleTime = 0f;
        emitCarry = 0f;
        nextBurst = 0;
        EnsureCapacity();
    }

    /// <summary>Stops emitting; the particles already out live their lives.</summary>
    public void Stop()
    {
        emitting = false;
        paused = false;
    }

    /// <summary>Freezes the system where it is, particles shown as they are.</summary>
    public void Pause()
    {
        if (playing || count > 0) paused = true;
    }

    /// <summary>Removes every particle now.</summary>
    public void Clear() => count = 0;

    protected internal override void Update() => Simulate(useRealTime ? GameTime.RealDelta : GameTime.Delta);

    /// <summary>Moves the system on by a time step: ageing, movement, then emission.</summary>
    public void Simulate(float dt)
    {
        if (paused || dt <= 0f) return;
        var pull = new Vector2(0f, -gravity * dt);
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += pull;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (playing && emitting) Emit(dt);
        if (playing && !emitting && count == 0) playing = false;
    }

    void Emit(float dt)
    {
        EnsureCapacity();
        var cycle = MathF.Max(duration, 1e-3f);
        var remaining = dt;
        // Walk the step one cycle at a time so bursts and the rate restart with each loop.
        while (remaining > 0f && emitting)
        {
            var step = MathF.Min(remaining, cycle - cycleTime);
            var end = cycleTime + step;
            emitCarry += rateOverTime * step;
            if (emitCarry >= 1f)
            {
                var n = (int)emitCarry;
                emitCarry -= n;
                Spawn(n);
            }
            var sorted = SortedBursts();
            while (nextBurst < sorted.Length && sorted[nextBurst].time <= end + 1e-6f)
            {
                Spawn(sorted[nextBurst].count);
                nextBurst++;
            }
            cycleTime = end;
            remaining -= step;
            if (cycleTime >= cycle - 1e-6f)
            {
                if (looping) { cycleTime = 0f; nextBurst = 0; }
                else { emitting = false; cycleTime = cycle; }
            }
            if (step <= 0f) break;
        }
    }

    ParticleBurst[] sortedBursts = Array.Empty<ParticleBurst>();
    ParticleBurst[]? sortedFrom;

    ParticleBurst[] SortedBursts()
    {
        if (!ReferenceEquals(sortedFrom, bursts))
        {
            sortedFrom = bursts;
            // By time, ties in their order: an insertion sort over a few bursts, not a generic sort compiled on
            // a system's first frame.
            var list = new List<ParticleBurst>();
            foreach (var b in bursts ?? Array.Empty<ParticleBurst>())
            {
                if (b == null) continue;
                int j = list.Count;
                while (j > 0 && list[j - 1].time > b.time) j--;
                list.Insert(j, b);
            }
            sortedBursts = list.ToArray();
        }
        return sortedBursts;
    }

    void EnsureCapacity()
    {
        var max = Math.Max(0, maxParticles);
        if (particles.Length == max) return;
        Array.Resize(ref particles, max);
        if (count > max) count = max;
    }

    void Spawn(int n)
    {
        var origin = space == ParticleSpace.Local ? Vector2.Zero : Flat(Transform.Position);
        for (int k = 0; k < n && count < particles.Length; k++)
        {
            var angle = (direction + (Range(-0.5f, 0.5f) * spread)) * MathF.PI / 180f;
            var speed = Range(startSpeedMin, startSpeedMax);
            particles[count++] = new Particle
            {
                Position = origin,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Age = 0f,
                Lifetime = MathF.Max(Range(startLifetimeMin, startLifetimeMax), 1e-4f),
                Size = Range(startSizeMin, startSizeMax),
            };
        }
    }

    float Range(float a, float b) => a == b ? a : a + (float)random.NextDouble() * (b - a);

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>Canvas-space position of a live particle (tests and tools).</summary>
    public Vector2 GetParticlePosition(int index) => CanvasPosition(particles[index].Position);

    Vector2 CanvasPosition(Vector2 p) => space == ParticleSpace.Local ? Flat(Transform.TransformPoint(new Vector3(p, 0f))) : p;

    /// <summary>
    /// Adds one sprite per live particle, mapping canvas points to the screen with toScreen and canvas
    /// sizes with screenScale.
    /// </summary>
    public void AppendDrawCommands(DrawList list, Func<Vector3, Vector2> toScreen, float screenScale)
    {
        if (count == 0 || !IsActiveAndEnabled) return;
        for (int i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            var life = p.Age / p.Lifetime;
            var size = p.Size * (sizeOverLifeStart + (sizeOverLifeEnd - sizeOverLifeStart) * life) * screenScale;
            var c = Color.LerpUnclamped(startColor, endColor, life);
            if (size <= 0f || c.A <= 0f) continue;
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Sprite,
                Position = toScreen(new Vector3(CanvasPosition(p.Position), 0f)),
                Size = new Vector2(size, size),
                Pivot = new Vector2(0.5f, 0.5f),
                Color = c,
                Sprite = string.IsNullOrEmpty(sprite) ? null : sprite,
                Uv = new Rect(0, 0, 1, 1),
            });
        }
    }
}
