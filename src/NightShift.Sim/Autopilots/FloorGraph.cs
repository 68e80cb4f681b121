using System.Numerics;
using NightShift.Host;
using static NightShift.Game.Scenes.FacilityLayout;

namespace NightShift.Sim;

/// <summary>
/// The facility's floor as a player who has read the plan by the door knows it: the corridors' corners
/// and the spots before each doorway, the doorways, and a few clear places in each room, joined where
/// one can walk straight from one to the other. Routes are the shortest walk; a refuge is a place the
/// player reaches well before the chaser could, along a way it cannot cut off.
/// </summary>
public sealed class FloorGraph
{
    /// <summary>What a place on the floor is: a corridor's, a doorway's, or a room's (a dead end when its room has one door).</summary>
    public enum Kind { Corridor, Doorway, Room, DeadEnd }

    /// <summary>A point of a walk and what kind of place it is.</summary>
    public readonly record struct Stop(Vector3 At, Kind Kind)
    {
        public bool OutInTheOpen => Kind is Kind.Corridor or Kind.Doorway;
    }

    readonly record struct Node(string Name, Vector3 At, Kind Kind);

    readonly List<Node> nodes = new();
    readonly List<(int A, int B)> links = new();
    readonly List<int>[] next;
    readonly float[] mine, theirs;
    readonly int[] from;
    readonly bool[] done;
    // The walks handed out are reused: a route is followed to its end (or dropped) before the next is asked for.
    readonly List<Stop> route = new(), refuge = new();
    readonly List<int> path = new();
    static readonly LayerMask Walls = LayerMask.Of(Layers.Default);

    public FloorGraph()
    {
        // The ring's corners and the spots before its doorways.
        const Kind c = Kind.Corridor, d = Kind.Doorway, r = Kind.Room, e = Kind.DeadEnd;
        int sw = Add("SW", 1.5f, 1.5f, c), se = Add("SE", 22.5f, 1.5f, c), nw = Add("NW", 1.5f, 18.5f, c), ne = Add("NE", 22.5f, 18.5f, c);
        int sPost = Add("S post", PostDoor.Along, 1.5f, c), sGen = Add("S gen", GeneratorSouthDoor.Along, 1.5f, c);
        int wStore = Add("W storage", 1.5f, StorageWestDoor.Along, c), eGen = Add("E gen", 22.5f, GeneratorEastDoor.Along, c);
        int nStore = Add("N storage", StorageNorthDoor.Along, 18.5f, c), nCtl = Add("N control", ControlDoor.Along, 18.5f, c), nVault = Add("N vault", VaultDoor.Along, 18.5f, c);
        Link(sw, sPost); Link(sPost, sGen); Link(sGen, se); Link(se, eGen); Link(eGen, ne); Link(ne, nVault); Link(nVault, nStore); Link(nStore, nCtl); Link(nCtl, nw);
        Link(nw, wStore); Link(wStore, sw);

        // The doorways.
        int dPost = Add("post door", PostDoor.Along, RingMinZ - 0.1f, d), dCtl = Add("control door", ControlDoor.Along, RingMaxZ + 0.1f, d), dVault = Add("vault door", VaultDoor.Along, RingMaxZ + 0.1f, d);
        int dStW = Add("storage west door", BlockMinX + 0.1f, StorageWestDoor.Along, d), dStN = Add("storage north door", StorageNorthDoor.Along, BlockMaxZ - 0.1f, d);
        int dGenS = Add("generator south door", GeneratorSouthDoor.Along, BlockMinZ + 0.1f, d), dGenE = Add("generator east door", BlockMaxX - 0.1f, GeneratorEastDoor.Along, d);
        int dInner = Add("inner door", SplitX, InnerDoor.Along, r);
        Link(sPost, dPost); Link(nCtl, dCtl); Link(nVault, dVault); Link(wStore, dStW); Link(nStore, dStN); Link(sGen, dGenS); Link(eGen, dGenE);

        // The rooms' clear places.
        int post = Add("post", 12.3f, -2.8f, e);
        Link(dPost, post);
        int stW = Add("storage west", 4.2f, 10f, r), stMid = Add("storage middle", 6.4f, 10f, r), stS = Add("storage south", 7.2f, 6.4f, r),
            stE = Add("storage inner side", 11.2f, 6.2f, r), stN = Add("storage north", 7.2f, 14.8f, r), stHide = Add("storage hideout", StorageHideout.X, StorageHideout.Z, r);
        Link(dStW, stW); Link(stW, stMid); Link(stMid, stS); Link(stMid, stN); Link(stS, stE); Link(stE, dInner); Link(stN, dStN); Link(stN, stHide); Link(stHide, stW);
        int gIn = Add("generator inner side", 12.8f, 6.2f, r), gS = Add("generator south", 16f, 4.5f, r), gMid = Add("generator middle", 16f, 7.6f, r),
            gE = Add("generator east", 19.8f, 12f, r), gN = Add("generator north", 15.6f, 13.2f, r), gW = Add("generator west", 13f, 10f, r);
        Link(dInner, gIn); Link(dGenS, gS); Link(gS, gMid); Link(gMid, gIn); Link(gMid, gE); Link(dGenE, gE); Link(gE, gN); Link(gN, gW); Link(gW, gIn); Link(gW, gMid);
        // The control room and the vault, joined by their passage: together they have two ways out.
        int cMid = Add("control middle", 5f, 23f, r), cN = Add("control north", 5f, 26.4f, r), cE = Add("control east", 8.3f, 25.8f, r), cW = Add("control west", 1.6f, 22.6f, r);
        Link(dCtl, cMid); Link(cMid, cN); Link(cMid, cE); Link(cN, cE); Link(cMid, cW);
        int vS = Add("vault south", 18f, 21.6f, r), vE = Add("vault east", 21.6f, 23.6f, r), vW = Add("vault west", 14.6f, 25.8f, r), vN = Add("vault north", 18f, 28.2f, r),
            vNE = Add("vault north-east", 21.2f, 27.4f, r);
        Link(dVault, vS); Link(vS, vE); Link(vS, vW); Link(vW, vN); Link(vE, vNE); Link(vNE, vN);
        int pass = Add("passage", (ControlMaxX + VaultMinX) / 2f, ControlEastDoor.Along, r);
        Link(cE, pass); Link(pass, vW);

        next = new List<int>[nodes.Count];
        for (int i = 0; i < next.Length; i++) next[i] = new List<int>();
        foreach (var (a, b) in links) { next[a].Add(b); next[b].Add(a); }
        mine = new float[nodes.Count];
        theirs = new float[nodes.Count];
        from = new int[nodes.Count];
        done = new bool[nodes.Count];
    }

