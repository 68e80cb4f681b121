using System.Numerics;
using NightShift.Game.Art;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>Shorthands for building scenes in code: solid boxes, shapes, lights, panels and texts.</summary>
public sealed class SceneKit(GameWorld world)
{
    public GameWorld World { get; } = world;

    public SceneObject Empty(string name, Vector3 position, Transform? parent = null, float yaw = 0f)
    {
        var o = World.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        if (yaw != 0f) o.Transform.LocalRotation = MathUtil.Euler(0, yaw, 0);
        return o;
    }

    /// <summary>A visible shape; with <paramref name="solid"/> it also gets a matching collider.</summary>
    public SceneObject Shape(string name, PrimitiveType type, Vector3 position, Vector3 scale, Material material,
        Transform? parent = null, bool solid = true, Quaternion? rotation = null)
    {
        var o = World.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        if (rotation is Quaternion r) o.Transform.LocalRotation = r;
        o.AddComponent<MeshFilter>(f => f.Mesh = Primitives.Get(type));
        o.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
        if (solid)
        {
            switch (type)
            {
                case PrimitiveType.Sphere: o.AddComponent<SphereCollider>(); break;
                case PrimitiveType.Capsule:
                case PrimitiveType.Cylinder: o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 2f; }); break;
                case PrimitiveType.Plane: o.AddComponent<BoxCollider>(c => c.Size = new Vector3(10, 0.01f, 10)); break;
                case PrimitiveType.Quad: o.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 1, 0.01f)); break;
                default: o.AddComponent<BoxCollider>(); break;
            }
        }
        return o;
    }

    public SceneObject Box(string name, Vector3 position, Vector3 size, Material material, Transform? parent = null,
        bool solid = true, float yaw = 0f) =>
        Shape(name, PrimitiveType.Cube, position, size, material, parent, solid, yaw == 0f ? null : MathUtil.Euler(0, yaw, 0));

    /// <summary>
    /// Gives every opaque, shown box under <paramref name="root"/> bevelled edges of about <paramref name="bevel"/>
    /// metres (a third of its thinnest side at most): the edges catch the light, so furniture reads as boards
    /// and cases in the dark. The bevels come in a few steps of their share of each side, so boxes of like
    /// proportions share a mesh and are still drawn together, as their shared cube was. Boxes longer than
    /// <paramref name="largest"/> (walls, floors, beams) stay as they are. Only the look changes: colliders and
    /// transforms stay.
    /// </summary>
    public void BevelBoxes(Transform root, float bevel, float largest = float.PositiveInfinity)
    {
        var cube = Primitives.Get(PrimitiveType.Cube);
        foreach (var f in root.SceneObject.GetComponentsInChildren<MeshFilter>())
        {
            var r = f.GetComponent<MeshRenderer>();
            if (f.Mesh != cube || r == null || !r.Enabled || r.SharedMaterial is not Material m || m.Surface == SurfaceType.Transparent) continue;
            var size = Vector3.Abs(f.Transform.LocalScale);
            if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) > largest) continue;
            float b = MathF.Min(bevel, MathF.Min(size.X, MathF.Min(size.Y, size.Z)) / 3f);
            f.Mesh = PropMeshes.SharedBevelledCube(new Vector3(b / size.X, b / size.Y, b / size.Z));
        }
    }

    /// <summary>
    /// Shows <paramref name="mesh"/> (built in metres) in place of <paramref name="shape"/>'s own look, keeping the shape's
    /// collider and transform: a child undoes the shape's scale and carries the mesh.
    /// </summary>
    public SceneObject Dress(SceneObject shape, string name, Mesh mesh, Material material, Vector3 at = default, Quaternion? rotation = null)
    {
        if (shape.GetComponent<MeshRenderer>() is MeshRenderer own) own.Enabled = false;
        var s = shape.Transform.LocalScale;
        var o = World.CreateObject(name, shape.Transform);
        o.Transform.LocalScale = new Vector3(1f / s.X, 1f / s.Y, 1f / s.Z);
        o.Transform.LocalPosition = new Vector3(at.X / s.X, at.Y / s.Y, at.Z / s.Z);
        if (rotation is Quaternion r) o.Transform.LocalRotation = r;
        o.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        o.AddComponent<MeshRenderer>(r2 => r2.SharedMaterial = material);
        return o;
    }

    /// <summary>A visible mesh, built in metres, with no collider.</summary>
    public SceneObject Prop(string name, Mesh mesh, Material material, Vector3 position, Transform? parent = null, Quaternion? rotation = null)
    {
        var o = Empty(name, position, parent);
        if (rotation is Quaternion r) o.Transform.LocalRotation = r;
        o.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        o.AddComponent<MeshRenderer>(r2 => r2.SharedMaterial = material);
        return o;
    }

    /// <summary>A box spanning two corners (world-aligned under the parent).</summary>
    public SceneObject Span(string name, Vector3 min, Vector3 max, Material material, Transform? parent = null, bool solid = true) =>
        Box(name, (min + max) / 2f, Vector3.Abs(max - min), material, parent, solid);

    /// <summary>
    /// A trigger volume where creatures cannot find the player. The player's position is the floor point
    /// under them, so the zone reaches a little below the floor.
    /// </summary>
    public BoxCollider HidingZone(string name, Vector3 center, Vector3 size, Transform? parent = null)
    {
        float bottom = MathF.Min(center.Y - size.Y / 2f, -0.3f);
        float top = center.Y + size.Y / 2f;
        var zone = Empty(name, center with { Y = (bottom + top) / 2f }, parent);
        zone.Layer = Layers.IgnoreRaycast;
        return zone.AddComponent<BoxCollider>(c => { c.Size = size with { Y = top - bottom }; c.IsTrigger = true; });
    }

    public Light PointLight(string name, Vector3 position, Color color, float intensity, float range, Transform? parent = null)
    {
        var o = Empty(name, position, parent);
        return o.AddComponent<Light>(l => { l.Type = LightType.Point; l.Color = color; l.Intensity = intensity; l.Range = range; });
    }

    public Light SpotLight(string name, Vector3 position, Quaternion rotation, Color color, float intensity, float range, float angle, Transform? parent = null)
    {
        var o = Empty(name, position, parent);
        o.Transform.LocalRotation = rotation;
        return o.AddComponent<Light>(l => { l.Type = LightType.Spot; l.Color = color; l.Intensity = intensity; l.Range = range; l.SpotAngle = angle; l.InnerSpotAngle = angle * 0.6f; });
    }

    /// <summary>A world-space panel whose readable face looks along <paramref name="facing"/> (towards the reader).</summary>
    public Canvas Panel(string name, Vector3 position, Vector3 facing, Vector2 sizePx, float pixelsPerMetre, Color background, Transform? parent = null)
    {
        var o = Empty(name, position, parent);
        // The canvas shows its face on its -Z side, so its forward points away from the reader.
        o.Transform.Rotation = MathUtil.LookRotation(-facing);
        return o.AddComponent<Canvas>(c => { c.Size = sizePx; c.PixelsPerMetre = pixelsPerMetre; c.Background = background; });
    }

    public TextLabel Text(Canvas canvas, string name, string text, Vector2 position, Vector2 size, float fontSize, Color color,
        TextAlignment alignment = TextAlignment.Center)
    {
        var o = World.CreateObject(name, canvas.Transform);
        return o.AddComponent<TextLabel>(t => { t.Text = text; t.Position = position; t.Size = size; t.FontSize = fontSize; t.Color = color; t.Alignment = alignment; });
    }

    /// <summary>A button with a text label child.</summary>
    public Button Button(Canvas canvas, string name, string label, Vector2 position, Vector2 size, float fontSize = 28f)
    {
        var o = World.CreateObject(name, canvas.Transform);
        var b = o.AddComponent<Button>(b => { b.Position = position; b.Size = size; });
        var t = World.CreateObject(name + " Label", o.Transform);
        t.AddComponent<TextLabel>(l => { l.Text = label; l.Position = position; l.Size = size; l.FontSize = fontSize; l.Color = Color.White; });
        return b;
    }

    public Image Image(Canvas canvas, string name, Vector2 position, Vector2 size, Color color, Transform? parent = null)
    {
        var o = World.CreateObject(name, parent ?? canvas.Transform);
        return o.AddComponent<Image>(i => { i.Position = position; i.Size = size; i.Color = color; });
    }

    public AudioSource Source(SceneObject owner, AudioClip? clip, float volume = 1f, bool spatial = true, bool loop = false,
        float minDistance = 1f, float maxDistance = 20f)
    {
        return owner.AddComponent<AudioSource>(s =>
        {
            s.Clip = clip; s.Volume = volume; s.SpatialBlend = spatial ? 1f : 0f; s.Loop = loop;
            s.MinDistance = minDistance; s.MaxDistance = maxDistance;
        });
    }
}
