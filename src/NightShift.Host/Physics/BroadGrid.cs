/*
 * Narrows box and ray queries down to the colliders near them, using their bounds only; the exact
 * ray test is left to the visitor. Rebuild sizes the grid and must run before proxies can land in
 * cells; until then Insert puts them in the big list. Insert records the cell range on the proxy
 * itself, and Remove and Update rely on that record to find it again. Queries share one stamp
 * counter: a proxy carrying the current stamp has been handled, so one that spans several cells is
 * tested once. Insert only raises NeedsRebuild when a proxy leaves the grid, and the owner has to
 * call Rebuild.
 */
using System.Numerics;

namespace NightShift.Host;

/// <summary>
/// A uniform grid of cells over the level, each listing the colliders whose bounds touch it. Rays walk
/// the cells front to back and stop once a hit is nearer than the next cell; box queries visit only
/// the cells they cover. Colliders that are huge or outside the grid sit in a short list tested always.
/// </summary>
internal sealed class BroadGrid
{
    /// <summary>
    /// Divides the longest side to get the cell size, which never drops below 1: a side of 192
    /// gives cells of 2, a side of 34 keeps cells of 1.
    /// </summary>
    const int MaxDim = 96;
    /// <summary>
    /// A flat proxy over 32 by 32 cells (1024) still goes into cells; one over 33 by 32 (1056) goes
    /// to the big list.
    /// </summary>
    const int MaxCellsPerProxy = 1024;
    const float WorldLimit = 2000f;

    Vector3 origin;
    float cell = 2f, invCell = 0.5f;
    int nx, ny, nz;
    List<ColliderProxy>?[] cells = Array.Empty<List<ColliderProxy>?>();
    readonly List<ColliderProxy> big = new();
    int stamp;
    public bool NeedsRebuild = true;

    public int NextStamp()
    {
        if (++stamp == int.MaxValue) stamp = 1;
        return stamp;
    }

    /// <summary>Sizes the grid to cover every proxy with some room to spare, then fills it.</summary>
    public void Rebuild(List<ColliderProxy> proxies)
    {
        Vector3 mn = new(float.MaxValue), mx = new(float.MinValue);
        for (int i = 0; i < proxies.Count; i++)
        {
            var p = proxies[i];
            // Far-off or non-finite proxies must not stretch the grid, or the cells would grow too
            // coarse for the rest.
            if (!Reasonable(p)) continue;
            mn = Vector3.Min(mn, p.Min); mx = Vector3.Max(mx, p.Max);
        }
        // With no usable proxy the minimum is still above the maximum, so a default box is used:
        // -10 to 10 is padded by 7 to -17 to 17, giving 34 cells of size 1 per axis.
        if (mn.X > mx.X) { mn = new Vector3(-10); mx = new Vector3(10); }
        // The padding lets proxies move some way past the present extent before a resize is
        // needed.
        Vector3 pad = (mx - mn) * 0.25f + new Vector3(2f);
        mn -= pad; mx += pad;
        Vector3 size = mx - mn;
        float largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        cell = MathF.Max(1.0f, largest / MaxDim);
        invCell = 1f / cell;
        origin = mn;
        nx = Math.Max(1, (int)MathF.Ceiling(size.X * invCell));
        ny = Math.Max(1, (int)MathF.Ceiling(size.Y * invCell));
        nz = Math.Max(1, (int)MathF.Ceiling(size.Z * invCell));
        int total = nx * ny * nz;
        // A large enough array is reused with its lists. All of them are emptied, not just the
        // first total, because a later rebuild may use the rest.
        if (cells.Length < total) cells = new List<ColliderProxy>?[total];
        else for (int i = 0; i < cells.Length; i++) cells[i]?.Clear();
        big.Clear();
        for (int i = 0; i < proxies.Count; i++)
        {
            // The old range refers to the previous grid layout, so it is dropped before inserting.
            proxies[i].X0 = 1; proxies[i].X1 = 0; proxies[i].InBigList = false;
            Insert(proxies[i]);
        }
        NeedsRebuild = false;
    }

