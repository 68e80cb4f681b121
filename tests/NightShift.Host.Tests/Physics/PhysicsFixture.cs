/*
 * Builds the worlds, static boxes and dynamic boxes that physics tests start from, and advances
 * time for them. Callers take a world from NewWorld, fill it with Floor, Room, Box or DynamicBox,
 * then call Run. Sizes are full extents and positions are centres, which is what the expected
 * numbers in the tests rely on.
 */
using System.Numerics;
using NightShift.Host;

namespace NightShift.Host.Tests.Physics;

/// <summary>Small builders for physics scenes.</summary>
static class Level
{
    /// <summary>
    /// A 0.02 s physics step is longer than the 1/72 s frame used by Run, so frames and physics
    /// steps do not line up one to one. The seed is fixed for repeatable runs.
    /// </summary>
    public static GameWorld NewWorld() => new(new GameWorldOptions { FixedDeltaTime = 0.02f, Seed = 7 });

    public static BoxCollider Box(GameWorld w, string name, Vector3 center, Vector3 size, int layer = Layers.Default, bool trigger = false)
    {
        var o = w.CreateObject(name, center);
        o.Layer = layer;
        return o.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = trigger; });
    }

    /// <summary>
    /// The box is 1 m thick and centred half a metre below y, which puts its top exactly at y.
    /// </summary>
    public static BoxCollider Floor(GameWorld w, float y = 0f) => Box(w, "Floor", new Vector3(0, y - 0.5f, 0), new Vector3(40, 1, 40));

    /// <summary>A closed room of 0.1 m walls around the origin, floor top at y = 0.</summary>
    public static void Room(GameWorld w, float half = 2f, float height = 3f, float thick = 0.1f)
    {
        // Floor and ceiling reach past the walls by their thickness. Centres sit half a thickness
        // outwards, so the inner faces lie exactly at 0 and at height.
        Box(w, "Floor", new Vector3(0, -thick / 2, 0), new Vector3(half * 2 + thick * 2, thick, half * 2 + thick * 2));
        Box(w, "Ceiling", new Vector3(0, height + thick / 2, 0), new Vector3(half * 2 + thick * 2, thick, half * 2 + thick * 2));
        // With half = 2 and thick = 0.1 the centre is at 2.05 and the inner face at 2, the bound
        // that escape checks compare with.
        Box(w, "WallE", new Vector3(half + thick / 2, height / 2, 0), new Vector3(thick, height, half * 2));
        Box(w, "WallW", new Vector3(-half - thick / 2, height / 2, 0), new Vector3(thick, height, half * 2));
        Box(w, "WallN", new Vector3(0, height / 2, half + thick / 2), new Vector3(half * 2, height, thick));
        Box(w, "WallS", new Vector3(0, height / 2, -half - thick / 2), new Vector3(half * 2, height, thick));
    }

    public static Rigidbody DynamicBox(GameWorld w, Vector3 at, Vector3 size, float mass = 1f, string name = "Crate")
    {
        var o = w.CreateObject(name, at);
        o.AddComponent<BoxCollider>(b => b.Size = size);
        return o.AddComponent<Rigidbody>(r => r.Mass = mass);
    }

    public static void Run(GameWorld w, float seconds, float frame = 1f / 72f)
    {
        // Rounds up, so a partial frame is run as a whole one and zero seconds runs none.
        int frames = (int)MathF.Ceiling(seconds / frame);
        for (int i = 0; i < frames; i++) w.Step(frame);
    }
}

/// <summary>Counts trigger calls on its object.</summary>
sealed class TriggerLog : Behaviour
{
    /// <summary>
    /// Enter and exit share one list, so the order between them is kept as well.
    /// </summary>
    public readonly List<string> Calls = new();
    protected override void OnTriggerEnter(Collider other) => Calls.Add("enter:" + other.SceneObject.Name);
    protected override void OnTriggerExit(Collider other) => Calls.Add("exit:" + other.SceneObject.Name);
}