    int Add(string name, float x, float z, Kind kind)
    {
        nodes.Add(new Node(name, new Vector3(x, 0f, z), kind));
        return nodes.Count - 1;
    }

    void Link(int a, int b) => links.Add((a, b));

    /// <summary>Whether a floor point lies in the ring of corridors.</summary>
    public bool InCorridor(Vector3 p) =>
        p.X >= RingMinX && p.X <= RingMaxX && p.Z >= RingMinZ && p.Z <= RingMaxZ && !(p.X > BlockMinX && p.X < BlockMaxX && p.Z > BlockMinZ && p.Z < BlockMaxZ);

    /// <summary>The shortest walk from a floor point to another, as points with whether each lies in a corridor.</summary>
    public List<Stop> Route(Vector3 start, Vector3 goal, PhysicsWorld physics)
    {
        route.Clear();
        if (Clear(start, goal, physics) && Walker.Flat(goal - start).Length() < 8f && InCorridor(start) == InCorridor(goal))
        {
            route.Add(new Stop(goal, KindAt(goal)));
            return route;
        }
        int s = Nearest(start, physics), g = Nearest(goal, physics);
        Distances(s, mine);
        path.Clear();
        for (int n = g; n >= 0; n = from[n]) path.Add(n);
        path.Reverse();
        foreach (int n in path) route.Add(new Stop(nodes[n].At, nodes[n].Kind));
        route.Add(new Stop(goal, KindAt(goal)));
        return route;
    }