    /// <summary>
    /// NaN fails these comparisons too, so such a proxy is rejected.
    /// </summary>
    static bool Reasonable(ColliderProxy p) =>
        MathF.Abs(p.Min.X) < WorldLimit && MathF.Abs(p.Min.Y) < WorldLimit && MathF.Abs(p.Min.Z) < WorldLimit &&
        MathF.Abs(p.Max.X) < WorldLimit && MathF.Abs(p.Max.Y) < WorldLimit && MathF.Abs(p.Max.Z) < WorldLimit;

    /// <summary>
    /// Gives the inclusive cell range unclamped, and returns false when any part lies outside the
    /// grid. From origin 0 with cells of 2, a span of 1 to 5 covers cells 0 to 2.
    /// </summary>
    bool CellRange(Vector3 min, Vector3 max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        Vector3 a = (min - origin) * invCell, b = (max - origin) * invCell;
        x0 = (int)MathF.Floor(a.X); y0 = (int)MathF.Floor(a.Y); z0 = (int)MathF.Floor(a.Z);
        x1 = (int)MathF.Floor(b.X); y1 = (int)MathF.Floor(b.Y); z1 = (int)MathF.Floor(b.Z);
        return x0 >= 0 && y0 >= 0 && z0 >= 0 && x1 < nx && y1 < ny && z1 < nz;
    }

    public void Insert(ColliderProxy p)
    {
        // Non-finite bounds have no meaningful cell index. One infinite or NaN term spoils the
        // sum, so a single check covers all six.
        if (!float.IsFinite(p.Min.X + p.Min.Y + p.Min.Z + p.Max.X + p.Max.Y + p.Max.Z))
        {
            AddBig(p);
            return;
        }
        bool inside = CellRange(p.Min, p.Max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        long count = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (!inside || count > MaxCellsPerProxy)
        {
            // Something left the grid while still in a sane range: resize at the next sync.
            if (!inside && Reasonable(p)) NeedsRebuild = true;
            AddBig(p);
            return;
        }
        // Kept because the bounds may have changed by the time Remove needs these cells.
        p.X0 = x0; p.Y0 = y0; p.Z0 = z0; p.X1 = x1; p.Y1 = y1; p.Z1 = z1;
        for (int z = z0; z <= z1; z++)
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    // X runs fastest, then Y, then Z: with nx 4 and ny 3, cell (1, 2, 1) is (1 * 3
                    // + 2) * 4 + 1 = 21. Every cell lookup must use this same formula.
                    int i = (z * ny + y) * nx + x;
                    (cells[i] ??= new List<ColliderProxy>(4)).Add(p);
                }
    }

    void AddBig(ColliderProxy p)
    {
        p.InBigList = true;
        // An empty range (X0 above X1) means the proxy is in no cell.
        p.X0 = 1; p.X1 = 0;
        big.Add(p);
    }

    public void Remove(ColliderProxy p)
    {
        if (p.InBigList) { big.Remove(p); p.InBigList = false; return; }
        // Walks the stored range, not the current bounds, so the grid layout must be the one the
        // proxy was inserted under. An empty range removes nothing.
        for (int z = p.Z0; z <= p.Z1; z++)
            for (int y = p.Y0; y <= p.Y1; y++)
                for (int x = p.X0; x <= p.X1; x++)
                    cells[(z * ny + y) * nx + x]?.Remove(p);
        p.X0 = 1; p.X1 = 0;
    }

    /// <summary>Called after a proxy's bounds changed; moves it between cells only when its range changed.</summary>
    public void Update(ColliderProxy p)
    {
        // A big-list proxy always goes through Remove and Insert, so it returns to the cells once
        // it fits.
        if (!p.InBigList && p.X0 <= p.X1 && CellRange(p.Min, p.Max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
            && x0 == p.X0 && y0 == p.Y0 && z0 == p.Z0 && x1 == p.X1 && y1 == p.Y1 && z1 == p.Z1)
            return;
        Remove(p);
        Insert(p);
    }

    /// <summary>Adds every proxy whose bounds overlap the box to <paramref name="results"/>, once each.</summary>
    public void Query(Vector3 min, Vector3 max, List<ColliderProxy> results)
    {
        int s = NextStamp();
        for (int i = 0; i < big.Count; i++)
        {
            var p = big[i];
            if (Overlaps(p, min, max)) { p.Stamp = s; results.Add(p); }
        }
        // The result is ignored because the range is clamped next; a box wholly outside ends up
        // with an empty range and finds only big proxies.
        CellRange(min, max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        x0 = Math.Max(x0, 0); y0 = Math.Max(y0, 0); z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, nx - 1); y1 = Math.Min(y1, ny - 1); z1 = Math.Min(z1, nz - 1);
        for (int z = z0; z <= z1; z++)
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var list = cells[(z * ny + y) * nx + x];
                    if (list == null) continue;
                    for (int k = 0; k < list.Count; k++)
                    {
                        var p = list[k];
                        if (p.Stamp == s) continue;
                        // Stamped before the overlap test, so a proxy that fails it is not tested
                        // again in the next cell.
                        p.Stamp = s;
                        if (Overlaps(p, min, max)) results.Add(p);
                    }
                }
    }

