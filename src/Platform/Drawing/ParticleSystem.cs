using System.Numerics;

namespace Tovrin.Platform;

/// <summary>A colour ramp over 0..1 through keyed colours (linear between keys, held beyond the ends).</summary>
public sealed class Gradient : ICloneableField
{
    public (float time, Color color)[] keys;

    public Gradient(params (float time, Color color)[] keys)
    {
        this.keys = keys.Length == 0 ? new[] { (0f, Color.White) } : keys.OrderBy(k => k.time).ToArray();
    }

    /// <summary>From one colour to another.</summary>
    public static Gradient Between(Color from, Color to) => new((0f, from), (1f, to));

    public Color Evaluate(float t)
    {
        var k = keys;
        if (t <= k[0].time) return k[0].color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            float span = k[i].time - k[i - 1].time;
            return Color.LerpUnclamped(k[i - 1].color, k[i].color, span <= 0 ? 1 : (t - k[i - 1].time) / span);
        }
        return k[^1].color;
    }

    public object CloneForInstance(Func<object?, object?> remap) => new Gradient((ValueTuple<float, Color>[])keys.Clone());
}

/// <summary>A value that is either fixed or picked uniformly between two bounds for each particle.</summary>
public struct ParticleRange
{
    public float min, max;

    public ParticleRange(float value) { min = max = value; }
    public ParticleRange(float min, float max) { this.min = min; this.max = max; }

    public static implicit operator ParticleRange(float value) => new(value);

    internal readonly float Pick(IRandomSource rng) => min == max ? min : min + (float)rng.NextDouble() * (max - min);
}

/// <summary>Particles emitted at once when the system's clock reaches <see cref="time"/>, repeated <see cref="cycles"/>
/// times <see cref="interval"/> seconds apart.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;
    public int cycles;
    public float interval;

    public ParticleBurst(float time, int count, int cycles = 1, float interval = 0.01f)
    {
        this.time = time; this.count = count; this.cycles = Math.Max(1, cycles); this.interval = interval;
    }
}

public enum SimulationSpace { Local, World }

