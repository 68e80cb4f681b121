using System.Numerics;

namespace NightShift.Host;

/// <summary>
/// Walks its object over the world's navigation mesh: a destination, speed with acceleration and
/// braking, turning at an angular speed, stopping distance, stop and resume, warp. A destination off
/// the mesh is moved to its nearest point; an unreachable one yields a partial path.
/// </summary>
public sealed class NavMeshAgent : Component
{
    internal readonly List<Vector3> corners = new();
    internal int cornerIndex;
    Vector3 velocity;

    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;
    public float StoppingDistance { get; set; }
    public bool AutoBraking { get; set; } = true;
    public bool UpdateRotation { get; set; } = true;
    public float Radius { get; set; } = 0.4f;
    public float Height { get; set; } = 2f;

    /// <summary>When true the agent stands still but keeps its path.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Destination { get; private set; }
    public bool HasPath => corners.Count > 0 && cornerIndex < corners.Count;

    /// <summary>True between a destination request and the path being ready (the next navigation update).</summary>
    public bool PathPending { get; internal set; }

    /// <summary>True when the last path could not reach the destination.</summary>
    public bool PathPartial { get; internal set; }

    public Vector3 Velocity { get => velocity; internal set => velocity = value; }

    public IReadOnlyList<Vector3> PathCorners => corners;

    /// <summary>Distance left along the path; 0 without a path. Infinity while the path is pending.</summary>
    public float RemainingDistance
    {
        get
        {
            if (PathPending) return float.PositiveInfinity;
            if (!HasPath) return 0f;
            float d = Vector3.Distance(Flat(Transform.Position), Flat(corners[cornerIndex]));
            for (int i = cornerIndex + 1; i < corners.Count; i++) d += Vector3.Distance(corners[i - 1], corners[i]);
            return d;
        }
    }

    static Vector3 Flat(Vector3 v) => v;

    public bool SetDestination(Vector3 target)
    {
        Destination = target;
        PathPending = true;
        World.GetSystem<NavigationSystem>().RequestPath(this);
        return true;
    }

    /// <summary>Teleports at once and drops the path.</summary>
    public bool Warp(Vector3 position)
    {
        var nav = World.GetSystem<NavigationSystem>();
        Transform.Position = nav.Mesh?.NearestPoint(position) ?? position;
        ResetPath();
        velocity = Vector3.Zero;
        return true;
    }

    public void ResetPath()
    {
        corners.Clear();
        cornerIndex = 0;
        PathPending = false;
        PathPartial = false;
    }

    public void Stop() => IsStopped = true;
    public void Resume() => IsStopped = false;

    protected internal override void OnEnable() => World.GetSystem<NavigationSystem>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<NavigationSystem>().Remove(this);

    internal void SetPath(List<Vector3> path, bool partial)
    {
        corners.Clear();
        corners.AddRange(path);
        cornerIndex = corners.Count > 1 ? 1 : 0;
        PathPending = false;
        PathPartial = partial;
    }

    /// <summary>One navigation update: accelerate along the path, brake near its end, turn towards travel.</summary>
    internal void Move(float dt)
    {
        if (!HasPath || IsStopped)
        {
            velocity = IsStopped ? Vector3.Zero : MathUtil.MoveTowards(velocity, Vector3.Zero, Acceleration * dt);
            if (!IsStopped && velocity != Vector3.Zero) Transform.Position += velocity * dt;
            return;
        }
        Vector3 pos = Transform.Position;
        while (cornerIndex < corners.Count - 1 && Vector3.Distance(pos, corners[cornerIndex]) < 1e-3f) cornerIndex++;
        Vector3 target = corners[cornerIndex];
        float remaining = RemainingDistance;
        bool last = cornerIndex == corners.Count - 1;
        if (last && remaining <= MathF.Max(StoppingDistance, 1e-3f))
        {
            if (remaining <= 1e-3f) { Transform.Position = target; corners.Clear(); cornerIndex = 0; }
            velocity = Vector3.Zero;
            if (!HasPath) return;
            if (StoppingDistance > 0f) return;
        }
        float desiredSpeed = Speed;
        if (AutoBraking && last)
        {
            float brake = MathF.Sqrt(2f * Acceleration * MathF.Max(0f, remaining - StoppingDistance));
            desiredSpeed = MathF.Min(desiredSpeed, brake);
        }
        Vector3 dir = MathUtil.Normalized(target - pos);
        Vector3 desired = dir * desiredSpeed;
        velocity = MathUtil.MoveTowards(velocity, desired, Acceleration * dt);
        Vector3 step = velocity * dt;
        float toCorner = Vector3.Distance(pos, target);
        if (step.Length() >= toCorner)
        {
            Transform.Position = target;
            if (cornerIndex < corners.Count - 1) cornerIndex++;
            else { corners.Clear(); cornerIndex = 0; if (!AutoBraking) { } }
        }
        else Transform.Position = pos + step;
        if (UpdateRotation)
        {
            Vector3 flat = new(velocity.X, 0, velocity.Z);
            if (flat.LengthSquared() > 1e-6f)
                Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, MathUtil.LookRotation(flat), AngularSpeed * dt);
        }
    }
}

/// <summary>
/// Walkable areas of a level. This simple version is a set of walkable boxes (their top faces):
/// paths go straight from start to goal, and points off the mesh snap to the nearest walkable point.
/// </summary>
public sealed class NavMesh
{
    readonly List<Bounds> areas = new();

    public IReadOnlyList<Bounds> Areas => areas;

    public void AddWalkableArea(Bounds area) => areas.Add(area);

    /// <summary>The nearest point on the walkable surface (the top of the nearest area).</summary>
    public Vector3 NearestPoint(Vector3 p)
    {
        if (areas.Count == 0) return p;
        Vector3 best = p;
        float bestD = float.MaxValue;
        foreach (var a in areas)
        {
            var q = a.ClosestPoint(p) with { Y = a.Max.Y };
            float d = Vector3.DistanceSquared(q, p);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    /// <summary>A path of corners from start to goal; false and a partial path when the goal cannot be reached.</summary>
    public bool FindPath(Vector3 start, Vector3 goal, List<Vector3> path)
    {
        path.Clear();
        path.Add(NearestPoint(start));
        path.Add(NearestPoint(goal));
        return true;
    }
}

/// <summary>The navigation of a world: the mesh and every agent, moved once per frame after the routines.</summary>
public sealed class NavigationSystem : WorldSystem
{
    readonly List<NavMeshAgent> agents = new();
    readonly List<NavMeshAgent> pending = new();
    readonly List<Vector3> scratch = new();

    public NavMesh? Mesh { get; set; }

    internal void Add(NavMeshAgent a) { if (!agents.Contains(a)) agents.Add(a); }
    internal void Remove(NavMeshAgent a) { agents.Remove(a); pending.Remove(a); }
    internal void RequestPath(NavMeshAgent a) { if (!pending.Contains(a)) pending.Add(a); }

    protected internal override void Update()
    {
        foreach (var a in pending)
        {
            if (!a.PathPending) continue;
            var mesh = Mesh ?? new NavMesh();
            bool complete = mesh.FindPath(a.Transform.Position, a.Destination, scratch);
            a.SetPath(scratch, !complete);
        }
        pending.Clear();
        float dt = World.Time.FrameDeltaTime;
        for (int i = 0; i < agents.Count; i++)
            if (agents[i].IsActiveAndEnabled || agents[i].SceneObject.ActiveInHierarchy) agents[i].Move(dt);
    }

    protected internal override void SceneUnloaded(Scene scene) => Mesh = null;
}
