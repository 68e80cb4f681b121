using System.Numerics;
using NightShift.Host;

namespace NightShift.Host.Tests.Physics;

/// <summary>A controller low enough to pass under an overhang (a crouching player under a desk top).</summary>
public class OverhangTests
{
    static void Walk(GameWorld w, CharacterController cc, Vector3 velocity, float seconds)
    {
        float dt = 1f / 72f;
        for (int i = 0; i < seconds / dt; i++)
        {
            cc.Move((velocity + new Vector3(0, -2f, 0)) * dt);
            w.Step(dt);
        }
    }

    [Theory]
    [InlineData(1.05f, 1.14f, true)]  // crouched: the step-up would hit the top, the level move passes under it
    [InlineData(1.3f, 1.14f, false)]  // standing: the top stops the body
    public void Passes_under_an_overhang_higher_than_itself_but_lower_than_itself_plus_its_step(float height, float underside, bool passes)
    {
        var w = Level.NewWorld();
        Level.Floor(w);
        Level.Box(w, "Desk Top", new Vector3(0, underside + 0.03f, 2.5f), new Vector3(2, 0.06f, 1));
        var cc = w.CreateObject("Player", Vector3.Zero).AddComponent<CharacterController>(c =>
        {
            c.Height = height; c.Radius = 0.25f; c.Center = new Vector3(0, height / 2f, 0); c.StepOffset = 0.3f;
        });
        Walk(w, cc, new Vector3(0, 0, 2), 1.5f);
        var p = cc.Transform.Position;
        if (passes) Assert.True(p.Z > 2.5f, $"stopped at {p}");
        else Assert.InRange(p.Z, 1.7f, 1.8f);
        Assert.InRange(p.Y, -0.01f, 0.03f);
    }
}
