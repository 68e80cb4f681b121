using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Game.Sounds;
using NightShift.Host;
using NightShift.Sim;

namespace NightShift.Game.Tests.EndToEnd;

/// <summary>The survive autopilot's senses, and nights its play once lost.</summary>
public class SurviveTests
{
    sealed class Attic
    {
        public readonly GameWorld World = new(new GameWorldOptions { Seed = 9 });
        public readonly ScriptedInput Input;
        public readonly HeadlessRunner Runner;
        public readonly PlayerRig Rig;
        public readonly AtticSenses Senses;

        public Attic()
        {
            GameSetup.Install(World);
            Input = new ScriptedInput(World);
            Runner = new HeadlessRunner(World) { BeforeFrame = Input.BeforeFrame };
            World.Scenes.LoadSceneNow(SceneIndex.Attic);
            Runner.RunFrames(3);
            Rig = PlayerRig.Find(World)!;
            Senses = new AtticSenses(World, Rig);
            Senses.Listen();
        }

        public AudioClip Clip(string path) => World.Assets.Load<AudioClip>(path)!;

        public List<AtticSound> StepAndListen()
        {
            Runner.Step();
            Senses.Listen();
            return Senses.Heard.Select(h => h.Sound).ToList();
        }

        public void LookAt(Vector3 point)
        {
            var d = Rig.CameraOffset.InverseTransformDirection(point - Rig.Head.Transform.Position);
            float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
            float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * MathUtil.Rad2Deg;
            Input.SetHead(Input.Devices.GetPose(XRNode.Head).Position, yaw, pitch);
            Runner.Step();
        }
    }

    [Fact]
    public void A_sound_is_heard_once_when_it_begins_whether_a_one_shot_or_the_main_voice_and_only_within_earshot()
    {
        var attic = new Attic();
        var wolf = attic.World.FindFirst<NightShift.Game.Vozeza>()!.audioSource!;
        var eagle = attic.World.FindFirst<Revad>()!.audioSource!;

        wolf.PlayOneShot(attic.Clip(SoundPaths.VozezaGrowl));
        Assert.Equal([AtticSound.WolfGaveUp], attic.StepAndListen());
        Assert.Equal(wolf.Transform.Position, attic.Senses.Heard[0].Where);
        Assert.Empty(attic.StepAndListen()); // still sounding, no longer beginning

        eagle.Clip = attic.Clip(SoundPaths.RevadActivation2);
        eagle.Play();
        Assert.Equal([AtticSound.EagleAtWindow], attic.StepAndListen());
        Assert.Empty(attic.StepAndListen());
        eagle.Play(); // started again from the top
        Assert.Equal([AtticSound.EagleAtWindow], attic.StepAndListen());

        eagle.MaxDistance = 1f; // too far away to be heard
        eagle.Clip = attic.Clip(SoundPaths.RevadActivation3);
        eagle.Play();
        Assert.Empty(attic.StepAndListen());
    }

    [Fact]
    public void A_creature_is_seen_in_the_field_of_view_with_nothing_in_between_and_not_otherwise()
    {
        var attic = new Attic();
        var revad = attic.World.FindFirst<Revad>()!;
        var body = revad.SceneObject.GetComponent<Collider>();
        var atWindow = revad.phasePositionsWindow2[1].Transform.Position;
        revad.Transform.Position = atWindow;
        attic.Runner.Step();

        attic.LookAt(atWindow);
        Assert.True(attic.Senses.Sees(body, out var seen));
        Assert.True(Vector3.Distance(seen, atWindow) < 0.6f);

        attic.LookAt(attic.Rig.Head.Transform.Position * 2 - atWindow); // the other way
        Assert.False(attic.Senses.Sees(body, out _));

        attic.LookAt(AtticLayout.Window2.Center); // the window itself, but the eagle sits behind the wall now
        revad.Transform.Position = AtticLayout.Window2.Center + new Vector3(1.5f, 0f, 2.5f);
        attic.Runner.Step();
        Assert.False(attic.Senses.Sees(body, out _));
    }

    // Seeds the earlier autopilot lost: to the King climbing while the wolf came up (18), on a route to the
    // vent stuck at a barrel (36), to the eagle inside while it hid in the closet (1094). The creatures'
    // draws follow the player's play (a flash moves the next rolls), so a seed is not the same night twice.
    [Theory]
    [InlineData(18ul)]
    [InlineData(36ul)]
    [InlineData(1094ul)]
    public void Survive_wins_seeds_its_earlier_play_lost(ulong seed)
    {
        var report = SimProgram.Simulate(new SimOptions { Scene = SceneIndex.Attic, Seconds = 430, Seed = seed, Autopilot = "survive" });
        Assert.True(report.Outcome == SimReport.Won, string.Join("\n", report.LastSeconds));
        Assert.Equal(0, report.Error);
    }
}
