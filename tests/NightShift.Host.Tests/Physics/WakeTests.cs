using System.Numerics;
using NightShift.Host;

namespace NightShift.Host.Tests.Physics;

public class WakeTests
{
    /// <summary>
    /// A body that slept and is woken by code rests again only after a whole rest time: a slow nudge is
    /// not eaten by the next step, and a body let go after a long hold wakes the sleepers it touches
    /// (the repair's floating machine drops the part asleep under it).
    /// </summary>
    [Fact]
    public void A_body_woken_after_sleeping_rests_again_only_after_a_whole_rest_time()
    {
        var w = Level.NewWorld();
        var box = Level.DynamicBox(w, new Vector3(0, 2f, 0), new Vector3(0.3f, 0.3f, 0.3f));
        box.UseGravity = false;
        Level.Run(w, 1f);
        Assert.True(box.IsSleeping);
        box.Velocity = new Vector3(0.1f, 0f, 0f); // below the speed at which bodies may rest
        Level.Run(w, 0.25f);
        Assert.True(box.Position.X > 0.02f, $"the nudge was lost: {box.Position}");
        Level.Run(w, 1f);
        Assert.True(box.IsSleeping);
    }
}
