/*
 * Steps a GameWorld by hand and checks in which frame, and in which order, routines continue.
 * NewWorld supplies a world with one host component; StartRoutine runs an iterator up to its first
 * yield, and later Step calls resume it once the yielded wait is over. The routine bodies are
 * local functions that write to captured lists and counters, which the asserts then read. Time
 * advances only by the argument given to Step, so results do not depend on the speed of the
 * machine.
 */
using System.Collections;
using NightShift.Host;

namespace NightShift.Host.Tests.Core;

public class RoutineTests
{
    sealed class Host : Behaviour { }

    static (GameWorld, Host) NewWorld()
    {
        var w = new GameWorld();
        var h = w.CreateObject("Host").AddComponent<Host>();
        return (w, h);
    }

    [Fact]
    public void First_step_runs_at_once_and_a_frame_wait_resumes_next_frame()
    {
        var (world, host) = NewWorld();
        var log = new List<long>();
        IEnumerator R() { log.Add(world.Time.FrameCount); yield return null; log.Add(world.Time.FrameCount); }
        // Brings the frame count to 1 before the start, so the first entry shows that the body ran
        // inside StartRoutine.
        world.Step(1 / 72f);
        host.StartRoutine(R());
        Assert.Equal([1L], log);
        world.Step(1 / 72f);
        Assert.Equal([1L, 2L], log);
    }

    [Fact]
    public void A_one_second_wait_at_72_fps_resumes_in_the_72nd_frame_and_steps_do_not_drift()
    {
        var (world, host) = NewWorld();
        var resumed = new List<long>();
        IEnumerator Clock() { while (true) { yield return new WaitForSeconds(1f); resumed.Add(world.Time.FrameCount); } }
        host.StartRoutine(Clock()); // started before frame 1, at time 0
        // These 30240 frames hold 420 waits of 72 frames each. If every wait began from a
        // rounded-up resume time, the lateness would add up and the last resume would miss frame
        // 30240.
        for (int i = 0; i < 72 * 420; i++) world.Step(1 / 72f);
        Assert.Equal(420, resumed.Count);
        Assert.Equal(72, resumed[0]);
        Assert.Equal(72L * 420, resumed[^1]);
    }

    [Fact]
    public void Waiting_on_another_routine_resumes_when_it_ends()
    {
        var (world, host) = NewWorld();
        var order = new List<string>();
        IEnumerator Inner() { order.Add("inner start"); yield return new WaitForSeconds(0.5f); order.Add("inner end"); }
        IEnumerator Outer() { order.Add("outer start"); yield return host.StartRoutine(Inner()); order.Add("outer end"); }
        host.StartRoutine(Outer());
        // 36 steps of 1/72 s make exactly the half second, so the outer routine has to go on in
        // the same step in which the inner one ends.
        for (int i = 0; i < 36; i++) world.Step(1 / 72f);
        Assert.Equal(["outer start", "inner start", "inner end", "outer end"], order);
    }

    [Fact]
    public void Stopping_a_routine_or_all_of_a_component()
    {
        var (world, host) = NewWorld();
        int a = 0, b = 0;
        IEnumerator A() { while (true) { a++; yield return null; } }
        IEnumerator B() { while (true) { b++; yield return null; } }
        var ra = host.StartRoutine(A());
        host.StartRoutine(B());
        // Starting has already raised both counters to 1 and this step makes them 2; after A is
        // stopped, only b reaches 3.
        world.Step(0.1f);
        host.StopRoutine(ra);
        world.Step(0.1f);
        Assert.Equal(2, a);
        Assert.Equal(3, b);
        host.StopAllRoutines();
        world.Step(0.1f);
        Assert.Equal(3, b);
        Assert.True(ra.IsDone && ra.WasStopped);
    }

    [Fact]
    public void Physics_step_wait_resumes_after_the_next_step()
    {
        var (world, host) = NewWorld();
        var at = new List<double>();
        IEnumerator R() { yield return Wait.FixedStep; at.Add(world.Time.FixedTime); yield return Wait.FixedStep; at.Add(world.Time.FixedTime); }
        host.StartRoutine(R());
        for (int i = 0; i < 6; i++) world.Step(1 / 72f);
        Assert.Equal(2, at.Count);
        Assert.Equal(0.02, at[0], 6);
        Assert.Equal(0.04, at[1], 6);
    }

    [Fact]
    public void Condition_wait_is_tested_from_the_next_frame()
    {
        var (world, host) = NewWorld();
        // The condition holds from the start, yet the routine must still wait for a step.
        bool flag = true, done = false;
        IEnumerator R() { yield return new WaitUntil(() => flag); done = true; }
        host.StartRoutine(R());
        Assert.False(done);
        world.Step(0.01f);
        Assert.True(done);
    }

    [Fact]
    public void Waiting_routines_do_not_allocate_per_frame()
    {
        var (world, host) = NewWorld();
        // At 1000 seconds none of the hundred routines resumes during the test, so only the cost
        // of waiting is measured.
        var wait = new WaitForSeconds(1000f);
        IEnumerator R() { yield return wait; }
        for (int i = 0; i < 100; i++) host.StartRoutine(R());
        // Warm-up steps take the first-use allocations out of the measurement.
        for (int i = 0; i < 10; i++) world.Step(1 / 72f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) world.Step(1 / 72f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
