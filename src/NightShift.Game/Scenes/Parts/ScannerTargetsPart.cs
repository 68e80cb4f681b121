using System.Numerics;
using NightShift.Game.Art;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>How a prop of the scanner's targets looks; the part builds each look.</summary>
public enum PropLook { Crate, Terminal, Generator, Recorder, Logbook, Fuse, Coil, Barrel }

/// <summary>
/// A thing the scanner works on, standing at its floor point: its size (its bounding box), its look,
/// its turn (degrees) and, when it moves under physics, its mass.
/// </summary>
public sealed record PropSpot(string Name, Vector3 Position, Vector3 Size, PropLook Look, float Yaw = 0f, float Mass = 0f);

/// <summary>What a scan of an object reveals: a name, a description, a secret and an audio log (a sound path).</summary>
public sealed record ScanInfo(string Name, string Description, string SecretData = "", float ScanTime = 2f, string? AudioLog = null);

/// <summary>
/// A broken object: its name, the loose parts it needs near it, its repair time and completion sound;
/// whether its repair shows the non-Euclidean door's frame; a tag (the corrupted debris' tag) and the
/// name of the task such a piece completes directly.
/// </summary>
public sealed record RepairInfo(string Name, IReadOnlyList<PropSpot> Parts, float RepairTime = 5f, string? CompleteSound = null,
    bool OpensDoorFrame = false, string? Tag = null, string? AssociatedTask = null);

public sealed record ScannableSpot(PropSpot Prop, ScanInfo Scan);

/// <summary>A repairable prop; with a scan it also tells what it needs.</summary>
public sealed record RepairableSpot(PropSpot Prop, RepairInfo Repair, ScanInfo? Scan = null);

/// <summary>The scanner's targets of a level: things to scan, things to repair with their parts, loose things to pull.</summary>
public sealed record ScannerTargetsSpots(IReadOnlyList<ScannableSpot> Scannables, IReadOnlyList<RepairableSpot> Repairables, IReadOnlyList<PropSpot> Loose);

/// <summary>
/// The objects the scanner scans, repairs and pulls. A level either lets this part build props from its
/// layout, or makes its own geometry scannable or repairable with <see cref="MakeScannable"/> and
/// <see cref="MakeRepairable"/>. A target carries its collider on its own object, where the beam finds it.
/// </summary>
public static class ScannerTargetsPart
{
    public sealed record Handles(
        IReadOnlyDictionary<string, SceneObject> Objects,
        IReadOnlyList<ScannableObject> Scannables,
        IReadOnlyList<RepairableObject> Repairables,
        IReadOnlyList<SceneObject> Loose);

    /// <summary>Builds every target; <paramref name="door"/> is the door manager whose frame a repair may show.</summary>
    public static Handles Build(Level level, ScannerTargetsSpots spots, Transform? parent = null, INonEuclideanDoorFrame? door = null)
    {
        var objects = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var scannables = new List<ScannableObject>();
        var repairables = new List<RepairableObject>();
        var loose = new List<SceneObject>();
        void Keep(SceneObject o)
        {
            if (!objects.TryAdd(o.Name, o)) level.World.Log.Warning($"Scanner targets: two objects are named '{o.Name}'; tasks find the first.");
        }

        foreach (var s in spots.Scannables)
        {
            var o = Prop(level, s.Prop, parent);
            Keep(o);
            scannables.Add(MakeScannable(level, o, s.Scan));
        }
        foreach (var r in spots.Repairables)
        {
            var o = Prop(level, r.Prop, parent);
            Keep(o);
            var parts = new List<SceneObject>();
            foreach (var partSpot in r.Repair.Parts)
            {
                var part = Prop(level, partSpot, parent);
                Keep(part);
                parts.Add(part);
            }
            if (r.Scan != null) scannables.Add(MakeScannable(level, o, r.Scan));
            repairables.Add(MakeRepairable(level, o, r.Repair, parts, door));
        }
        foreach (var spot in spots.Loose)
        {
            var o = Prop(level, spot, parent);
            Keep(o);
            loose.Add(o);
        }
        return new Handles(objects, scannables, repairables, loose);
    }

