/*
 * Guards the physics step, the spatial queries and the path search against per-frame garbage. One
 * local function plays a whole frame over a fixed scene, reusing the same two result lists. It
 * runs 200 times to warm up, then 100 times between two readings of the thread's allocation
 * counter, which must match.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Host.Tests.Physics;

public class SteadyStateTests
{
    [Fact]
    public void Steps_and_queries_allocate_nothing_once_running()
    {
        var w = Level.NewWorld();
        Level.Room(w, half: 4f);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 30; i++) bodies.Add(Level.DynamicBox(w, new Vector3(-3 + (i % 6), 0.5f + (i / 6) * 0.6f, -2 + (i / 6)), new Vector3(0.3f)));
        Level.Box(w, "Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var mesh = new NavMesh();
        mesh.AddWalkableArea(new Bounds(new Vector3(0, -0.05f, 0), new Vector3(8, 0.1f, 8)));
        mesh.AddObstacle(new Bounds(new Vector3(0, 1, 0), new Vector3(2, 2, 0.2f)));
        var physics = w.GetSystem<PhysicsWorld>();
        var found = new List<Collider>(64);
        var path = new List<Vector3>(64);
        void Frame()
        {
            // Boxes left to fall asleep would make the later steps cheap and the measurement weak.
            foreach (var b in bodies) b.WakeUp();
            w.Step(0.02f);
            physics.Raycast(new Vector3(0, 1, -3.5f), Vector3.UnitZ, out _, 20f);
            physics.Linecast(new Vector3(-3, 0.5f, 0), new Vector3(3, 0.5f, 0));
            physics.OverlapSphere(Vector3.Zero, 2f, found);
            mesh.FindPath(new Vector3(0, 0, -3), new Vector3(0, 0, 3), path);
        }
        // One-off costs, such as jitting and buffers growing to their working size, must be spent
        // before the first reading.
        for (int i = 0; i < 200; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
