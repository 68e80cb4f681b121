/*
 * Measures one world step under two loads: Spinner does a tiny update, while Waiter only holds a
 * parked routine. Setup fills the world once and Frame keeps stepping it.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using NightShift.Host;

namespace NightShift.Bench;

/// <summary>One frame of the host loop with 1,000 updating components and 1,000 waiting routines.</summary>
[MemoryDiagnoser]
public class CoreFrameBenchmarks
{
    GameWorld world = null!;

    sealed class Spinner : Behaviour
    {
        public float angle;
        protected override void Update() => angle += Time.DeltaTime;
    }

    sealed class Waiter : Behaviour
    {
        /// <summary>
        /// About 11.6 days of game time, so the routines stay waiting; sharing one instance avoids
        /// an allocation per yield.
        /// </summary>
        static readonly WaitForSeconds Long = new(1e6f);
        protected override void Start() => StartRoutine(Wait());
        static IEnumerator Wait() { while (true) yield return Long; }
    }

    [GlobalSetup]
    public void Setup()
    {
        world = new GameWorld();
        for (int i = 0; i < 1000; i++) world.CreateObject("Spinner " + i).AddComponent<Spinner>();
        for (int i = 0; i < 1000; i++) world.CreateObject("Waiter " + i).AddComponent<Waiter>();
        // Gets start-up work out of the measurement.
        for (int i = 0; i < 10; i++) world.Step(1f / 72f);
    }

    [Benchmark]
    public void Frame() => world.Step(1f / 72f);
}