    /// <summary>Makes an object of the level scannable (it needs its own collider; an audio log also its own mesh).</summary>
    public static ScannableObject MakeScannable(Level level, SceneObject target, ScanInfo scan) =>
        target.AddComponent<ScannableObject>(s =>
        {
            s.objectName = scan.Name;
            s.description = scan.Description;
            s.secretData = scan.SecretData;
            s.scanTime = scan.ScanTime;
            if (scan.AudioLog != null) s.scanCompleteSound = level.Sound(scan.AudioLog);
        });

    /// <summary>Makes an object of the level repairable with the given parts.</summary>
    public static RepairableObject MakeRepairable(Level level, SceneObject target, RepairInfo repair, IReadOnlyList<SceneObject> parts,
        INonEuclideanDoorFrame? door = null)
    {
        if (repair.Tag != null) target.Tag = repair.Tag;
        if (repair.OpensDoorFrame && door == null)
            level.World.Log.Warning($"Scanner targets: '{target.Name}' should show the door frame, but the level gave no door manager.");
        return target.AddComponent<RepairableObject>(r =>
        {
            r.objectName = repair.Name;
            r.repairTime = repair.RepairTime;
            r.requiredObjects = parts.Select(p => (SceneObject?)p).ToList();
            if (repair.CompleteSound != null) r.repairCompleteSound = level.Sound(repair.CompleteSound);
            if (repair.OpensDoorFrame) r.doorManager = door;
        });
    }

    /// <summary>Gives each repairable piece the task it completes directly (the corrupted debris' task), by task name.</summary>
    public static void AssociateTasks(Level level, Handles targets, IReadOnlyList<RepairableSpot> spots, IReadOnlyDictionary<string, Task> tasks)
    {
        foreach (var spot in spots)
        {
            if (spot.Repair.AssociatedTask is not string name) continue;
            var repairable = targets.Repairables.FirstOrDefault(r => r.SceneObject.Name == spot.Prop.Name);
            if (repairable == null) continue;
            if (tasks.TryGetValue(name, out var task)) repairable.associatedTask = task;
            else level.World.Log.Warning($"Scanner targets: '{spot.Prop.Name}' names the task '{name}', which the level does not have.");
        }
    }

    // ---- the looks ----

    /// <summary>A prop standing on its floor point, its collider on its own object; loose ones get a rigid body.</summary>
    public static SceneObject Prop(Level level, PropSpot spot, Transform? parent = null)
    {
        var kit = level.Kit;
        var p = level.Palette;
        Vector3 size = spot.Size;
        Vector3 centre = spot.Position + new Vector3(0f, size.Y / 2f, 0f);
        SceneObject o;
        switch (spot.Look)
        {
            case PropLook.Crate:
                o = kit.Box(spot.Name, centre, size, p.Wood, parent, yaw: spot.Yaw);
                break;
            case PropLook.Recorder:
                o = kit.Box(spot.Name, centre, size, p.Plastic, parent, yaw: spot.Yaw);
                // Parts of a unit box: the scaled recorder keeps them in place.
                kit.Box("Speaker", new(-0.22f, 0f, -0.505f), new(0.4f, 0.7f, 0.02f), p.Metal, o.Transform, solid: false);
                kit.Box("Reel Window", new(0.22f, 0.1f, -0.505f), new(0.38f, 0.45f, 0.02f), p.Glass, o.Transform, solid: false);
                kit.Box("Play Lamp", new(0.35f, -0.3f, -0.51f), new(0.08f, 0.1f, 0.02f), p.RedGlow, o.Transform, solid: false);
                break;
            case PropLook.Logbook:
                o = kit.Box(spot.Name, centre, size, p.Binding, parent, yaw: spot.Yaw);
                kit.Box("Pages", new(0.03f, 0f, 0f), new(0.96f, 0.8f, 0.95f), level.Palette.Plaster, o.Transform, solid: false);
                break;
            case PropLook.Fuse:
                o = kit.Shape(spot.Name, PrimitiveType.Cylinder, centre, new Vector3(size.X, size.Y / 2f, size.Z), p.WarningPaint, parent);
                break;
            case PropLook.Coil:
                o = kit.Shape(spot.Name, PrimitiveType.Cylinder, centre, new Vector3(size.X, size.Y / 2f, size.Z), p.Gold, parent);
                break;
            case PropLook.Barrel:
                o = kit.Shape(spot.Name, PrimitiveType.Cylinder, centre, new Vector3(size.X, size.Y / 2f, size.Z), p.RustyMetal, parent);
                break;
            case PropLook.Terminal:
                o = Compound(level, spot, centre, parent);
                Terminal(level, o.Transform, size / CompoundScale);
                break;
            default:
                o = Compound(level, spot, centre, parent);
                Generator(level, o.Transform, size / CompoundScale);
                break;
        }
        if (spot.Mass > 0f) o.AddComponent<Rigidbody>(r => r.Mass = spot.Mass);
        return o;
    }

