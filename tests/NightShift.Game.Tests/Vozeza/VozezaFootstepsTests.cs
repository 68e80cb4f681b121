/*
 * Checks the sounds of Vozeza's feet: a thud on landing, a leg sound on lifting, the pitch of that
 * sound, the output group in each phase and the log line of each physics step. The sound tests use
 * Legs, a bare agent whose feet the test raises and lowers by hand; the phase tests use the full
 * VozezaRig and write currentPhase directly. Legs runs one physics step per frame, so a single
 * Step is enough to show the effect of a lifted foot.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game.Tests.Vozeza;

public class VozezaFootstepsTests
{
    /// <summary>Feet on a floor (top at y = 0) on an agent without Vozeza, so nothing but the test moves them.</summary>
    sealed class Legs
    {
        public readonly GameTestWorld Game;
        public SceneObject Left = null!, Right = null!;
        public AudioSource LeftSource = null!, RightSource = null!;
        public NavMeshAgent Agent = null!;
        public VozezaFootsteps Steps = null!;
        /// <summary>
        /// At 30 s both clips outlast the tests that use them, so a sound found silent did not
        /// simply run out.
        /// </summary>
        public readonly AudioClip Thud = VozezaRig.Clip("Thud", 30f), Leg = VozezaRig.Clip("Leg", 30f);

        public Legs()
        {
            Game = new GameTestWorld((w, lm) =>
            {
                var nav = new NavMesh();
                nav.AddWalkableArea(Bounds.FromMinMax(new Vector3(-100f, -1f, -100f), new Vector3(100f, 0f, 100f)));
                w.GetSystem<NavigationSystem>().Mesh = nav;
                // A 1 m thick box centred at -0.5 has its top at y = 0, level with the walkable
                // area the agent moves on.
                w.CreateObject("Floor", new Vector3(0f, -0.5f, 0f)).AddComponent<BoxCollider>(c => c.Size = new Vector3(200f, 1f, 200f));
                var body = w.CreateObject("Body");
                // Acceleration 100 reaches speed 2 in 0.02 s, a single frame, and without braking
                // the speed stays there for the pitch test.
                Agent = body.AddComponent<NavMeshAgent>(a => { a.Speed = 2f; a.Acceleration = 100f; a.AutoBraking = false; });
                Left = w.CreateObject("L", new Vector3(-0.2f, 0.05f, 0f), body.Transform);
                Right = w.CreateObject("R", new Vector3(0.2f, 0.05f, 0f), body.Transform);
                LeftSource = Left.AddComponent<AudioSource>();
                RightSource = Right.AddComponent<AudioSource>();
                Steps = body.AddComponent<VozezaFootsteps>(f =>
                {
                    f.leftFoot = Left; f.rightFoot = Right;
                    f.leftFootAudioSource = LeftSource; f.rightFootAudioSource = RightSource;
                    f.footstepClip = Thud; f.LegSoundClip = Leg;
                });
            }, frameStep: 1f / 50f); // one physics step per frame
        }

        /// <summary>
        /// Heights are local to the body: 0.05 counts as on the ground and 0.3 as in the air. X and
        /// Z are kept.
        /// </summary>
        public void Lift(SceneObject foot, bool up) => foot.Transform.LocalPosition = foot.Transform.LocalPosition with { Y = up ? 0.3f : 0.05f };
    }

    [Fact]
    public void Each_landing_thuds_once_and_each_lift_sounds_the_leg_once()
    {
        var legs = new Legs();
        legs.Game.Step(2); // the first physics step after Start
        // Both feet start on the ground: that is a landing each.
        Assert.Equal(1, VozezaRig.OneShots(legs.LeftSource));
        Assert.Equal(1, VozezaRig.OneShots(legs.RightSource));
        legs.Game.Step(20);
        Assert.Equal(1, VozezaRig.OneShots(legs.LeftSource));
        // The thud goes out as a one-shot and does not make the source count as playing; only the
        // leg sound, set as its clip, does.
        Assert.False(legs.LeftSource.IsPlaying);

        legs.Lift(legs.Left, up: true);
        legs.Game.Step();
        Assert.True(legs.LeftSource.IsPlaying);
        Assert.Same(legs.Leg, legs.LeftSource.Clip);
        float headAfterLift = legs.LeftSource.Time;
        legs.Game.Step(20); // still in the air: the leg sound is not restarted
        // Twenty frames are 0.4 s, so a sound that kept running has moved on by more than 0.3 s,
        // while a restarted one would not have.
        Assert.True(legs.LeftSource.Time > headAfterLift + 0.3f);
        Assert.Equal(1, VozezaRig.OneShots(legs.LeftSource));
        Assert.False(legs.RightSource.IsPlaying);

        legs.Lift(legs.Left, up: false);
        legs.Game.Step(10);
        Assert.Equal(2, VozezaRig.OneShots(legs.LeftSource));
        Assert.Equal(1, VozezaRig.OneShots(legs.RightSource));

        legs.Lift(legs.Left, up: true);
        legs.Game.Step();
        Assert.True(legs.LeftSource.Time < 0.05f); // a second lift restarts it
        Assert.True(legs.Steps.rightFootOnGround);
        Assert.False(legs.Steps.leftFootOnGround);
    }

    [Theory]
    [InlineData(true, 1.2f)]
    [InlineData(false, 0.8f)]
    public void The_leg_sound_is_pitched_by_speed(bool walking, float pitch)
    {
        var legs = new Legs();
        legs.Game.Step(2); // the first physics step after Start
        if (walking)
        {
            legs.Agent.SetDestination(new Vector3(0f, 0f, 80f));
            // The pitch depends on the agent's speed, so he must be at full pace, as asserted
            // next, before the foot is lifted.
            legs.Game.Step(30);
            Assert.Equal(2f, legs.Agent.Velocity.Length(), 3);
        }
        legs.Lift(legs.Right, up: true);
        legs.Game.Step();
        Assert.Equal(pitch, legs.RightSource.Pitch, 4);
    }

    /// <summary>
    /// Phase 1 selects Occluded, phases 3 and 4 select Normal, and phase 2 changes nothing: after 1
    /// it stays Occluded, after 4 it stays Normal.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, "Occluded")]
    [InlineData(new[] { 1, 2 }, "Occluded")]
    [InlineData(new[] { 1, 2, 3 }, "Normal")]
    [InlineData(new[] { 4 }, "Normal")]
    [InlineData(new[] { 4, 2 }, "Normal")]
    [InlineData(new[] { 4, 1 }, "Occluded")]
    public void The_output_group_follows_the_phase_and_phase_two_keeps_it(int[] phases, string group)
    {
        var rig = new VozezaRig();
        rig.Step();
        foreach (int phase in phases)
        {
            rig.Vozeza.currentPhase = phase;
            rig.Step(3);
        }
        Assert.Equal(group, rig.LeftFootSource.OutputGroup?.Name);
        Assert.Equal(group, rig.RightFootSource.OutputGroup?.Name);
    }

    [Fact]
    public void The_phase_is_logged_once_per_physics_step()
    {
        var rig = new VozezaRig();
        rig.Step();
        rig.Vozeza.currentPhase = 4;
        int before = rig.Game.Log.Entries.Count(e => e.Message == "Current Phase 4");
        // Fixed time divided by the fixed step is the number of physics steps so far; rounding
        // removes the error of the division. Two seconds add about 100.
        long stepsBefore = (long)Math.Round(rig.World.Time.FixedTime / rig.World.Time.FixedDeltaTime);
        rig.Seconds(2);
        long steps = (long)Math.Round(rig.World.Time.FixedTime / rig.World.Time.FixedDeltaTime) - stepsBefore;
        int lines = rig.Game.Log.Entries.Count(e => e.Message == "Current Phase 4") - before;
        Assert.Equal(steps, lines);
        Assert.InRange(steps, 99, 101);
        Assert.Contains(rig.Game.Log.Entries, e => e.Level == LogLevel.Info && e.Message == "Current Phase 1");
    }
}
