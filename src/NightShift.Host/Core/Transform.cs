using System.Numerics;

namespace NightShift.Host;

/// <summary>
/// The position, rotation and scale of a scene object in the tree of transforms. Local values are
/// stored; world values are derived from the parent chain and cached until something above changes.
/// </summary>
public sealed class Transform
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    readonly List<Transform> children = new();

    bool worldDirty = true;
    // A set that leaves the values as they were still counts as a change for Version, but the cached
    // matrices stay good: only the version is worked out again.
    bool versionDirty = true;
    Matrix4x4 localToWorld, worldToLocal;
    bool inverseValid; // worldToLocal belongs to the current localToWorld
    Quaternion worldRotation;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>Physics records of colliders on this object: told when the world pose goes stale.</summary>
    internal List<ColliderProxy>? colliderProxies;

    public SceneObject SceneObject { get; }

    static long stampCounter;
    long stamp;

    /// <summary>
    /// Changes whenever this transform or one above it changes (physics and renderers watch it): the
    /// newest change stamp along the parent chain, so moving a parent needs no walk over its children.
    /// </summary>
    public long Version { get { Refresh(); return version; } }

    long version; // the newest stamp along the chain, found with the world matrix

    public Transform? Parent => parent;
    public TransformChildren Children => new(children);
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public Transform Root => parent == null ? this : parent.Root;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => Set(ref localPosition, value);
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => Set(ref localRotation, Quaternion.Normalize(value));
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => Set(ref localScale, value);
    }

    /// <summary>Sets a local value; one that leaves it as it was keeps the cached matrices (the version still moves).</summary>
    void Set(ref Vector3 field, Vector3 value)
    {
        bool changed = !SameBits(field, value);
        field = value;
        MarkDirty(changed);
    }

    void Set(ref Quaternion field, Quaternion value)
    {
        bool changed = !SameBits(field, value);
        field = value;
        MarkDirty(changed);
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>Approximate world scale (exact without skew).</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward => MathUtil.Rotate(Rotation, Vector3.UnitZ);
    public Vector3 Right => MathUtil.Rotate(Rotation, Vector3.UnitX);
    public Vector3 Up => MathUtil.Rotate(Rotation, Vector3.UnitY);

    /// <summary>Local-to-world matrix in row-vector form (Vector3.Transform(p, m) maps local to world).</summary>
    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            if (!inverseValid)
            {
                Matrix4x4.Invert(localToWorld, out worldToLocal);
                inverseValid = true;
            }
            return worldToLocal;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        bool changed = !SameBits(localPosition, position) || !SameBits(localRotation, q);
        localPosition = position;
        localRotation = q;
        MarkDirty(changed);
    }

    // Bit for bit, so a set that swaps 0 for -0 still rebuilds the matrices.
    static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) &&
        BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>Rotates a direction from local to world space (scale is not applied).</summary>
    public Vector3 TransformDirection(Vector3 local) => MathUtil.Rotate(Rotation, local);
    public Vector3 InverseTransformDirection(Vector3 world) => MathUtil.Rotate(Quaternion.Inverse(Rotation), world);

    /// <summary>Transforms a vector by rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    /// <summary>Turns so that forward points at the target, keeping <paramref name="worldUp"/> (default world up) up.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        Vector3 d = target - Position;
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(d, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.Position, worldUp);

    /// <summary>Rotates by Euler degrees in local space (relativeToWorld false) or world space.</summary>
    public void Rotate(Vector3 eulerDegrees, bool relativeToWorld = false)
    {
        var q = MathUtil.Euler(eulerDegrees);
        if (relativeToWorld) Rotation = q * Rotation; else LocalRotation = localRotation * q;
    }

    /// <summary>Rotates about an axis through a world point, moving and turning this transform.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathUtil.AngleAxis(degrees, axis);
        Position = point + MathUtil.Rotate(q, Position - point);
        Rotation = q * Rotation;
    }

    public void Translate(Vector3 delta, bool relativeToWorld = false) =>
        Position += relativeToWorld ? delta : TransformDirection(delta);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;
        parent?.children.Remove(this);
        parent = newParent;
        SceneObject.World.HierarchyChanged();
        newParent?.children.Add(this);
        if (newParent != null && newParent.SceneObject.Scene != SceneObject.Scene)
            SceneObject.MoveToScene(newParent.SceneObject.Scene);
        if (worldPositionStays)
        {
            localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        MarkDirty();
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    /// <summary>Finds a descendant by a slash-separated path of child names ("Screen/Label").</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            if (current == null) return null;
            Transform? next = null;
            foreach (var c in current.children)
                if (c.SceneObject.Name == part) { next = c; break; }
            current = next;
        }
        return current;
    }

    /// <summary>True when this is <paramref name="other"/> or lies below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    internal void DetachFromParent()
    {
        parent?.children.Remove(this);
        parent = null;
        SceneObject.World.HierarchyChanged();
        MarkDirty();
    }

    void MarkDirty(bool changed = true)
    {
        stamp = Interlocked.Increment(ref stampCounter);
        if (changed) InvalidateWorld(); else InvalidateVersion();
    }

    void InvalidateWorld()
    {
        // A dirty transform's children are dirty already (a child only refreshes through its parent).
        if (worldDirty) return;
        worldDirty = true;
        versionDirty = true;
        QueueProxies();
        for (int i = 0; i < children.Count; i++) children[i].InvalidateWorld();
    }

    void InvalidateVersion()
    {
        if (versionDirty) return;
        versionDirty = true;
        QueueProxies();
        for (int i = 0; i < children.Count; i++) children[i].InvalidateVersion();
    }

    void QueueProxies()
    {
        if (colliderProxies != null)
            for (int i = 0; i < colliderProxies.Count; i++) colliderProxies[i].Owner.QueueRefresh(colliderProxies[i]);
    }

    void Refresh()
    {
        if (versionDirty) Recompute();
    }

    void Recompute()
    {
        if (!worldDirty)
        {
            if (parent == null) version = stamp;
            else
            {
                parent.Refresh();
                version = Math.Max(stamp, parent.version);
            }
            versionDirty = false;
            return;
        }
        // Scale × rotation × translation, composed directly: the same numbers without two full products.
        var local = Matrix4x4.CreateFromQuaternion(localRotation);
        Vector3 s = localScale;
        local.M11 *= s.X; local.M12 *= s.X; local.M13 *= s.X;
        local.M21 *= s.Y; local.M22 *= s.Y; local.M23 *= s.Y;
        local.M31 *= s.Z; local.M32 *= s.Z; local.M33 *= s.Z;
        local.M41 = localPosition.X; local.M42 = localPosition.Y; local.M43 = localPosition.Z;
        if (parent == null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            version = stamp;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
            version = Math.Max(stamp, parent.version);
        }
        worldDirty = false;
        versionDirty = false;
        inverseValid = false;
    }

    public override string ToString() => $"Transform({SceneObject.Name})";
}

/// <summary>The children of a transform, in order. A foreach over them allocates nothing.</summary>
public readonly struct TransformChildren : IReadOnlyList<Transform>
{
    readonly List<Transform> list;
    internal TransformChildren(List<Transform> list) => this.list = list;
    public int Count => list.Count;
    public Transform this[int index] => list[index];
    public List<Transform>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => list.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => list.GetEnumerator();
}