    /// <summary>
    /// Props made of parts have a half-scale root (the parts twice their size under it): the highlights
    /// sized from the object's own unit, such as the repair's sphere four units across, stay in proportion.
    /// </summary>
    public const float CompoundScale = 0.5f;

    // A root with a box collider over the whole; the look is its children.
    static SceneObject Compound(Level level, PropSpot spot, Vector3 centre, Transform? parent)
    {
        var o = level.Kit.Empty(spot.Name, centre, parent, spot.Yaw);
        o.Transform.LocalScale = new Vector3(CompoundScale);
        o.AddComponent<BoxCollider>(c => c.Size = spot.Size / CompoundScale);
        return o;
    }

    static void Terminal(Level level, Transform root, Vector3 size)
    {
        var kit = level.Kit;
        var p = level.Palette;
        float w = size.X, h = size.Y, d = size.Z;
        kit.Box("Base", new(0f, -h * 0.38f, 0f), new(w, h * 0.24f, d), p.Metal, root, solid: false);
        kit.Box("Keyboard", new(0f, -h * 0.25f, -d * 0.22f), new(w * 0.8f, h * 0.03f, d * 0.35f), p.Plastic, root, solid: false);
        kit.Box("Monitor", new(0f, h * 0.16f, d * 0.12f), new(w * 0.9f, h * 0.66f, d * 0.62f), p.Metal, root, solid: false);
        kit.Box("Display", new(0f, h * 0.18f, d * 0.12f - d * 0.311f), new(w * 0.72f, h * 0.48f, 0.01f), p.Glow, root, solid: false);
    }

    static void Generator(Level level, Transform root, Vector3 size)
    {
        var kit = level.Kit;
        var p = level.Palette;
        float w = size.X, h = size.Y, d = size.Z;
        kit.Box("Housing", new(0f, -h * 0.05f, 0f), new(w, h * 0.9f, d), p.RustyMetal, root, solid: false);
        for (int i = 0; i < 4; i++)
            kit.Box("Fin " + (i + 1), new(-w * 0.36f + i * w * 0.24f, h * 0.42f, 0f), new(w * 0.06f, h * 0.12f, d * 0.9f), p.Metal, root, solid: false);
        kit.Box("Warning Band", new(0f, -h * 0.2f, -d * 0.505f), new(w * 0.9f, h * 0.1f, 0.01f), p.WarningPaint, root, solid: false);
        kit.Box("Fuse Slot", new(w * 0.25f, h * 0.1f, -d * 0.505f), new(w * 0.18f, h * 0.2f, 0.01f), p.Black, root, solid: false);
        kit.Box("Coil Slot", new(-w * 0.25f, h * 0.1f, -d * 0.505f), new(w * 0.18f, h * 0.2f, 0.01f), p.Black, root, solid: false);
    }
}
