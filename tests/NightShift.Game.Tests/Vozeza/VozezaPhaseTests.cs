/*
 * Follows Vozeza through his phases: patrol (1), watch (2), trapdoor (3) and attack (4), along
 * with his turns and animation. Tests set the clock, the patrol points and the waiting times so
 * that a phase change is either ruled out or comes soon, then step the game with Until and read
 * the phase. Leaving the patrol takes a roll at the end of a pause, so tests that need it set the
 * clock to 360, where it succeeds. The watch can end in either of two phases, so the tests of that
 * branch run over many seeds.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Tests.Vozeza;

public class VozezaPhaseTests
{
    /// <summary>
    /// The clock counts minutes and starts again at 0 at midnight, so the cases lie on both sides
    /// of the wrap, up to just under 30.
    /// </summary>
    [Theory]
    [InlineData(1380f)]   // 23:00: the probability formula already reads 1.0 here; only the window holds him
    [InlineData(1439.9f)]
    [InlineData(0f)]
    [InlineData(29.99f)]  // 00:29
    public void Before_half_past_midnight_he_patrols_forever(float clock)
    {
        // Short walks and pauses: about a hundred pause ends in the 15 minutes.
        var rig = new VozezaRig(new VozezaRigOptions
        {
            CurrentTime = clock,
            Patrol = [(Vector3.Zero, 0f), (new Vector3(2f, 0f, 0f), 90f)],
            Configure = v => { v.minPauseTime = 1f; v.maxPauseTime = 1f; },
        });
        // The patrol index moves on when a pause ends, so each change of index stands for one
        // chance to leave the patrol.
        int pauseEnds = 0, lastIndex = 0;
        var visited = new HashSet<int>();
        // The condition runs as the game steps and doubles as an observer: it records the index
        // first and only then reports whether the phase changed.
        bool changed = rig.Until(() =>
        {
            visited.Add(rig.Vozeza.currentPointIndex);
            if (rig.Vozeza.currentPointIndex != lastIndex) { pauseEnds++; lastIndex = rig.Vozeza.currentPointIndex; }
            return rig.Phase != 1;
        }, 900);
        Assert.False(changed);
        // Without this a Vozeza who never moved would pass, as he would never reach a roll.
        Assert.True(pauseEnds > 80, $"only {pauseEnds} pauses ended");
        Assert.Equal(2, visited.Count); // he did walk the patrol meanwhile
    }

    [Fact]
    public void The_roll_comes_only_at_the_end_of_a_pause()
    {
        // One patrol point where he already stands: no walk, no turn, then a 7-second pause; at 06:00 every roll succeeds.
        var rig = new VozezaRig(new VozezaRigOptions
        {
            CurrentTime = 360f,
            Patrol = [(Vector3.Zero, 0f)],
            Configure = v => { v.minPauseTime = 7f; v.maxPauseTime = 7f; },
        });
        // Every roll succeeds at this hour, so still being in phase 1 shortly before the pause
        // ends shows that no roll was made during it.
        rig.Seconds(6.95);
        Assert.Equal(1, rig.Phase);
        Assert.True(rig.Until(() => rig.Phase == 2, 0.1));
        Assert.InRange(rig.Now, 7.0, 7.06);
    }

    [Fact]
    public void Turns_ease_in_and_end_within_a_tenth_of_a_degree_without_a_snap()
    {
        // He faces +Z; the second patrol point lies to his right and faces backwards (-Z).
        var rig = new VozezaRig(new VozezaRigOptions
        {
            Patrol = [(Vector3.Zero, 0f), (new Vector3(6f, 0f, 0f), 180f)],
            Configure = v => { v.minPauseTime = 4f; v.maxPauseTime = 4f; },
        });
        var facing = MathUtil.Euler(0f, 180f, 0f);
        var wolf = rig.Vozeza.Transform;

        // Walk to the second point (index 1), then watch the turn to its facing until the pause.
        Assert.True(rig.Until(() => rig.Vozeza.currentPointIndex == 1 && !rig.Agent.PathPending && rig.Agent.RemainingDistance <= 0.1f
            && Vector3.Distance(wolf.Position, rig.Patrol[1].Transform.Position) < 0.2f, 30));
        double last = VozezaRig.TrueAngle(wolf.Rotation, facing);
        // He arrives walking along +X, a yaw of 90 degrees, and has to face 180, so about 90
        // degrees remain.
        Assert.InRange(last, 85.0, 95.0);
        // Each frame closes about five times the frame time of the angle left. From 90 degrees to
        // 0.1 is a factor of 900; ln 900 is about 6.8, so the turn takes about 6.8 / 5 = 1.36 s.
        int turningFrames = 0;
        while (true)
        {
            rig.Step();
            double now = VozezaRig.TrueAngle(wolf.Rotation, facing);
            // Exact equality works as the end signal only because the pause leaves the rotation
            // untouched.
            if (now == last) break; // the turn has ended: the pause holds him still
            Assert.True(now < last, "the turn must close in every frame");
            last = now;
            turningFrames++;
        }
        // The lower bound matters as much as the upper one: an angle of zero would mean that he
        // had snapped to the target.
        Assert.InRange(last, 1e-6, 0.1);
        Assert.NotEqual(facing, wolf.Rotation);
        // Easing at five times the frame time: about 95 frames from 90 degrees to a tenth of one.
        Assert.InRange(turningFrames, 85, 105);
        // Two seconds fit inside the 4 s pause, so the small remaining angle must not change.
        rig.Seconds(2);
        Assert.Equal(last, VozezaRig.TrueAngle(wolf.Rotation, facing));
    }

    [Fact]
    public void The_animation_follows_the_agents_speed()
    {
        // Start and patrol points all face 90 degrees, the way he walks, so no turn gets in the
        // way; 20 m at 0.5 m/s leaves plenty of time at full pace.
        var rig = new VozezaRig(new VozezaRigOptions { Patrol = [(Vector3.Zero, 90f), (new Vector3(20f, 0f, 0f), 90f)], StartYaw = 90f });
        var a = rig.Animator;
        rig.Step(2);
        Assert.False(a.GetBool("isWalking"));
        Assert.False(a.GetBool("isRunning"));
        Assert.True(rig.Until(() => rig.Agent.Velocity.Length() >= 0.49f, 25)); // after the first pause
        rig.Step(3);
        Assert.Equal(0.5f, a.GetFloat("Speed"), 3);
        Assert.True(a.GetBool("isWalking"));
        Assert.False(a.GetBool("isRunning"));

        // The player stands 30 m off, which leaves room to reach the attack speed of 6 and hold it
        // while the animator is read.
        var attack = new VozezaRig(new VozezaRigOptions { StartPhase = 4, StartYaw = 90f, PlayerPosition = new Vector3(5f, 0f, 30f) });
        attack.RunEntrance();
        Assert.True(attack.Until(() => attack.Agent.Velocity.Length() >= 5.9f, 2));
        attack.Step(3);
        Assert.True(attack.Animator.GetBool("isRunning"));
        Assert.False(attack.Animator.GetBool("isWalking"));
    }

    [Fact]
    public void The_watch_falls_back_to_the_patrol_one_time_in_three()
    {
        int fallBacks = 0, onwards = 0;
        for (ulong seed = 1; seed <= 240; seed++)
        {
            var rig = new VozezaRig(new VozezaRigOptions
            {
                Seed = seed,
                CurrentTime = 360f,
                Patrol = [(Vector3.Zero, 0f)],
                Configure = v => { v.minPauseTime = 0.1f; v.maxPauseTime = 0.1f; v.phase2WaitTimeMin = 0.1f; v.phase2WaitTimeMax = 0.1f; },
            });
            Assert.True(rig.Until(() => rig.Phase == 2, 5));
            // Until stops once the phase is no longer 2, so the value read next is the direct
            // successor of the watch.
            Assert.True(rig.Until(() => rig.Phase != 2, 10));
            if (rig.Phase == 1) fallBacks++;
            else { Assert.Equal(3, rig.Phase); onwards++; }
        }
        // Binomial(240, 1/3): mean 80, standard deviation 7.3.
        Assert.InRange(fallBacks, 58, 102);
        Assert.Equal(240, fallBacks + onwards);
    }

    [Fact]
    public void After_falling_back_he_walks_from_the_watch_point_to_the_next_patrol_point()
    {
        // With one chance in three per seed, 49 seeds all going onwards has a probability of about
        // 2 in a billion, so reaching the end of the loop points to a broken fallback.
        for (ulong seed = 1; seed < 50; seed++)
        {
            var rig = new VozezaRig(new VozezaRigOptions
            {
                Seed = seed,
                CurrentTime = 360f,
                Patrol = [(Vector3.Zero, 0f), (new Vector3(10f, 0f, 0f), 90f), (new Vector3(0f, 0f, 10f), 0f)],
                Configure = v => { v.minPauseTime = 0.1f; v.maxPauseTime = 0.1f; v.phase2WaitTimeMin = 1f; v.phase2WaitTimeMax = 1f; },
            });
            Assert.True(rig.Until(() => rig.Phase == 2, 5));
            Assert.Equal(1, rig.Vozeza.currentPointIndex); // he left the patrol after point 0
            Assert.True(rig.Until(() => rig.Phase != 2, 10));
            // This seed went on to phase 3 and says nothing about falling back, so the next one is
            // tried.
            if (rig.Phase != 1) continue;
            Assert.Equal(VozezaRig.Phase2Position, rig.Vozeza.Transform.Position);
            Assert.True(rig.Until(() => rig.Agent.HasPath, 5));
            // The index survives the watch: he goes on to point 1 instead of starting the round
            // again at point 0.
            Assert.Equal(rig.Patrol[1].Transform.Position, rig.Agent.Destination);
            return;
        }
        Assert.Fail("no seed fell back from the watch");
    }

    [Fact]
    public void A_whole_attack_opens_the_trapdoor_and_a_hidden_player_sends_him_back_to_the_patrol()
    {
        var rig = new VozezaRig(new VozezaRigOptions
        {
            CurrentTime = 360f,
            Seed = 7,
            Configure = v =>
            {
                v.minPauseTime = 0.5f; v.maxPauseTime = 0.5f;
                v.phase2WaitTimeMin = 0.5f; v.phase2WaitTimeMax = 0.5f;
                v.phase3WaitTimeMin = 2f; v.phase3WaitTimeMax = 2f;
            },
        });
        // The watch may send him back to the patrol several times first, hence the generous limit.
        Assert.True(rig.Until(() => rig.Phase == 3, 120));
        rig.Step(2);
        Assert.Equal(VozezaRig.Phase3Position, rig.Vozeza.Transform.Position);
        // This is Vozeza's own flag, set as soon as he opens the trapdoor. The trapdoor's flag of
        // the same name turns true only once its move has ended, as checked in phase 4 below.
        Assert.True(rig.Vozeza.isTrapdoorOpen);
        Assert.True(rig.Trapdoor.isTransitioning);
        Assert.Same(rig.NormalGroup, rig.LeftFootSource.OutputGroup);
        Assert.Same(rig.NormalGroup, rig.RightFootSource.OutputGroup);
        double phase3At = rig.Now;

        Assert.True(rig.Until(() => rig.Phase == 4, 5));
        Assert.InRange(rig.Now - phase3At, 1.95, 2.05);
        Assert.True(rig.Trapdoor.isTrapdoorOpen);
        // Hidden before the entrance is over, the player is never seen in the open, so Vozeza
        // stops at once instead of running.
        rig.HidePlayer();

        // The entrance: he turns to the attack point's facing, appears there at full pace and waits 5 s.
        Assert.True(rig.Until(() => Vector3.Distance(rig.Vozeza.Transform.Position, VozezaRig.Phase4Position) < 1e-3f, 5));
        // Timed from his appearance at the attack point, so the turn before it is not part of the
        // 5 s.
        double entranceAt = rig.Now;
        Assert.Equal(6f, rig.Agent.Speed);
        Assert.Equal(20f, rig.Agent.Acceleration);
        Assert.Equal(720f, rig.Agent.AngularSpeed);
        // Hiding does not count during the entrance; the achievement comes only after
        // phase4Started is set.
        Assert.False(rig.Game.Unlocked("Under Desk Hider"));
        Assert.True(rig.Until(() => rig.Vozeza.phase4Started, 6));
        Assert.InRange(rig.Now - entranceAt, 4.99, 5.03);
        rig.Step();
        Assert.True(rig.Game.Unlocked("Under Desk Hider"));
        Assert.True(rig.Agent.IsStopped);

        // Hidden for the whole 5 s: back to phase 1 at the first patrol point, slow again; the trapdoor closes.
        double hiddenAt = rig.Now;
        Assert.True(rig.Until(() => rig.Phase == 1, 6));
        // The lower bound is a little loose because the start was read a frame after the attack
        // began, when the timer could already be running.
        Assert.InRange(rig.Now - hiddenAt, 4.95, 5.03);
        Assert.Equal(rig.Patrol[0].Transform.Position, rig.Vozeza.Transform.Position);
        // The attack's 6, 20 and 720 must all be undone, or he would go on patrol at the pace of
        // the chase.
        Assert.Equal((0.5f, 8f, 120f), (rig.Agent.Speed, rig.Agent.Acceleration, rig.Agent.AngularSpeed));
        Assert.False(rig.Agent.IsStopped);
        Assert.Equal(0, rig.Vozeza.currentPointIndex);
        Assert.False(rig.Vozeza.phase4Started);
        Assert.False(rig.Vozeza.isTrapdoorOpen);
        Assert.True(rig.Trapdoor.isTransitioning);
        Assert.True(rig.Until(() => !rig.Trapdoor.isTransitioning, 3)); // as long as its creak
        Assert.False(rig.Trapdoor.isTrapdoorOpen);
        Assert.Equal(Vector3.Zero, rig.Hinge.Transform.LocalPosition);
        Assert.Same(rig.OccludedGroup, rig.LeftFootSource.OutputGroup);
        Assert.Same(rig.OccludedGroup, rig.RightFootSource.OutputGroup);
        Assert.Equal(1, rig.Phase);
    }
}
