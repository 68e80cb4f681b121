using System.Numerics;
using NightShift.Host;

namespace NightShift.Host.Tests.XR;

/// <summary>A world with a player rig at the origin facing +Z, driven by scripted input at 72 frames per second.</summary>
sealed class RigFixture
{
    public GameWorld World { get; }
    public HeadlessRunner Runner { get; }
    public PlayerRig Rig { get; }
    public ScriptedInput Input { get; }
    public XRInteractionManager Manager => World.GetSystem<XRInteractionManager>();

    public RigFixture(float yaw = 0f, Vector3? position = null)
    {
        World = new GameWorld(new GameWorldOptions { Seed = 7 });
        Rig = PlayerRig.Build(World, position ?? Vector3.Zero, yaw);
        Runner = new HeadlessRunner(World);
        Input = new ScriptedInput(World).Attach(Runner);
        Runner.Step();
    }

    /// <summary>A ball that can be picked up: a sphere collider, a rigid body without gravity, a grab interactable.</summary>
    public XRGrabInteractable Ball(string name, Vector3 position, string tag = "Untagged", float radius = 0.04f, bool gravity = false)
    {
        var o = World.CreateObject(name, position);
        o.Tag = tag;
        o.AddComponent<SphereCollider>(c => c.Radius = radius);
        o.AddComponent<Rigidbody>(b => b.UseGravity = gravity);
        return o.AddComponent<XRGrabInteractable>();
    }

    public PlayerRig.Hand Hand(XRNode node) => Rig[node];

    /// <summary>Puts a hand (its controller) at a world position, pointing along world +Z.</summary>
    public void PlaceHand(XRNode node, Vector3 world)
    {
        Input.SetHand(node, Input.WorldToTracking(world), Quaternion.Identity);
        Runner.Step();
    }

    /// <summary>World position of a hand's direct-grab point.</summary>
    public Vector3 GrabPoint(XRNode node) => Hand(node).Direct.AttachTransform.Position;

    public void Frames(int n) => Runner.RunFrames(n);
}

/// <summary>Records the events of an interactable in order, with the name of the hand object above the interactor.</summary>
sealed class EventLog
{
    public List<string> Entries { get; } = new();

    public EventLog(XRBaseInteractable it)
    {
        it.HoverEntered.AddListener(a => Add("hover+", a));
        it.HoverExited.AddListener(a => Add("hover-", a));
        it.SelectEntered.AddListener(a => Add("select+", a));
        it.SelectExited.AddListener(a => Add("select-", a));
        it.Activated.AddListener(a => Add("activate", a));
        it.Deactivated.AddListener(a => Add("deactivate", a));
    }

    void Add(string what, InteractionEventArgs a) => Entries.Add($"{what} {a.Interactor.GetType().Name}@{HandOf(a.Interactor)}");

    public static string HandOf(XRBaseInteractor i)
    {
        for (var t = i.Transform; t != null; t = t.Parent)
            if (t.SceneObject.Name is PlayerRig.LeftControllerName or PlayerRig.RightControllerName) return t.SceneObject.Name;
        return "none";
    }

    public IEnumerable<string> Of(string kind) => Entries.Where(e => e.StartsWith(kind + " ", StringComparison.Ordinal));
}
