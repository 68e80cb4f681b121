using System.Numerics;

namespace NightShift.Host;

/// <summary>
/// A kinematic fingertip or palm that pushes the objects of sliding joints it touches the way their
/// axis points, as far as their limit (a push-button cap). It is a sphere of <see cref="Radius"/>
/// around its object that the physics step tests against each jointed object's own solid colliders;
/// nothing pushes back on the hand. A touch on the side of a cap, across its axis, does not push it,
/// and a finger that comes from behind it does not pull it out.
/// </summary>
public sealed class SlideJointPresser : Component
{
    public float Radius { get; set; } = 0.01f;

    /// <summary>The joint this presser pushed in the last physics step, if any.</summary>
    public ConfigurableJoint? Pressing { get; internal set; }

    /// <summary>Where the presser was at the previous physics step: only a presser that came from in front of a cap pushes it.</summary>
    internal Vector3? lastPosition;

    /// <summary>The joint pushed at the last test.</summary>
    internal ConfigurableJoint? held;

    protected internal override void OnEnable()
    {
        lastPosition = Transform.Position;
        World.GetSystem<PhysicsWorld>().Add(this);
    }

    protected internal override void OnDisable()
    {
        World.GetSystem<PhysicsWorld>().Remove(this);
        Pressing = null;
        lastPosition = null;
        held = null;
    }
}
