using System.Numerics;

namespace NightShift.Host;

/// <summary>The navigation of a world: the mesh and every agent, moved once per frame after the routines.
/// Without a mesh agents walk straight to their destinations.</summary>
public sealed class NavigationSystem : WorldSystem
{
    readonly NavMesh empty = new(); // straight paths while a level has no mesh
    readonly List<NavMeshAgent> agents = new();
    readonly List<NavMeshAgent> pending = new();
    readonly List<Vector3> scratch = new();

    /// <summary>The level's mesh; one handed over out of date starts building at once, off this thread.</summary>
    public NavMesh? Mesh
    {
        get => mesh;
        set { mesh = value; mesh?.BuildSoon(); }
    }
    NavMesh? mesh;

    internal void Add(NavMeshAgent a) { if (!agents.Contains(a)) agents.Add(a); }
    internal void Remove(NavMeshAgent a) { agents.Remove(a); pending.Remove(a); }
    internal void RequestPath(NavMeshAgent a) { if (!pending.Contains(a)) pending.Add(a); }

    protected internal override void Update()
    {
        var mesh = this.mesh ?? empty;
        for (int i = 0; i < pending.Count; i++)
        {
            var a = pending[i];
            if (!a.PathPending) continue;
            bool complete = mesh.FindPath(a.Transform.Position, a.Destination, scratch);
            a.SetPath(scratch, !complete);
        }
        pending.Clear();
        float dt = World.Time.FrameDeltaTime;
        for (int i = 0; i < agents.Count; i++)
            if (agents[i].IsActiveAndEnabled) agents[i].Move(dt);
    }

    protected internal override void SceneUnloaded(Scene scene) => Mesh = null;
}
