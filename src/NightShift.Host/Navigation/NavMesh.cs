using System.Numerics;

namespace NightShift.Host;

/// <summary>
/// Walkable areas of a level. Built from walkable boxes (their top faces are the floor) minus the
/// footprints of obstacles grown by the agent radius, sampled on a grid of <see cref="CellSize"/> and
/// merged into rectangles. Paths are a shortest search over the rectangles followed by string pulling
/// through the portals between them. Built lazily on the first query after a change.
/// </summary>
public sealed class NavMesh
{
    readonly List<Bounds> areas = new();
    readonly List<Bounds> obstacles = new();
    bool dirty = true;

    // Grid.
    float minX, minZ;
    int gw, gh;
    float[] cellY = Array.Empty<float>();
    int[] cellRect = Array.Empty<int>();

    // Rectangles and the portals between them.
    struct Rect { public int X0, Z0, X1, Z1; public float Y; public int Component, FirstLink, LinkCount; public Vector2 Min, Max; }
    struct Link { public int To; public Vector2 A, B; }
    Rect[] rects = Array.Empty<Rect>();
    int rectCount;
    Link[] links = Array.Empty<Link>();

    // Search scratch, sized at build so queries allocate nothing.
    float[] gScore = Array.Empty<float>();
    int[] parent = Array.Empty<int>(), visitStamp = Array.Empty<int>(), closedStamp = Array.Empty<int>();
    Vector2[] entry = Array.Empty<Vector2>();
    (float F, int Rect)[] heap = Array.Empty<(float, int)>();
    int stamp;
    readonly List<int> corridor = new();
    readonly List<(Vector2 L, Vector2 R, float Y)> portals = new();

    public IReadOnlyList<Bounds> Areas => areas;
    public IReadOnlyList<Bounds> Obstacles => obstacles;

    /// <summary>Grid resolution in metres (default 0.2).</summary>
    public float CellSize { get { Settle(); return cellSize; } set { Settle(); cellSize = MathF.Max(0.02f, value); dirty = true; } }
    float cellSize = 0.2f;

    /// <summary>Clearance kept from obstacles and from the edges of walkable areas (default 0.3 m).</summary>
    public float AgentRadius { get => agentRadius; set { Settle(); agentRadius = MathF.Max(0f, value); dirty = true; } }
    float agentRadius = 0.3f;

    /// <summary>Obstacles higher than this above the floor do not block (default 2 m).</summary>
    public float AgentHeight { get => agentHeight; set { Settle(); agentHeight = value; dirty = true; } }
    float agentHeight = 2f;

    /// <summary>Largest height difference between neighbouring floor cells that an agent steps over (default 0.4 m).</summary>
    public float MaxStepHeight { get => maxStep; set { Settle(); maxStep = value; dirty = true; } }
    float maxStep = 0.4f;

    /// <summary>Adds a walkable box; its top face is floor.</summary>
    public void AddWalkableArea(Bounds area) { Settle(); areas.Add(area); dirty = true; }

    /// <summary>Adds an obstacle: its footprint, grown by the agent radius, is cut out of the floor it stands on.</summary>
    public void AddObstacle(Bounds obstacle) { Settle(); obstacles.Add(obstacle); dirty = true; }

    public void AddWalkable(Collider floor) => AddWalkableArea(floor.Bounds);
    public void AddObstacle(Collider obstacle) => AddObstacle(obstacle.Bounds);

    public void Clear() { Settle(); areas.Clear(); obstacles.Clear(); dirty = true; }

    /// <summary>A mesh from floor colliders and obstacle colliders (their world bounds).</summary>
    public static NavMesh FromColliders(IEnumerable<Collider> walkable, IEnumerable<Collider> obstaclesIn, float agentRadius = 0.3f)
    {
        var m = new NavMesh { AgentRadius = agentRadius };
        foreach (var c in walkable) m.AddWalkable(c);
        foreach (var c in obstaclesIn) m.AddObstacle(c);
        return m;
    }