    /// <summary>
    /// Like <see cref="Query"/> but in no particular order: a box over more cells than there are
    /// proxies (a creature's wide look round a big level) is answered by testing every proxy once.
    /// </summary>
    public void QueryAnyOrder(Vector3 min, Vector3 max, List<ColliderProxy> all, List<ColliderProxy> results)
    {
        CellRange(min, max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        // Counts the covered cells after clamping. A box over 10 by 3 by 10 cells (300) with 200
        // proxies takes the loop below; with 300 or more it uses Query. Both give the same set
        // only if the list passed in holds every proxy in the grid.
        long cells = (long)(Math.Min(x1, nx - 1) - Math.Max(x0, 0) + 1) * (Math.Min(y1, ny - 1) - Math.Max(y0, 0) + 1) * (Math.Min(z1, nz - 1) - Math.Max(z0, 0) + 1);
        if (cells <= all.Count)
        {
            Query(min, max, results);
            return;
        }
        for (int i = 0; i < all.Count; i++)
            if (Overlaps(all[i], min, max)) results.Add(all[i]);
    }

    static bool Overlaps(ColliderProxy p, Vector3 min, Vector3 max) =>
        p.Min.X <= max.X && p.Max.X >= min.X && p.Min.Y <= max.Y && p.Max.Y >= min.Y && p.Min.Z <= max.Z && p.Max.Z >= min.Z;

    /// <summary>A filter and a running best hit for <see cref="Raycast"/>.</summary>
    public interface IRayVisitor
    {
        /// <summary>Tests one proxy; returns its hit distance if it is nearer than <paramref name="best"/>.</summary>
        bool Visit(ColliderProxy p, Vector3 origin, Vector3 dir, float best, out float t);
    }

    /// <summary>Walks the cells along the ray; returns the nearest accepted distance or <paramref name="maxDistance"/>.</summary>
    public float Raycast<TVisitor>(Vector3 o, Vector3 d, float maxDistance, ref TVisitor visitor) where TVisitor : IRayVisitor
    {
        // Distances here are multiples of d, so they are true lengths only when d has length one.
        int s = NextStamp();
        float best = maxDistance;
        Vector3 inv = new(SafeInverse(d.X), SafeInverse(d.Y), SafeInverse(d.Z));
        // The big list goes first: a hit there lowers best and shortens the walk through the
        // cells.
        for (int i = 0; i < big.Count; i++)
        {
            var p = big[i];
            p.Stamp = s;
            if (SlabHit(p.Min, p.Max, o, inv, best) && visitor.Visit(p, o, d, best, out float t) && t < best) best = t;
        }
        // No cells exist before the first Rebuild.
        if (nx == 0) return best;

        // Clip the ray to the grid.
        Vector3 gMin = origin, gMax = origin + new Vector3(nx, ny, nz) * cell;
        float tEnter = 0f, tExit = best;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z, da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float lo = a == 0 ? gMin.X : a == 1 ? gMin.Y : gMin.Z, hi = a == 0 ? gMax.X : a == 1 ? gMax.Y : gMax.Z;
            // A ray parallel to this axis never crosses its planes, so it is either between them
            // all the way or misses the grid.
            if (MathF.Abs(da) < 1e-12f) { if (oa < lo || oa > hi) return best; continue; }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tEnter = MathF.Max(tEnter, t1); tExit = MathF.Min(tExit, t2);
        }
        if (tEnter > tExit) return best;

        Vector3 start = (o + d * tEnter - origin) * invCell;
        // Clamped because a ray entering exactly on the far face, or rounding, gives an index one
        // past the edge.
        int x = Math.Clamp((int)MathF.Floor(start.X), 0, nx - 1);
        int y = Math.Clamp((int)MathF.Floor(start.Y), 0, ny - 1);
        int z = Math.Clamp((int)MathF.Floor(start.Z), 0, nz - 1);
        int sx = d.X > 0 ? 1 : -1, sy = d.Y > 0 ? 1 : -1, sz = d.Z > 0 ? 1 : -1;
        // How far the ray travels to cross one cell on this axis; infinity keeps a parallel axis
        // from being stepped.
        float dtx = MathF.Abs(d.X) > 1e-12f ? cell / MathF.Abs(d.X) : float.PositiveInfinity;
        float dty = MathF.Abs(d.Y) > 1e-12f ? cell / MathF.Abs(d.Y) : float.PositiveInfinity;
        float dtz = MathF.Abs(d.Z) > 1e-12f ? cell / MathF.Abs(d.Z) : float.PositiveInfinity;
        float tx = NextBoundary(o.X, d.X, origin.X, x, sx, dtx);
        float ty = NextBoundary(o.Y, d.Y, origin.Y, y, sy, dty);
        float tz = NextBoundary(o.Z, d.Z, origin.Z, z, sz, dtz);
        float cellEnter = tEnter;
        while (true)
        {
            // Proxies in earlier cells are already tested, so nothing from here on can beat best.
            // The walk cannot stop at the first hit: a long proxy met in a cell spanning 2 to 4
            // may be hit at 7, with a nearer one in between.
            if (cellEnter > best) break;
            var list = cells[(z * ny + y) * nx + x];
            if (list != null)
            {
                for (int k = 0; k < list.Count; k++)
                {
                    var p = list[k];
                    if (p.Stamp == s) continue;
                    p.Stamp = s;
                    if (SlabHit(p.Min, p.Max, o, inv, best) && visitor.Visit(p, o, d, best, out float t) && t < best) best = t;
                }
            }
            // Steps through whichever boundary comes first: with tx 1.5, ty 0.8 and tz 3 the ray
            // moves one cell in Y, entered at 0.8.
            if (tx <= ty && tx <= tz) { cellEnter = tx; x += sx; tx += dtx; if (x < 0 || x >= nx) break; }
            else if (ty <= tz) { cellEnter = ty; y += sy; ty += dty; if (y < 0 || y >= ny) break; }
            else { cellEnter = tz; z += sz; tz += dtz; if (z < 0 || z >= nz) break; }
            if (cellEnter > tExit) break;
        }
        return best;
    }

