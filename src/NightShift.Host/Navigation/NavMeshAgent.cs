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
    float currentSpeed;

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

    /// <summary>The requested destination; once the path is found, the point on the mesh it leads to.</summary>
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
            float d = Vector3.Distance(Transform.Position, corners[cornerIndex]);
            for (int i = cornerIndex + 1; i < corners.Count; i++) d += Vector3.Distance(corners[i - 1], corners[i]);
            return d;
        }
    }


    /// <summary>Asks for a path to <paramref name="target"/>; it is ready at the next navigation update (see <see cref="PathPending"/>).</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X + target.Y + target.Z))
        {
            Log.Warning($"Agent '{Name}' was sent to an invalid destination; ignored.");
            return false;
        }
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
        currentSpeed = 0f;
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
        if (corners.Count > 0) Destination = corners[^1];
    }

    /// <summary>
    /// One navigation update: speed changes by at most <see cref="Acceleration"/> per second, the agent
    /// follows its corners exactly (so it stays on the mesh), brakes to stop at <see cref="StoppingDistance"/>
    /// when auto-braking, and turns towards its travel at <see cref="AngularSpeed"/> when <see cref="UpdateRotation"/>.
    /// </summary>
    internal void Move(float dt)
    {
        if (dt <= 0f) return;
        if (!HasPath || IsStopped || PathPending && !HasPath)
        {
            velocity = Vector3.Zero;
            currentSpeed = 0f;
            return;
        }
        Vector3 pos = Transform.Position;
        while (cornerIndex < corners.Count - 1 && Vector3.DistanceSquared(pos, corners[cornerIndex]) < 1e-8f) cornerIndex++;
        float remaining = RemainingDistance;
        float stop = MathF.Max(StoppingDistance, 0f);
        if (remaining <= stop || remaining <= 1e-4f)
        {
            Arrive(remaining);
            return;
        }
        float desired = MathF.Max(0f, Speed);
        if (AutoBraking)
            desired = MathF.Min(desired, MathF.Sqrt(2f * MathF.Max(Acceleration, 1e-3f) * (remaining - stop)));
        currentSpeed = MathUtil.MoveTowards(currentSpeed, desired, MathF.Max(0f, Acceleration) * dt);
        // Aim a hair inside the stopping distance, so that the remaining distance reads at most the
        // stopping distance once there (float rounding would otherwise leave it just above).
        float travel = MathF.Min(currentSpeed * dt, remaining - MathF.Max(0f, stop - 1e-4f));
        float travelled = travel;
        Vector3 p = pos, heading = Vector3.Zero;
        while (travel > 0f && cornerIndex < corners.Count)
        {
            Vector3 seg = corners[cornerIndex] - p;
            float len = seg.Length();
            if (len > 1e-6f) heading = seg / len;
            if (len <= travel)
            {
                p = corners[cornerIndex];
                travel -= len;
                if (cornerIndex < corners.Count - 1) cornerIndex++;
                else break;
            }
            else { p += seg / len * travel; travel = 0f; }
        }
        // Speed along the path, heading along the leg being walked (corners do not dent the speed).
        velocity = heading * (travelled / dt);
        Transform.Position = p;
        if (UpdateRotation)
        {
            Vector3 flat = new(velocity.X, 0f, velocity.Z);
            if (flat.LengthSquared() > 1e-8f)
                Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, MathUtil.LookRotation(flat), MathF.Max(0f, AngularSpeed) * dt);
        }
        remaining = RemainingDistance;
        if (remaining <= stop + 1e-4f && (!AutoBraking || remaining <= 1e-4f)) Arrive(remaining);
    }

    void Arrive(float remaining)
    {
        velocity = Vector3.Zero;
        currentSpeed = 0f;
        // At the very end the path is done; inside the stopping distance it stays so RemainingDistance reads true.
        if (remaining <= 1e-4f) { corners.Clear(); cornerIndex = 0; }
    }
}
