using System.Numerics;

namespace NightShift.Host;

/// <summary>
/// The canvases of a world and the pointers that point at them. Each pointer is a ray (a hand's ray,
/// or the mouse when the cursor is free) with a press flag; every frame the system finds the nearest
/// element under each ray and raises pointer enter, leave and click (on release over the same element).
/// </summary>
public sealed class UiSystem : WorldSystem
{
    readonly List<Canvas> canvases = new();
    readonly Dictionary<int, PointerState> pointers = new();

    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void Add(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void Remove(Canvas c) => canvases.Remove(c);

    sealed class PointerState
    {
        public Ray Ray;
        public float MaxDistance = 10f;
        public bool Pressed, WasPressed, Active;
        public UiElement? Hover, PressedOn;
        public Vector3? HitPoint;
    }

    /// <summary>Sets pointer <paramref name="id"/>'s ray and button for this frame.</summary>
    public void SetPointer(int id, Ray ray, bool pressed, float maxDistance = 10f)
    {
        if (!pointers.TryGetValue(id, out var p)) pointers[id] = p = new PointerState();
        p.Ray = ray;
        p.Pressed = pressed;
        p.MaxDistance = maxDistance;
        p.Active = true;
    }

    public void ClearPointer(int id)
    {
        if (pointers.TryGetValue(id, out var p)) { p.Active = false; p.Pressed = false; }
    }

    /// <summary>Where pointer <paramref name="id"/> hits a canvas, if it does.</summary>
    public Vector3? PointerHit(int id) => pointers.TryGetValue(id, out var p) ? p.HitPoint : null;

    public UiElement? HoveredBy(int id) => pointers.TryGetValue(id, out var p) ? p.Hover : null;

    /// <summary>The nearest element hit by a ray, with the hit's distance and world point.</summary>
    public (UiElement? Element, float Distance, Vector3 Point) RaycastUi(Ray ray, float maxDistance = 10f)
    {
        UiElement? best = null;
        float bestDist = maxDistance;
        Vector3 bestPoint = default;
        foreach (var canvas in canvases)
        {
            if (!Crosses(canvas, ray, bestDist, out float dist, out Vector3 hit, out Vector2 px)) continue;
            UiElement? top = null;
            foreach (var e in ElementsOf(canvas))
            {
                if (!e.RaycastTarget || !e.IsActiveAndEnabled) continue;
                var (mn, mx) = e.Rect;
                if (px.X >= mn.X && px.X <= mx.X && px.Y >= mn.Y && px.Y <= mx.Y) top = e; // later children draw on top
            }
            if (top != null || canvas.Background.A > 0.01f)
            {
                best = top;
                bestDist = dist;
                bestPoint = hit;
            }
        }
        return (best, bestDist, bestPoint);
    }

    /// <summary>Cheap test: does the ray cross some active panel's rectangle within the distance?</summary>
    public bool CrossesAnyCanvas(Ray ray, float maxDistance)
    {
        for (int i = 0; i < canvases.Count; i++)
            if (Crosses(canvases[i], ray, maxDistance, out _, out _, out _)) return true;
        return false;
    }

    /// <summary>
    /// Where a ray crosses an active canvas's rectangle within the distance: how far, the world point and
    /// the canvas pixel (x right, y up, measured from the canvas centre; local units are metres).
    /// </summary>
    static bool Crosses(Canvas canvas, Ray ray, float maxDistance, out float distance, out Vector3 point, out Vector2 pixel)
    {
        distance = 0f; point = default; pixel = default;
        if (!canvas.IsActiveAndEnabled) return false;
        var t = canvas.Transform;
        Vector3 n = t.Forward;
        float denom = Vector3.Dot(ray.Direction, n);
        if (MathF.Abs(denom) < 1e-6f) return false;
        distance = Vector3.Dot(t.Position - ray.Origin, n) / denom;
        if (distance < 0f || distance > maxDistance) return false;
        point = ray.GetPoint(distance);
        Vector3 local = t.InverseTransformPoint(point);
        pixel = new Vector2(local.X, local.Y) * canvas.PixelsPerMetre;
        return MathF.Abs(pixel.X) <= canvas.Size.X / 2 && MathF.Abs(pixel.Y) <= canvas.Size.Y / 2;
    }

    // The elements below each canvas in drawing order, kept until an element comes, goes, or is switched.
    readonly Dictionary<Canvas, List<UiElement>> elementCache = new();
    int cachedStructure = -1;

    /// <summary>Bumped whenever a UI element is enabled, disabled or destroyed.</summary>
    internal int StructureVersion { get; set; }

    List<UiElement> ElementsOf(Canvas canvas)
    {
        if (cachedStructure != StructureVersion)
        {
            foreach (var list in elementCache.Values) list.Clear();
            cachedStructure = StructureVersion;
        }
        if (!elementCache.TryGetValue(canvas, out var elements)) elementCache[canvas] = elements = new List<UiElement>();
        if (elements.Count == 0) elements.AddRange(canvas.GetComponentsInChildren<UiElement>(includeInactive: true));
        return elements;
    }

    protected internal override void SceneUnloaded(Scene scene) => elementCache.Clear();

    protected internal override void EarlyUpdate()
    {
        foreach (var p in pointers.Values)
        {
            UiElement? hover = null;
            p.HitPoint = null;
            if (p.Active)
            {
                var (e, _, point) = RaycastUi(p.Ray, p.MaxDistance);
                hover = e;
                if (e != null || point != default) p.HitPoint = e != null ? point : null;
            }
            if (hover != p.Hover)
            {
                if (p.Hover != null) { p.Hover.IsHovered = false; p.Hover.PointerExit.Invoke(); }
                if (hover != null) { hover.IsHovered = true; hover.PointerEnter.Invoke(); }
                p.Hover = hover;
            }
            if (p.Pressed && !p.WasPressed) p.PressedOn = hover;
            if (!p.Pressed && p.WasPressed)
            {
                if (hover != null && hover == p.PressedOn) hover.OnClicked();
                p.PressedOn = null;
            }
            if (p.Pressed && hover is Slider s && s.Interactable)
            {
                var (mn, mx) = s.Rect;
                var canvas = s.Canvas;
                if (canvas != null && p.HitPoint is Vector3 hp)
                {
                    Vector3 local = canvas.Transform.InverseTransformPoint(hp);
                    float x = local.X * canvas.PixelsPerMetre;
                    s.SetFromFraction((x - mn.X) / MathF.Max(1f, mx.X - mn.X));
                }
            }
            p.WasPressed = p.Pressed;
        }
    }
}