    /// <summary>
    /// Measured from the ray's start, not the grid entry, so it compares directly with best. With
    /// org 0, cells of 2 and o 3 in cell 1, going up meets 4 and going down meets 2, both at 1 for
    /// a unit direction.
    /// </summary>
    float NextBoundary(float o, float d, float org, int c, int step, float dt)
    {
        if (float.IsPositiveInfinity(dt)) return float.PositiveInfinity;
        float boundary = org + (c + (step > 0 ? 1 : 0)) * cell;
        return (boundary - o) / d;
    }

    /// <summary>
    /// A large finite value replaces infinity, since zero times infinity would give NaN in SlabHit
    /// when the ray starts level with a face.
    /// </summary>
    static float SafeInverse(float v) => MathF.Abs(v) > 1e-12f ? 1f / v : (v >= 0f ? 1e30f : -1e30f);

    static bool SlabHit(Vector3 mn, Vector3 mx, Vector3 o, Vector3 inv, float maxT)
    {
        Vector3 t1 = (mn - o) * inv, t2 = (mx - o) * inv;
        Vector3 lo = Vector3.Min(t1, t2), hi = Vector3.Max(t1, t2);
        // The lower limit of 0 makes a start inside the box count as a hit and drops boxes behind
        // it. A box from 2 to 4 along the ray passes with maxT 3 and fails with maxT 1.
        float tMin = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float tMax = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxT));
        return tMin <= tMax;
    }
}
