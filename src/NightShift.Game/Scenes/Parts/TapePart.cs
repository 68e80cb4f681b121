using System.Numerics;
using NightShift.Game.Art;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>Where a tape of the game lies in a level: which one (by name) and how it lies.</summary>
public sealed record TapeSpot(string Tape, Vector3 Position, Quaternion Rotation)
{
    /// <summary>Lying flat with its label up, turned <paramref name="yaw"/> degrees.</summary>
    public static TapeSpot Flat(string tape, Vector3 position, float yaw = 0f) =>
        new(tape, position + new Vector3(0, TapeArt.Size.Z / 2f + 0.002f, 0), MathUtil.Euler(0, yaw, 0) * MathUtil.Euler(90, 0, 0));
}

/// <summary>The box the tapes are dropped into: where it stands on the floor or on furniture, turned by a yaw in degrees.</summary>
public sealed record TapeDepositSpot(Vector3 Position, float Yaw);

/// <summary>
/// A level's tapes: each tape of the game placed there, the manager that saves them (and removes the
/// ones already saved) with its pickup and deposit sounds, and the deposit box.
/// </summary>
public static class TapePart
{
    public sealed record Handles(VHSManager Manager, VHSDeposit Deposit, List<VHS> Tapes);

    public static Handles Build(Level level, IEnumerable<TapeSpot> tapes, TapeDepositSpot deposit, Transform? parent = null)
    {
        var kit = level.Kit;
        var managerObject = level.World.CreateObject("VHS Manager", parent);
        var manager = managerObject.AddComponent<VHSManager>(m =>
        {
            m.audioSource = kit.Source(managerObject, null, 0.8f, spatial: false);
            m.pickupSound = level.Sound(SoundPaths.TapePickup);
            m.depositSound = level.Sound(SoundPaths.TapeDeposit);
            m.allVHSNames = Collectibles.TapeNames.ToList();
        });
        var list = new List<VHS>();
        foreach (var spot in tapes)
        {
            var record = Collectibles.Tape(spot.Tape);
            if (record == null)
            {
                level.World.Log.Warning("TapePart: no tape of the game is named '" + spot.Tape + "'.");
                continue;
            }
            var tape = Tape(level, record, spot.Position, spot.Rotation, parent);
            GrabPosePart.Add(level, tape.SceneObject, GrabPosePart.Tape);
            list.Add(tape);
        }
        return new Handles(manager, Deposit(level, deposit, manager, parent), list);
    }

    /// <summary>
    /// One tape: the root with the tape's data, a body and the grab; "VHS Model" with the cassette and its
    /// label; a child collider tagged "VHS" that the deposit box recognises. A null record makes a blank
    /// tape (the menu's template, filled in from the save).
    /// </summary>
    public static VHS Tape(Level level, TapeRecord? record, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var world = level.World;
        var o = world.CreateObject(record == null ? "VHS Template" : "VHS " + record.Name, parent);
        o.Transform.SetPositionAndRotation(position, rotation);
        var model = world.CreateObject(VHS.ModelName, o.Transform);
        model.AddComponent<MeshFilter>(f => f.Mesh = Cassette);
        model.AddComponent<MeshRenderer>(r => r.SharedMaterial = level.Palette.Plastic);
        var collider = world.CreateObject("VHS Collider", o.Transform);
        collider.Tag = VHS.Tag;
        collider.AddComponent<BoxCollider>(c => c.Size = TapeArt.Size);
        o.AddComponent<Rigidbody>(r => r.Mass = 0.25f);
        o.AddComponent<XRGrabInteractable>();
        GuidancePart.Hint(o, UseHint.Grip + ": take the tape", "Put the tape in the tape box to keep it");
        return o.AddComponent<VHS>(v =>
        {
            if (record == null) return;
            v.vhsName = record.Name;
            v.description = record.Description;
            v.vhsMaterial = world.Assets.Load<Material>(SavedTapes.MaterialFolder + record.Material);
            v.soundClip = level.Sound(SoundPaths.Vhs(record.Clip));
        });
    }

    static readonly Mesh Cassette = TapeArt.Cassette();

    /// <summary>An open wooden crate marked for returned tapes; a trigger inside it takes what is dropped in.</summary>
    static VHSDeposit Deposit(Level level, TapeDepositSpot spot, VHSManager manager, Transform? parent)
    {
        var kit = level.Kit;
        var p = level.Palette;
        var box = kit.Empty("VHS Deposit Box", spot.Position, parent, spot.Yaw);
        var b = box.Transform;
        const float w = 0.42f, d = 0.3f, h = 0.2f, t = 0.015f;
        kit.Box("Box Bottom", new(0, t / 2, 0), new(w, t, d), p.Wood, b);
        kit.Box("Box Side L", new(-w / 2 + t / 2, h / 2, 0), new(t, h, d), p.Wood, b);
        kit.Box("Box Side R", new(w / 2 - t / 2, h / 2, 0), new(t, h, d), p.Wood, b);
        kit.Box("Box Front", new(0, h / 2, -d / 2 + t / 2), new(w, h, t), p.Wood, b);
        kit.Box("Box Back", new(0, h / 2, d / 2 - t / 2), new(w, h, t), p.Wood, b);
        var sign = kit.Panel("Box Sign", Vector3.Zero, -Vector3.UnitZ, new Vector2(380, 120), 1000f, new Color(0.85f, 0.8f, 0.65f, 1f), b);
        sign.Transform.LocalPosition = new Vector3(0, h * 0.55f, -d / 2 - 0.002f);
        sign.Transform.LocalRotation = Quaternion.Identity;
        kit.Text(sign, "Sign Text", "TAPES RETURN", Vector2.Zero, new Vector2(370, 110), 44, new Color(0.15f, 0.08f, 0.05f));
        var trigger = kit.Empty("Deposit Trigger", new(0, h * 0.6f, 0), b);
        trigger.Layer = Layers.IgnoreRaycast;
        trigger.AddComponent<BoxCollider>(c => { c.Size = new Vector3(w - 2 * t, h, d - 2 * t); c.IsTrigger = true; });
        return trigger.AddComponent<VHSDeposit>(x => x.vhsManager = manager);
    }
}