/// <summary>An emitter of sprite particles: lifetime, speed, size and rotation at birth, a start colour, a colour over
/// life, gravity, a rate and bursts, a cone of directions about the object's +z axis (a rotation of −90° about x points
/// it up), looping or once for <see cref="duration"/>, and a sprite-sheet animation. Randomness comes from a generator
/// seeded at each play (from <see cref="Rng"/> unless <see cref="randomSeed"/> is fixed), so a seeded run replays.</summary>
public sealed class ParticleSystem : Renderer, IColored
{
    private struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime, Size, Rotation;
        public Color Color;
    }

    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public ParticleRange startLifetime = 5f;
    public ParticleRange startSpeed = 5f;
    public ParticleRange startSize = 1f;
    /// <summary>Degrees, clockwise.</summary>
    public ParticleRange startRotation = 0f;
    public Color startColor = Color.White;
    /// <summary>Multiplies the world gravity (9.81 down).</summary>
    public float gravityModifier;
    public int maxParticles = 1000;
    public SimulationSpace simulationSpace = SimulationSpace.Local;
    public bool useUnscaledTime;

    public bool emissionEnabled = true;
    /// <summary>Particles per second while playing.</summary>
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();

    public bool shapeEnabled = true;
    /// <summary>Half-angle of the cone of directions, degrees.</summary>
    public float coneAngle = 25f;
    /// <summary>Radius of the emitting disc in the object's x-y plane.</summary>
    public float radius = 1f;

    /// <summary>Multiplies the start colour over each particle's life (null: unchanged).</summary>
    public Gradient? colorOverLifetime;

    /// <summary>The particle picture; a soft round dot without one.</summary>
    public Sprite? sprite;
    /// <summary>When set, its texture replaces <see cref="sprite"/> and its colour tints every particle.</summary>
    public Material? material;
    /// <summary>Sprite-sheet animation: the sprite is cut into tiles, played row by row over each particle's life.</summary>
    public bool textureSheetEnabled;
    public int sheetTilesX = 1, sheetTilesY = 1;
    public float sheetCycles = 1f;

    public bool useAutoRandomSeed = true;
    public int randomSeed;

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private bool playing, emitting;
    private float time, emitDebt;
    private int[] burstsFired = Array.Empty<int>();
    private IRandomSource rng = new SeededRandom(0);

    public Color Color { get => startColor; set => startColor = value; }

    /// <summary>Playing: emitting, or finishing a non-looping run whose particles are still alive. Stop ends it.</summary>
    public bool IsPlaying => playing;
    public bool IsEmitting => emitting;
    /// <summary>Any particle alive.</summary>
    public bool IsAlive => count > 0;
    public int ParticleCount => count;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    public bool EmissionEnabled { get => emissionEnabled; set => emissionEnabled = value; }
    public float RateOverTime { get => rateOverTime; set => rateOverTime = Math.Max(0, value); }

    /// <summary>Starts (or resumes emitting) from the beginning of a cycle; with children, their systems too.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) foreach (var ps in Children()) ps.PlayOne();
        else PlayOne();
    }

    /// <summary>Stops emitting; live particles run out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (withChildren) foreach (var ps in Children()) ps.StopOne(clear);
        else StopOne(clear);
    }

    public void Clear(bool withChildren = true)
    {
        if (withChildren) foreach (var ps in Children()) ps.count = 0;
        else count = 0;
    }

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int n)
    {
        EnsureCapacity();
        for (int i = 0; i < n && count < particles.Length; i++) Spawn();
    }

    private List<ParticleSystem> Children()
    {
        var list = GameObject.GetComponentsInChildren<ParticleSystem>(true);
        if (!list.Contains(this)) list.Insert(0, this);
        return list;
    }

    private void PlayOne()
    {
        if (!IsActiveAndEnabled) return;
        if (!playing || !emitting)
        {
            rng = new SeededRandom(useAutoRandomSeed ? Rng.Range(int.MinValue, int.MaxValue) : randomSeed);
            time = 0;
            emitDebt = 0;
            ResetBursts();
        }
        playing = emitting = true;
        EnsureCapacity();
    }

    private void StopOne(bool clear)
    {
        playing = emitting = false;
        if (clear) count = 0;
    }

    private void ResetBursts()
    {
        if (burstsFired.Length < bursts.Count) burstsFired = new int[bursts.Count];
        Array.Clear(burstsFired);
    }

    private void EnsureCapacity()
    {
        int cap = Math.Max(0, maxParticles);
        if (particles.Length == cap) return;
        Array.Resize(ref particles, cap);
        count = Math.Min(count, cap);
    }

    internal override void EngineActivate()
    {
        if (playOnAwake) PlayOne();
    }

    internal override void EngineDeactivate() => StopOne(true);

    protected internal override void Update()
    {
        float dt = useUnscaledTime ? global::Tovrin.Platform.Time.UnscaledDeltaTime : global::Tovrin.Platform.Time.DeltaTime;
        if (dt > 0) Simulate(dt);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (emitting)
        {
            time += dt;
            if (emissionEnabled)
            {
                FireBursts(time);
                emitDebt += rateOverTime * dt;
                int n = (int)emitDebt;
                emitDebt -= n;
                Emit(n);
            }
            if (time >= duration)
            {
                if (loop)
                {
                    time -= duration;
                    ResetBursts();
                    if (emissionEnabled) FireBursts(time);
                }
                else emitting = false;
            }
        }
        var gravity = new Vector3(0, -9.81f * gravityModifier * dt, 0);
        if (simulationSpace == SimulationSpace.Local && gravityModifier != 0) gravity = Transform.InverseTransformDirection(gravity);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
        }
        if (!emitting && playing && count == 0) playing = false;
    }

    /// <summary>Fires every burst cycle of this loop that is due by <paramref name="to"/> and has not fired yet.</summary>
    private void FireBursts(float to)
    {
        for (int b = 0; b < bursts.Count && b < burstsFired.Length; b++)
        {
            var burst = bursts[b];
            int cycles = Math.Max(1, burst.cycles);
            while (burstsFired[b] < cycles)
            {
                float at = burst.time + burstsFired[b] * burst.interval;
                if (at > to || at > duration) break;
                Emit(burst.count);
                burstsFired[b]++;
            }
        }
    }

    private void Spawn()
    {
        float phi = (float)rng.NextDouble() * MathF.Tau;
        float f = MathF.Sqrt((float)rng.NextDouble());
        Vector3 pos = Vector3.Zero, dir = Vector3.UnitZ;
        if (shapeEnabled)
        {
            pos = new Vector3(f * radius * MathF.Cos(phi), f * radius * MathF.Sin(phi), 0);
            float theta = f * coneAngle * Mathf.Deg2Rad;
            dir = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta));
        }
        var p = new Particle
        {
            Lifetime = MathF.Max(1e-4f, startLifetime.Pick(rng)),
            Size = startSize.Pick(rng),
            Rotation = startRotation.Pick(rng),
            Color = startColor,
        };
        float speed = startSpeed.Pick(rng);
        if (simulationSpace == SimulationSpace.World)
        {
            p.Position = Transform.TransformPoint(pos);
            p.Velocity = Transform.TransformDirection(dir) * speed;
        }
        else
        {
            p.Position = pos;
            p.Velocity = dir * speed;
        }
        particles[count++] = p;
    }

    /// <summary>World position of a live particle (for tests and effects that follow one).</summary>
    public Vector3 ParticlePosition(int index) =>
        simulationSpace == SimulationSpace.World ? particles[index].Position : Transform.TransformPoint(particles[index].Position);

    /// <summary>Current colour of a live particle (start colour times the colour over life).</summary>
    public Color ParticleColor(int index)
    {
        ref var p = ref particles[index];
        var c = colorOverLifetime is null ? p.Color : p.Color * colorOverLifetime.Evaluate(p.Age / p.Lifetime);
        return material is null ? c : c * material.color;
    }

    private float SizeScale => simulationSpace == SimulationSpace.Local ? MathF.Abs(Transform.LossyScale.X) : 1f;

    public override Rect Bounds
    {
        get
        {
            if (count == 0) return default;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            float k = SizeScale, pad = 0;
            for (int i = 0; i < count; i++)
            {
                var w = ParticlePosition(i).Xy();
                min = Vector2.Min(min, w); max = Vector2.Max(max, w);
                pad = MathF.Max(pad, particles[i].Size * k * 0.71f);
            }
            return Rect.MinMax(min - new Vector2(pad), max + new Vector2(pad));
        }
    }

    internal override void Emit(DrawList list, in Matrix3x2 worldToScreen)
    {
        if (count == 0) return;
        var pic = material is not null && material.texture is not null ? material.texture : sprite;
        var tex = pic is not null && pic.Texture.IsAlive() ? pic.Texture : DefaultDot;
        var baseUv = pic is not null && pic.Texture.IsAlive() ? pic.Uv : new Rect(0, 0, 1, 1);
        float k = SizeScale;
        int tiles = Math.Max(1, sheetTilesX) * Math.Max(1, sheetTilesY);
        var unit = new Rect(-0.5f, -0.5f, 1, 1);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            var c = ParticleColor(i);
            if (c.A <= 0) continue;
            var uv = baseUv;
            if (textureSheetEnabled && tiles > 1)
            {
                float life = p.Age / p.Lifetime * sheetCycles;
                int frame = Math.Min(tiles - 1, (int)((life - MathF.Floor(life)) * tiles));
                int tx = Math.Max(1, sheetTilesX), ty = Math.Max(1, sheetTilesY);
                uv = new Rect(baseUv.X + frame % tx * baseUv.Width / tx, baseUv.Y + frame / tx * baseUv.Height / ty, baseUv.Width / tx, baseUv.Height / ty);
            }
            var w = ParticlePosition(i);
            var m = Matrix3x2.CreateScale(p.Size * k) * Matrix3x2.CreateRotation(-p.Rotation * Mathf.Deg2Rad) * Matrix3x2.CreateTranslation(w.X, w.Y) * worldToScreen;
            list.Quad(tex, unit, uv, c, m, this);
        }
    }

    private static Texture2D? dot;

    /// <summary>A 32 × 32 white dot with a soft edge.</summary>
    internal static Texture2D DefaultDot
    {
        get
        {
            if (dot is not null) return dot;
            const int n = 32;
            var px = new byte[n * n * 4];
            for (int y = 0; y < n; y++)
                for (int x = 0; x < n; x++)
                {
                    float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f)) / (n / 2f);
                    int i = (y * n + x) * 4;
                    px[i] = px[i + 1] = px[i + 2] = 255;
                    px[i + 3] = (byte)(255 * Mathf.Clamp01((1 - d) * 3));
                }
            return dot = new Texture2D(n, n, px, "particle-dot");
        }
    }
}
