/*
 * Emits and moves short-lived particles for an effect that is registered with RenderWorld while
 * enabled. A looping effect emits steadily from Simulate, while a non-looping one emits a single
 * burst inside Play. Stop only ends emission: Simulate keeps ageing and moving the particles
 * already in the list until they expire or Clear drops them.
 */
using System.Numerics;

namespace NightShift.Host;

/// <summary>Particles of a small effect (sparks): play, stop, or emit a burst.</summary>
public sealed class ParticleEffect : Component
{
    public Color StartColor { get; set; } = new(0.6f, 0.8f, 1f, 1f);
    public float StartSize { get; set; } = 0.02f;
    public float StartSpeed { get; set; } = 2f;
    public float Lifetime { get; set; } = 0.5f;
    public float EmissionRate { get; set; } = 40f;
    public int BurstCount { get; set; } = 30;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>The live particles: position, velocity, age (simulated by the host so headless runs see them).</summary>
    public List<(Vector3 Position, Vector3 Velocity, float Age)> Particles { get; } = new();

    /// <summary>
    /// Fraction of a particle owed from earlier steps. At 40 per second and dt 0.016 the first step
    /// owes 0.64 and emits none; the second reaches 1.28, emits one and keeps 0.28.
    /// </summary>
    float emitDebt;

    public void Play() { IsPlaying = true; if (!Looping) Emit(BurstCount); }
    public void Stop() => IsPlaying = false;
    public void Clear() => Particles.Clear();

    public void Emit(int count)
    {
        var rng = World.Random;
        for (int i = 0; i < count; i++)
        {
            // Y starts at -0.2 rather than -1, so most directions point upwards.
            var dir = MathUtil.Normalized(new Vector3(rng.Range(-1f, 1f), rng.Range(-0.2f, 1f), rng.Range(-1f, 1f)));
            Particles.Add((Transform.Position, dir * StartSpeed * rng.Range(0.5f, 1f), 0f));
        }
    }

    protected internal override void Awake() { if (PlayOnAwake) Play(); }

    protected internal override void OnEnable() => World.GetSystem<RenderWorld>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<RenderWorld>().Remove(this);

    internal void Simulate(float dt)
    {
        if (IsPlaying && Looping)
        {
            emitDebt += EmissionRate * dt;
            int n = (int)emitDebt;
            emitDebt -= n;
            if (n > 0) Emit(n);
        }
        // Runs backwards because RemoveAt shifts later items down; a forward loop would skip one
        // after each removal.
        for (int i = Particles.Count - 1; i >= 0; i--)
        {
            var (p, v, age) = Particles[i];
            age += dt;
            if (age >= Lifetime) { Particles.RemoveAt(i); continue; }
            // Applies half of normal gravity, and updates velocity first so that the move below
            // uses the new value.
            v += new Vector3(0, -9.81f, 0) * dt * 0.5f;
            Particles[i] = (p + v * dt, v, age);
        }
    }
}
