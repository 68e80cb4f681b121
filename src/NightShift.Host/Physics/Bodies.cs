using System.Numerics;

namespace NightShift.Host;

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

/// <summary>
/// A body moved by the physics step: velocity, angular velocity (radians per second), gravity,
/// drag and forces. A kinematic body is moved only by code and pushes others without being pushed.
/// </summary>
public sealed class Rigidbody : Component
{
    public float Mass { get => mass; set { mass = value; massDirty = true; } }
    [KeepOnCopy] float mass = 1f;

    /// <summary>Metres per second; setting it wakes the body (a throw).</summary>
    public Vector3 Velocity { get => velocity; set { velocity = value; if (value != Vector3.Zero) IsSleeping = false; } }
    [KeepOnCopy] Vector3 velocity;

    /// <summary>Radians per second, world space.</summary>
    public Vector3 AngularVelocity { get => angularVelocity; set { angularVelocity = value; if (value != Vector3.Zero) IsSleeping = false; } }
    [KeepOnCopy] Vector3 angularVelocity;

    public bool UseGravity { get => useGravity; set { useGravity = value; IsSleeping = false; } }
    [KeepOnCopy] bool useGravity = true;

    public bool IsKinematic { get => isKinematic; set { isKinematic = value; IsSleeping = false; } }
    [KeepOnCopy] bool isKinematic;

    public float Drag { get; set; }

    /// <summary>The layers of the colliders this body touches; the others it passes through.</summary>
    public LayerMask CollisionMask { get; set; } = LayerMask.Everything;

    /// <summary>Off for a body that meets only the still world (colliders without a body): a player's hand
    /// stops at walls and desks but does not knock over what it reaches for.</summary>
    public bool CollidesWithBodies { get; set; } = true;
    public float AngularDrag { get; set; } = 0.05f;

    internal BodyState? state;
    internal bool massDirty = true;

    /// <summary>True while the body has come to rest and is not simulated until something touches it.</summary>
    public bool IsSleeping { get; internal set; }

    internal Vector3 accumulatedForce;
    internal Vector3 accumulatedTorque;

    public Vector3 Position => Transform.Position;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        IsSleeping = false;
        switch (mode)
        {
            case ForceMode.Force: accumulatedForce += force; break;
            case ForceMode.Acceleration: accumulatedForce += force * Mass; break;
            case ForceMode.Impulse: Velocity += force / MathF.Max(1e-6f, Mass); break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        IsSleeping = false;
        if (mode is ForceMode.Impulse or ForceMode.VelocityChange) AngularVelocity += torque;
        else accumulatedTorque += torque;
    }

    public void WakeUp() => IsSleeping = false;

    /// <summary>Puts the body to rest until something touches or moves it.</summary>
    public void Sleep()
    {
        IsSleeping = true;
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
    }

    public void MovePosition(Vector3 position) { Transform.Position = position; IsSleeping = false; }
    public void MoveRotation(Quaternion rotation) { Transform.Rotation = rotation; IsSleeping = false; }

    protected internal override void OnEnable() => World.GetSystem<PhysicsWorld>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<PhysicsWorld>().Remove(this);
}

[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// The player's body: a vertical capsule that moves by <see cref="Move"/>, sliding along walls and climbing
/// steps up to <see cref="StepOffset"/>. Rays, rigid bodies and trigger volumes see it as a capsule collider
/// on its object (a trigger's <c>other</c> is that capsule; <c>other.SceneObject</c> is the player).
/// It ignores colliders on its own object and below it.
/// </summary>
public sealed class CharacterController : Component
{
    /// <summary>Layers whose colliders block the body; the rest it walks through (creatures that must not shove the player).</summary>
    public LayerMask CollisionMask { get; set; } = LayerMask.Everything;

    /// <summary>Colliders the body passes through: what its own hands are carrying.</summary>
    [NotCopied] public HashSet<Collider> IgnoredColliders { get; } = new();

    public float Height { get; set; } = 1.8f;
    public float Radius { get; set; } = 0.3f;
    public Vector3 Center { get; set; } = new(0, 0.9f, 0);
    public float StepOffset { get; set; } = 0.3f;
    public float SlopeLimit { get; set; } = 45f;
    public float SkinWidth { get; set; } = 0.02f;

    public bool IsGrounded { get; internal set; }
    public Vector3 Velocity { get; internal set; }
    public CollisionFlags LastFlags { get; internal set; }

    /// <summary>The capsule other bodies and queries see; it lives on this object but is not one of its components.</summary>
    internal CapsuleCollider? capsule;

    /// <summary>Copies the controller's size onto its capsule (upright, along world Y).</summary>
    internal CapsuleCollider SyncCapsule()
    {
        var c = capsule ??= new CapsuleCollider { SceneObject = SceneObject };
        c.Radius = Radius;
        c.Height = MathF.Max(Height, 2f * Radius);
        c.Center = Center;
        c.Direction = 1;
        return c;
    }

    /// <summary>World bounds of the capsule.</summary>
    public Bounds Bounds
    {
        get
        {
            Vector3 c = Transform.TransformPoint(Center);
            return new Bounds(c, new Vector3(Radius * 2f, Height, Radius * 2f));
        }
    }

    /// <summary>Moves by <paramref name="motion"/> (metres, world space) against the level's solid colliders.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var physics = World.GetSystem<PhysicsWorld>();
        Vector3 before = Transform.Position;
        LastFlags = physics.MoveCharacter(this, motion);
        float dt = World.Time.DeltaTime;
        Velocity = dt > 0 ? (Transform.Position - before) / dt : Vector3.Zero;
        IsGrounded = (LastFlags & CollisionFlags.Below) != 0;
        return LastFlags;
    }

    protected internal override void OnEnable() => World.GetSystem<PhysicsWorld>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<PhysicsWorld>().Remove(this);
}

/// <summary>
/// A sliding joint: its object moves only along <see cref="Axis"/> (local to its parent), at most
/// <see cref="LinearLimit"/> from <see cref="ConnectedAnchor"/> (a local position in the parent).
/// With a spring it is pulled back to the anchor when free (curtain handles, push-button caps).
/// </summary>
public sealed class ConfigurableJoint : Component
{
    public Vector3 Axis { get; set; } = Vector3.UnitY;
    public Vector3 ConnectedAnchor { get; set; }
    public float LinearLimit { get; set; } = 0.1f;
    public float Spring { get; set; }
    public float Damper { get; set; }

    /// <summary>Whether something (a hand) holds the joint's object; held objects are not sprung back.</summary>
    public bool IsHeld { get; set; }

    internal float springVelocity;

    /// <summary>Signed offset of the object from the anchor along the axis.</summary>
    public float Offset => Vector3.Dot(Transform.LocalPosition - ConnectedAnchor, MathUtil.Normalized(Axis));

    /// <summary>Moves the object towards a local position, projected onto the axis and clamped to the limit.</summary>
    public void DriveTo(Vector3 localTarget)
    {
        Vector3 axis = MathUtil.Normalized(Axis);
        float s = MathUtil.Clamp(Vector3.Dot(localTarget - ConnectedAnchor, axis), -LinearLimit, LinearLimit);
        Transform.LocalPosition = ConnectedAnchor + axis * s;
    }

    protected internal override void OnEnable() => World.GetSystem<PhysicsWorld>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<PhysicsWorld>().Remove(this);
}