    /// <summary>
    /// Where to run: a place the player reaches well before the chaser could (it walks slower by
    /// <paramref name="speedRatio"/>), by a way whose every point it also reaches first, as far from the
    /// chaser as such a place lies; rooms count for more than corridors. With none, the neighbour farthest from it.
    /// </summary>
    public List<Stop> Refuge(Vector3 player, Vector3 chaser, float speedRatio, PhysicsWorld physics)
    {
        int s = Nearest(player, physics), c = NearestAny(chaser);
        Distances(c, theirs);
        Distances(s, mine);
        const float lead = 4f;
        int best = -1;
        float bestScore = float.MinValue;
        for (int n = 0; n < nodes.Count; n++)
        {
            if (n == s || mine[n] > 40f || !Ahead(n, speedRatio, lead)) continue;
            bool safeWay = true;
            for (int k = from[n]; k >= 0 && safeWay; k = from[k]) safeWay = Ahead(k, speedRatio, lead) || k == s;
            if (!safeWay) continue;
            // A room with another way out is worth most; a dead end is a trap.
            float score = theirs[n] + nodes[n].Kind switch { Kind.Room => 8f, Kind.DeadEnd => -10f, _ => 0f } - mine[n] * 0.2f;
            if (score > bestScore) { bestScore = score; best = n; }
        }
        refuge.Clear();
        if (best < 0)
        {
            // Nowhere is safe: away from it, to the neighbour it is farthest from.
            foreach (int k in next[s]) if (best < 0 || theirs[k] > theirs[best]) best = k;
            refuge.Add(new Stop(nodes[best].At, nodes[best].Kind));
            return refuge;
        }
        path.Clear();
        for (int n = best; n >= 0; n = from[n]) path.Add(n);
        path.Reverse();
        // The first point is where the player stands, unless he is already past it.
        if (path.Count > 1 && Walker.Flat(nodes[path[1]].At - player).Length() < Walker.Flat(nodes[path[1]].At - nodes[path[0]].At).Length()) path.RemoveAt(0);
        foreach (int n in path) refuge.Add(new Stop(nodes[n].At, nodes[n].Kind));
        return refuge;
    }

    /// <summary>What kind of place a floor point is: a corridor's, or a room's.</summary>
    Kind KindAt(Vector3 p) => InCorridor(p) ? Kind.Corridor : Kind.Room;

    /// <summary>The player gets there with a lead: the chaser's walk there takes longer than his run plus a margin.</summary>
    bool Ahead(int n, float speedRatio, float lead) => theirs[n] > mine[n] / speedRatio + lead;

    /// <summary>Walking distances from a node to every node, with the way back in <see cref="from"/> (for <see cref="mine"/>).</summary>
    void Distances(int source, float[] dist)
    {
        Array.Fill(dist, float.MaxValue);
        var track = dist == mine;
        if (track) Array.Fill(from, -1);
        dist[source] = 0f;
        Array.Clear(done);
        for (int round = 0; round < nodes.Count; round++)
        {
            int u = -1;
            for (int i = 0; i < nodes.Count; i++) if (!done[i] && dist[i] < float.MaxValue && (u < 0 || dist[i] < dist[u])) u = i;
            if (u < 0) break;
            done[u] = true;
            foreach (int v in next[u])
            {
                float d = dist[u] + Walker.Flat(nodes[v].At - nodes[u].At).Length();
                if (d < dist[v]) { dist[v] = d; if (track) from[v] = u; }
            }
        }
    }

    /// <summary>The nearest node one can walk to in a straight line (through no wall), or the nearest at all.</summary>
    int Nearest(Vector3 p, PhysicsWorld physics)
    {
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < nodes.Count; i++)
        {
            float d = Walker.Flat(nodes[i].At - p).Length();
            if (d < bestD && Clear(p, nodes[i].At, physics)) { bestD = d; best = i; }
        }
        return best >= 0 ? best : NearestAny(p);
    }

    int NearestAny(Vector3 p)
    {
        int best = 0;
        for (int i = 1; i < nodes.Count; i++)
            if (Walker.Flat(nodes[i].At - p).LengthSquared() < Walker.Flat(nodes[best].At - p).LengthSquared()) best = i;
        return best;
    }

    /// <summary>Nothing solid at knee height along the straight line between two floor points.</summary>
    static bool Clear(Vector3 a, Vector3 b, PhysicsWorld physics) =>
        !physics.Linecast(a with { Y = 0.45f }, b with { Y = 0.45f }, Walls);
}