    /// <summary>
    /// A mesh from a built level: colliders that <paramref name="isFloor"/> accepts are walkable; every other
    /// solid collider without a rigid body (walls, furniture) is an obstacle. Moving props are left out.
    /// </summary>
    public static NavMesh FromLevel(PhysicsWorld physics, Func<Collider, bool> isFloor, float agentRadius = 0.3f)
    {
        var m = new NavMesh { AgentRadius = agentRadius };
        var list = physics.Colliders;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsTrigger) continue;
            if (isFloor(c)) m.AddWalkable(c);
            else if (c.AttachedRigidbody == null) m.AddObstacle(c);
        }
        return m;
    }

    /// <summary>Number of merged rectangles (after a build).</summary>
    public int RegionCount { get { EnsureBuilt(); return rectCount; } }

    void EnsureBuilt()
    {
        Settle();
        if (dirty) BuildNow();
    }

    /// <summary>Builds the grid, the rectangles and their portals now (otherwise done on the first query).</summary>
    public void Build()
    {
        Settle();
        BuildNow();
    }

    // A level hands its mesh over while it loads and first asks for a path in its first frame: the
    // build runs on another core meanwhile. Every use of the mesh waits for it first, so nothing ever
    // sees a half-built mesh; a build that failed there is done again where it is needed.
    Task? building;
    Exception? buildError;
    Logger? buildLog;

    /// <summary>Starts building in the background when the mesh is out of date (the first query waits for it).</summary>
    public void BuildSoon()
    {
        Settle();
        if (!dirty) return;
        // The log is not for other threads: a failure is kept and told on the game's thread.
        buildLog = GameWorld.CurrentOrNull?.Log;
        building = Task.Run(() =>
        {
            try { BuildNow(); }
            catch (Exception e) { buildError = e; }
        });
    }

    void Settle()
    {
        if (building == null) return;
        building.Wait();
        building = null;
        if (buildError is { } e)
        {
            buildError = null;
            dirty = true;
            string line = $"Navigation mesh: the background build of {areas.Count} areas and {obstacles.Count} obstacles failed ({HandlerNames.OneLine(e)}); it is built again on its next use.";
            if (buildLog != null) buildLog.Error(line); else Console.Error.WriteLine("[error] " + line);
        }
    }

    void BuildNow()
    {
        dirty = false;
        rectCount = 0;
        if (areas.Count == 0) { gw = gh = 0; return; }
        Vector3 mn = areas[0].Min, mx = areas[0].Max;
        foreach (var a in areas) { mn = Vector3.Min(mn, a.Min); mx = Vector3.Max(mx, a.Max); }
        float cs = cellSize;
        minX = mn.X; minZ = mn.Z;
        gw = Math.Max(1, (int)MathF.Ceiling((mx.X - mn.X) / cs));
        gh = Math.Max(1, (int)MathF.Ceiling((mx.Z - mn.Z) / cs));
        if ((long)gw * gh > 4_000_000) { cs = cellSize = MathF.Sqrt((mx.X - mn.X) * (mx.Z - mn.Z) / 4_000_000f); BuildNow(); return; }
        int n = gw * gh;
        cellY = new float[n];
        cellRect = new int[n];
        Array.Fill(cellY, float.NaN);

        // Floor: the highest walkable top over each cell centre.
        foreach (var a in areas)
        {
            ForCells(a.Min.X, a.Min.Z, a.Max.X, a.Max.Z, i =>
            {
                if (float.IsNaN(cellY[i]) || a.Max.Y > cellY[i]) cellY[i] = a.Max.Y;
            });
        }
        var walk = new bool[n];
        for (int i = 0; i < n; i++) walk[i] = !float.IsNaN(cellY[i]);

        // Keep clear of the edges of the floor and of ledges.
        float r = agentRadius;
        int reach = (int)MathF.Ceiling(r / cs);
        var edge = new bool[n];
        for (int z = 0; z < gh; z++)
            for (int x = 0; x < gw; x++)
            {
                int i = z * gw + x;
                if (!walk[i]) continue;
                bool near = false;
                for (int dz = -reach; dz <= reach && !near; dz++)
                    for (int dx = -reach; dx <= reach && !near; dx++)
                    {
                        if (dx == 0 && dz == 0) continue;
                        float dist = MathF.Sqrt(dx * dx + dz * dz) * cs - cs * 0.5f;
                        if (dist >= r) continue;
                        int xx = x + dx, zz = z + dz;
                        if (xx < 0 || zz < 0 || xx >= gw || zz >= gh) { near = true; break; }
                        int j = zz * gw + xx;
                        if (!walk[j] || MathF.Abs(cellY[j] - cellY[i]) > maxStep) near = true;
                    }
                edge[i] = near;
            }
        for (int i = 0; i < n; i++) if (edge[i]) walk[i] = false;

        // Obstacles: grown footprints cut the floor where they stand within an agent's height of it.
        foreach (var o in obstacles)
        {
            ForCells(o.Min.X - r, o.Min.Z - r, o.Max.X + r, o.Max.Z + r, i =>
            {
                if (!walk[i]) return;
                float y = cellY[i];
                if (o.Max.Y > y + 0.05f && o.Min.Y < y + agentHeight)
                {
                    // Round the grown corners: keep cells farther than r from the footprint.
                    int cx = i % gw, cz = i / gw;
                    float px = minX + (cx + 0.5f) * cellSize, pz = minZ + (cz + 0.5f) * cellSize;
                    float qx = MathUtil.Clamp(px, o.Min.X, o.Max.X), qz = MathUtil.Clamp(pz, o.Min.Z, o.Max.Z);
                    float ddx = px - qx, ddz = pz - qz;
                    if (ddx * ddx + ddz * ddz < r * r + 1e-6f) walk[i] = false;
                }
            });
        }

        // Merge walkable cells of equal height into rectangles, greedily.
        Array.Fill(cellRect, -1);
        var rectList = new List<Rect>();
        for (int z = 0; z < gh; z++)
            for (int x = 0; x < gw; x++)
            {
                int i = z * gw + x;
                if (!walk[i] || cellRect[i] >= 0) continue;
                float y = cellY[i];
                int x1 = x;
                while (x1 + 1 < gw && Free(x1 + 1, z, y, walk)) x1++;
                int z1 = z;
                while (z1 + 1 < gh)
                {
                    bool rowOk = true;
                    for (int xx = x; xx <= x1 && rowOk; xx++) rowOk = Free(xx, z1 + 1, y, walk);
                    if (!rowOk) break;
                    z1++;
                }
                int id = rectList.Count;
                for (int zz = z; zz <= z1; zz++)
                    for (int xx = x; xx <= x1; xx++) cellRect[zz * gw + xx] = id;
                rectList.Add(new Rect
                {
                    X0 = x, Z0 = z, X1 = x1, Z1 = z1, Y = y, Component = -1,
                    Min = new Vector2(minX + x * cs, minZ + z * cs),
                    Max = new Vector2(minX + (x1 + 1) * cs, minZ + (z1 + 1) * cs),
                });
            }

        // Portals: shared edges between neighbouring rectangles within a step of each other.
        var shared = new Dictionary<(int, int), (Vector2 A, Vector2 B)>();
        for (int z = 0; z < gh; z++)
            for (int x = 0; x < gw; x++)
            {
                int a = cellRect[z * gw + x];
                if (a < 0) continue;
                if (x + 1 < gw) Join(a, cellRect[z * gw + x + 1], new Vector2(minX + (x + 1) * cs, minZ + z * cs), new Vector2(minX + (x + 1) * cs, minZ + (z + 1) * cs));
                if (z + 1 < gh) Join(a, cellRect[(z + 1) * gw + x], new Vector2(minX + x * cs, minZ + (z + 1) * cs), new Vector2(minX + (x + 1) * cs, minZ + (z + 1) * cs));
            }
        void Join(int a, int b, Vector2 p, Vector2 q)
        {
            if (b < 0 || b == a || MathF.Abs(rectList[a].Y - rectList[b].Y) > maxStep) return;
            var key = a < b ? (a, b) : (b, a);
            if (shared.TryGetValue(key, out var seg)) shared[key] = (Vector2.Min(seg.A, p), Vector2.Max(seg.B, q));
            else shared[key] = (p, q);
        }
        rectCount = rectList.Count;
        rects = rectList.ToArray();
        var perRect = new List<Link>[rectCount];
        for (int i = 0; i < rectCount; i++) perRect[i] = new List<Link>();
        foreach (var kv in shared)
        {
            perRect[kv.Key.Item1].Add(new Link { To = kv.Key.Item2, A = kv.Value.A, B = kv.Value.B });
            perRect[kv.Key.Item2].Add(new Link { To = kv.Key.Item1, A = kv.Value.A, B = kv.Value.B });
        }
        var all = new List<Link>();
        for (int i = 0; i < rectCount; i++)
        {
            rects[i].FirstLink = all.Count;
            rects[i].LinkCount = perRect[i].Count;
            all.AddRange(perRect[i]);
        }
        links = all.ToArray();

        // Connected components, for unreachable goals.
        int comp = 0;
        var stack = new Stack<int>();
        for (int i = 0; i < rectCount; i++)
        {
            if (rects[i].Component >= 0) continue;
            rects[i].Component = comp;
            stack.Push(i);
            while (stack.Count > 0)
            {
                int c = stack.Pop();
                for (int k = 0; k < rects[c].LinkCount; k++)
                {
                    int to = links[rects[c].FirstLink + k].To;
                    if (rects[to].Component >= 0) continue;
                    rects[to].Component = comp;
                    stack.Push(to);
                }
            }
            comp++;
        }

        gScore = new float[rectCount];
        parent = new int[rectCount];
        visitStamp = new int[rectCount];
        closedStamp = new int[rectCount];
        entry = new Vector2[rectCount];
        heap = new (float, int)[Math.Max(16, links.Length + rectCount + 1)];
    }

    bool Free(int x, int z, float y, bool[] walk)
    {
        int i = z * gw + x;
        return walk[i] && cellRect[i] < 0 && MathF.Abs(cellY[i] - y) < 1e-3f;
    }

    void ForCells(float x0, float z0, float x1, float z1, Action<int> visit)
    {
        float cs = cellSize;
        // Cells whose centres lie inside the rectangle.
        int ix0 = Math.Max(0, (int)MathF.Ceiling((x0 - minX) / cs - 0.5f));
        int iz0 = Math.Max(0, (int)MathF.Ceiling((z0 - minZ) / cs - 0.5f));
        int ix1 = Math.Min(gw - 1, (int)MathF.Floor((x1 - minX) / cs - 0.5f));
        int iz1 = Math.Min(gh - 1, (int)MathF.Floor((z1 - minZ) / cs - 0.5f));
        for (int z = iz0; z <= iz1; z++)
            for (int x = ix0; x <= ix1; x++) visit(z * gw + x);
    }

    // ---- locating points ----

    /// <summary>The rectangle under a point and the point set onto it; else the nearest rectangle and its nearest point.</summary>
    int Locate(Vector3 p, out Vector3 onMesh)
    {
        onMesh = p;
        if (rectCount == 0) return -1;
        int cx = (int)MathF.Floor((p.X - minX) / cellSize), cz = (int)MathF.Floor((p.Z - minZ) / cellSize);
        if (cx >= 0 && cz >= 0 && cx < gw && cz < gh)
        {
            int r = cellRect[cz * gw + cx];
            if (r >= 0 && MathF.Abs(p.Y - rects[r].Y) <= agentHeight)
            {
                onMesh = new Vector3(p.X, rects[r].Y, p.Z);
                return r;
            }
        }
        // Off the mesh: the nearest rectangle, height differences weighing four times as much.
        return NearestRect(p, component: -1, heightWeight: 4f, out onMesh);
    }

    /// <summary>The nearest point on the walkable surface (the point itself, set onto the floor, when it is over it).</summary>
    public Vector3 NearestPoint(Vector3 p)
    {
        EnsureBuilt();
        if (rectCount == 0) return areas.Count == 0 ? p : NearestAreaTop(p);
        Locate(p, out var q);
        return q;
    }

    Vector3 NearestAreaTop(Vector3 p)
    {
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

    /// <summary>True when the point is over the walkable surface (within an agent's height above or below it).</summary>
    public bool IsOnMesh(Vector3 p)
    {
        EnsureBuilt();
        if (rectCount == 0) return false;
        int cx = (int)MathF.Floor((p.X - minX) / cellSize), cz = (int)MathF.Floor((p.Z - minZ) / cellSize);
        if (cx < 0 || cz < 0 || cx >= gw || cz >= gh) return false;
        int r = cellRect[cz * gw + cx];
        return r >= 0 && MathF.Abs(p.Y - rects[r].Y) <= agentHeight;
    }

    // ---- paths ----

    /// <summary>
    /// A path of corners from start to goal (both set onto the mesh). Returns false, with a partial path
    /// to the reachable point nearest the goal, when the goal's region cannot be reached.
    /// Allocates nothing once built.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 goal, List<Vector3> path)
    {
        path.Clear();
        EnsureBuilt();
        if (rectCount == 0)
        {
            path.Add(NearestPoint(start));
            path.Add(NearestPoint(goal));
            return true;
        }
        int s = Locate(start, out var sp);
        int g = Locate(goal, out var gp);
        bool complete = true;
        if (rects[s].Component != rects[g].Component)
        {
            complete = false;
            g = NearestInComponent(goal, rects[s].Component, out gp);
        }
        if (!Search(s, g, new Vector2(sp.X, sp.Z), new Vector2(gp.X, gp.Z)))
        {
            path.Add(sp);
            return false;
        }
        StringPull(sp, gp, path);
        return complete;
    }

    int NearestInComponent(Vector3 p, int component, out Vector3 onMesh) =>
        NearestRect(p, component, heightWeight: 1f, out onMesh);

    /// <summary>The rectangle nearest a point (of one connected component, or of any with −1) and its nearest point, kept just inside its edges.</summary>
    int NearestRect(Vector3 p, int component, float heightWeight, out Vector3 onMesh)
    {
        int best = -1;
        float bestD = float.MaxValue;
        Vector2 bestQ = default;
        Vector2 p2 = new(p.X, p.Z);
        const float inset = 1e-3f;
        for (int i = 0; i < rectCount; i++)
        {
            ref var rc = ref rects[i];
            if (component >= 0 && rc.Component != component) continue;
            Vector2 q = Vector2.Clamp(p2, rc.Min + new Vector2(inset), rc.Max - new Vector2(inset));
            float dy = p.Y - rc.Y;
            float d = Vector2.DistanceSquared(p2, q) + dy * dy * heightWeight;
            if (d < bestD) { bestD = d; best = i; bestQ = q; }
        }
        onMesh = new Vector3(bestQ.X, rects[best].Y, bestQ.Y);
        return best;
    }

    bool Search(int s, int g, Vector2 sp, Vector2 gp)
    {
        corridor.Clear();
        if (++stamp == int.MaxValue) { Array.Clear(visitStamp); Array.Clear(closedStamp); stamp = 1; }
        int heapCount = 0;
        gScore[s] = 0f; parent[s] = -1; entry[s] = sp; visitStamp[s] = stamp;
        Push(ref heapCount, Vector2.Distance(sp, gp), s);
        bool found = false;
        while (heapCount > 0)
        {
            var (_, c) = Pop(ref heapCount);
            if (closedStamp[c] == stamp) continue;
            closedStamp[c] = stamp;
            if (c == g) { found = true; break; }
            ref var rc = ref rects[c];
            Vector2 from = entry[c];
            for (int k = 0; k < rc.LinkCount; k++)
            {
                ref var l = ref links[rc.FirstLink + k];
                int to = l.To;
                if (closedStamp[to] == stamp) continue;
                // Enter the next rectangle at the portal point nearest to the straight line towards the goal.
                Vector2 e = ClosestOnSegment(l.A, l.B, from, gp);
                float ng = gScore[c] + Vector2.Distance(from, e) + MathF.Abs(rects[to].Y - rc.Y);
                if (visitStamp[to] == stamp && ng >= gScore[to]) continue;
                visitStamp[to] = stamp;
                gScore[to] = ng; parent[to] = c; entry[to] = e;
                Push(ref heapCount, ng + Vector2.Distance(e, gp), to);
            }
        }
        if (!found) return false;
        for (int c = g; c >= 0; c = parent[c]) corridor.Add(c);
        corridor.Reverse();
        return true;
    }

    /// <summary>Where segment ab is crossed by the line from p to q, or its point nearest p when not crossed.</summary>
    static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p, Vector2 q)
    {
        Vector2 ab = b - a, pq = q - p;
        float denom = Cross(pq, ab);
        if (MathF.Abs(denom) > 1e-9f)
        {
            float t = Cross(a - p, pq) / denom; // along ab
            float u = Cross(a - p, ab) / denom; // along pq
            if (t >= 0f && t <= 1f && u >= 0f) return a + ab * t;
        }
        float len2 = ab.LengthSquared();
        float s = len2 > 1e-12f ? MathUtil.Clamp01(Vector2.Dot(p - a, ab) / len2) : 0f;
        return a + ab * s;
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    void Push(ref int count, float f, int rect)
    {
        if (count == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        int i = count++;
        heap[i] = (f, rect);
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heap[p].F <= heap[i].F) break;
            (heap[p], heap[i]) = (heap[i], heap[p]);
            i = p;
        }
    }

    (float, int) Pop(ref int count)
    {
        var top = heap[0];
        heap[0] = heap[--count];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, m = i;
            if (l < count && heap[l].F < heap[m].F) m = l;
            if (r < count && heap[r].F < heap[m].F) m = r;
            if (m == i) break;
            (heap[m], heap[i]) = (heap[i], heap[m]);
            i = m;
        }
        return top;
    }

    /// <summary>Shortest path through the corridor's portals (the funnel): corners only where the path must bend.</summary>
    void StringPull(Vector3 sp, Vector3 gp, List<Vector3> path)
    {
        portals.Clear();
        Vector2 s2 = new(sp.X, sp.Z), g2 = new(gp.X, gp.Z);
        portals.Add((s2, s2, sp.Y));
        for (int i = 0; i + 1 < corridor.Count; i++)
        {
            int a = corridor[i], b = corridor[i + 1];
            ref var ra = ref rects[a];
            Link l = default;
            for (int k = 0; k < ra.LinkCount; k++)
                if (links[ra.FirstLink + k].To == b) { l = links[ra.FirstLink + k]; break; }
            Vector2 ca = (ra.Min + ra.Max) * 0.5f, cb = (rects[b].Min + rects[b].Max) * 0.5f;
            Vector2 dir = cb - ca;
            bool aLeft = Cross(dir, l.A - ca) > Cross(dir, l.B - ca);
            portals.Add(aLeft ? (l.A, l.B, rects[b].Y) : (l.B, l.A, rects[b].Y));
        }
        portals.Add((g2, g2, gp.Y));

        path.Add(sp);
        Vector2 apex = s2, left = s2, right = s2;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < portals.Count; i++)
        {
            var (pl, pr, _) = portals[i];
            // Narrow the right side.
            if (Cross(right - apex, pr - apex) >= 0f)
            {
                if (apex == right || Cross(left - apex, pr - apex) < 0f) { right = pr; rightIndex = i; }
                else
                {
                    AddCorner(path, left, portals[leftIndex].Y);
                    apex = left; apexIndex = leftIndex;
                    left = right = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            // Narrow the left side.
            if (Cross(left - apex, pl - apex) <= 0f)
            {
                if (apex == left || Cross(right - apex, pl - apex) > 0f) { left = pl; leftIndex = i; }
                else
                {
                    AddCorner(path, right, portals[rightIndex].Y);
                    apex = right; apexIndex = rightIndex;
                    left = right = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        AddCorner(path, g2, gp.Y);
    }

    static void AddCorner(List<Vector3> path, Vector2 p, float y)
    {
        var v = new Vector3(p.X, y, p.Y);
        if (path.Count > 0 && Vector3.DistanceSquared(path[^1], v) < 1e-8f) return;
        path.Add(v);
    }
}
