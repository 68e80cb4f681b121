using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.EndToEnd;

/// <summary>Hiding under the attic's desk with the desktop controls, as a keyboard player does it.</summary>
public class DeskHidingTests
{
    [Fact]
    public void A_desktop_player_who_crouches_walks_under_the_desk_and_is_hidden()
    {
        var world = GameSetup.CreateWorld(new GameWorldOptions { Seed = 1 }, SceneIndex.Attic);
        var sim = new XRDeviceSimulator(world);
        var controls = new SimulatorControls();
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                sim.Update(1f / 72f, controls);
                world.Step(1f / 72f);
            }
        }
        Frames(2);
        var body = PlayerRig.Find(world)!.Root.Transform;
        var under = world.Find("UnderDesk")!.GetComponent<BoxCollider>()!;
        // The player starts facing the desk: crouch, then walk straight in.
        controls.Crouch = true;
        Frames(72);
        controls.Move = new Vector2(0f, 1f);
        Frames(72 * 3);
        Assert.True(under.Bounds.Contains(body.Position), $"stopped at {body.Position}, the zone is {under.Bounds.Min}..{under.Bounds.Max}");
    }
}
