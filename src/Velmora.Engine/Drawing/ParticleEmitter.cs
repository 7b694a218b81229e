using System.Numerics;
using Velmora.Engine.Mathematics;

namespace Velmora.Engine.Drawing;

/// <summary>
/// A small particle effect in the node's space: sparks and splashes behind power-ups. Particles
/// start at the pivot (spread over <see cref="EmitRadius"/>), fly within a cone, fall with
/// gravity and blend from start to end size and colour over their life.
/// </summary>
public sealed class ParticleEmitter : Graphic
{
    private readonly List<Particle> particles = [];
    private Random random = new(1);
    private float emitDebt;

    /// <summary>Creates an emitter that does not catch taps.</summary>
    public ParticleEmitter() => RaycastTarget = false;

    /// <summary>The particle picture; a soft dot is not built in, so null draws squares.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; } = 30;

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1.2f;

    /// <summary>Start speed range in units per second.</summary>
    public (float Min, float Max) Speed { get; set; } = (150, 350);

    /// <summary>Emission direction in degrees (90 = up) and the cone's full width.</summary>
    public (float Direction, float Spread) Cone { get; set; } = (90, 360);

    /// <summary>Acceleration in units per second squared (negative falls).</summary>
    public Vector2 Gravity { get; set; } = new(0, -300);

    /// <summary>Size at birth and at death, in units.</summary>
    public (float Start, float End) ParticleSize { get; set; } = (24, 4);

    /// <summary>Colour at birth and at death.</summary>
    public (Color Start, Color End) ParticleColor { get; set; } = (Color.White, Color.White.WithAlpha(0));

    /// <summary>Radius around the pivot particles are born in.</summary>
    public float EmitRadius { get; set; }

    /// <summary>Most particles alive at once.</summary>
    public int MaxParticles { get; set; } = 300;

    /// <summary>Emits continuously while true.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Runs in unscaled time (ignores the speed switches).</summary>
    public bool UseRealTime { get; set; }

    /// <summary>Starts with <see cref="Play"/> when enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Particles alive.</summary>
    public int Count => particles.Count;

    /// <summary>Seeds the random source, for repeatable pictures.</summary>
    public void Seed(int seed) => random = new Random(seed);

    /// <summary>Starts emitting.</summary>
    public void Play() => IsPlaying = true;

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Removes every particle.</summary>
    public void Clear() => particles.Clear();

    /// <summary>Emits <paramref name="count"/> particles at once (a burst).</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count && particles.Count < MaxParticles; i++) particles.Add(Spawn());
    }

    /// <summary>Moves the simulation on by <paramref name="seconds"/>, as each frame does.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0) return;
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += seconds;
            if (p.Age >= p.Life) { particles.RemoveAt(i); continue; }
            p.Velocity += Gravity * seconds;
            p.Position += p.Velocity * seconds;
            particles[i] = p;
        }
        if (!IsPlaying) return;
        emitDebt += Rate * seconds;
        var n = (int)emitDebt;
        emitDebt -= n;
        Emit(n);
    }

    /// <inheritdoc/>
    protected override void OnEnable() { if (PlayOnEnable) Play(); }

    /// <inheritdoc/>
    protected override void OnUpdate() => Simulate(UseRealTime ? RealDeltaTime : DeltaTime);

    /// <inheritdoc/>
    protected override bool CullByRect => false;

    /// <inheritdoc/>
    protected internal override void Draw(DrawContext context, float alpha)
    {
        if (particles.Count == 0) return;
        var m = context.NodeToScreen(Node);
        var uv = Sprite?.UV ?? new RectF(0, 0, 1, 1);
        foreach (var p in particles)
        {
            var t = p.Age / p.Life;
            var size = ParticleSize.Start + (ParticleSize.End - ParticleSize.Start) * t;
            var c = Color.Lerp(ParticleColor.Start, ParticleColor.End, t) * Color;
            if (c.A * alpha <= 0.002f || size <= 0) continue;
            var packed = c.WithAlpha(c.A * alpha).ToPremultipliedPacked();
            context.AddQuad(m, new RectF(p.Position.X - size / 2, p.Position.Y - size / 2, size, size), uv, packed);
        }
        context.Flush(Sprite?.Texture);
        context.Reset();
    }

    private Particle Spawn()
    {
        var angle = (Cone.Direction + ((float)random.NextDouble() - 0.5f) * Cone.Spread) * MathF.PI / 180;
        var speed = Speed.Min + (float)random.NextDouble() * (Speed.Max - Speed.Min);
        var r = EmitRadius * MathF.Sqrt((float)random.NextDouble());
        var a = (float)random.NextDouble() * MathF.Tau;
        return new Particle
        {
            Position = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Life = Lifetime * (0.75f + 0.5f * (float)random.NextDouble()),
        };
    }

    private struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Life;
    }
}
