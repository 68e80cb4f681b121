/*
 * Exercises depositing, saving, removing and hearing tapes in a running test world. Most tests
 * build a small level through TapeRig, step a frame so the level starts, put tapes into the
 * deposit box and step again before they read the saved preferences, the log and the sounds
 * played. The preferences are the state that links a deposit to a later level load: a count under
 * VHSCount plus numbered keys for each saved tape. The last test needs no level and checks the
 * tape catalogue against the asset registry.
 */
using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game.Tests.Collecting;

public class VhsTests
{
    /// <summary>
    /// Expected names, texts and paths are read from the catalogue itself, so editing a tape's data
    /// does not break these tests. At least two catalogue entries must exist.
    /// </summary>
    static readonly TapeRecord First = Collectibles.Tapes[0], Second = Collectibles.Tapes[1];

    [Fact]
    public void A_deposited_tape_is_saved_with_its_four_keys_and_vanishes_after_the_deposit_sound()
    {
        var w = TapeRig.Level(First.Name, Second.Name);
        w.Step();
        var tape = w.Tape(First.Name);
        var manager = w.Find<VHSManager>()!;
        // Taken before the deposit because the level may have flushed already; the check further
        // down wants exactly one more flush, not one per key.
        int flushes = w.Prefs.FlushCount;
        w.DropIntoBox(tape);
        w.Step(3);

        Assert.Equal(1, w.Prefs.GetRaw("VHSCount"));
        Assert.Equal(First.Name, w.Prefs.GetRaw("VHS_0"));
        Assert.Equal(First.Description, w.Prefs.GetRaw("VHS_Description_0"));
        Assert.Equal("Materials/Base Colors/" + First.Material, w.Prefs.GetRaw("VHS_Material_0"));
        Assert.Equal("Sounds/VHS/" + First.Clip, w.Prefs.GetRaw("VHS_SoundClip_0"));
        Assert.Equal(flushes + 1, w.Prefs.FlushCount);
        Assert.True(w.Log.Contains("VHS Material path: Materials/Base Colors/" + First.Material));
        Assert.True(w.Log.Contains("VHS Sound clip path: Sounds/VHS/" + First.Clip));
        Assert.Equal(1, manager.audioSource!.OneShotCount);

        // The tape stays in the box for the deposit sound's length, then it is gone.
        float length = manager.depositSound!.Length;
        // The three frames stepped above already count towards the sound, so they must take less
        // than the 0.1 s margin. The tape is checked about 0.1 s before the sound ends and again
        // about 0.1 s after it.
        w.Seconds(length - 0.1);
        Assert.True(tape.SceneObject.Exists());
        w.Seconds(0.2);
        Assert.False(tape.SceneObject.Exists());
        Assert.True(w.Tape(Second.Name).SceneObject.Exists());
    }

    [Fact]
    public void The_same_tape_dropped_in_twice_or_a_copy_of_it_is_saved_once_and_both_vanish()
    {
        // Both tapes carry the same name, so they are fetched as a list; a lookup by name could
        // not tell them apart.
        var w = TapeRig.Level(First.Name, First.Name);
        w.Step();
        var tapes = w.World.FindAll<VHS>();
        var manager = w.Find<VHSManager>()!;

        // The same tape touching the box twice starts two deposits; its copy a third.
        w.DropIntoBox(tapes[0]);
        w.Step(3);
        // Moving the tape out and stepping lets its contact with the box end, so the next drop
        // counts as a new touch and not as a continued one.
        tapes[0].Transform.Position = new Vector3(0f, 1f, -2f);
        w.Step(3);
        w.DropIntoBox(tapes[0]);
        w.DropIntoBox(tapes[1]);
        w.Step(3);
        Assert.Equal(1, w.Prefs.GetRaw("VHSCount"));
        Assert.False(w.Prefs.HasKey("VHS_1"));
        Assert.Single(manager.savedVHS);
        Assert.Equal(1, manager.audioSource!.OneShotCount);

        // Counted from after the last drop, so the waits of all three deposits have run out.
        w.Seconds(manager.depositSound!.Length + 0.1);
        Assert.Empty(w.World.FindAll<VHS>());
    }

    [Fact]
    public void A_level_loaded_after_a_tape_was_saved_no_longer_holds_that_tape()
    {
        var w = TapeRig.Level(First.Name, Second.Name);
        // The saved keys and the count must be in place before Reload, because the tapes are left
        // out when the level is loaded. Slot 0 with a count of 1 describes one saved tape.
        TapeRig.SaveKeys(w.Prefs, 0, First);
        w.Prefs.SetInt("VHSCount", 1);
        w.Reload();
        w.Step();
        Assert.Equal([Second.Name], w.World.FindAll<VHS>().Select(v => v.vhsName));

        // The next tape is appended after it.
        w.DropIntoBox(w.Tape(Second.Name));
        w.Step(3);
        Assert.Equal(2, w.Prefs.GetRaw("VHSCount"));
        // The new slot number equals the old count: one tape was saved, so the next goes to index
        // 1 and the count becomes 2.
        Assert.Equal(Second.Name, w.Prefs.GetRaw("VHS_1"));
    }

    [Fact]
    public void VHS_Master_is_unlocked_when_the_last_tape_of_the_game_is_saved_and_not_before()
    {
        var names = Collectibles.TapeNames.ToArray();
        var w = TapeRig.Level(names);
        w.Step();
        // No frame runs between these drops, so every tape but the last is in the box together,
        // and each must still be saved on its own.
        foreach (var name in names[..^1]) w.DropIntoBox(w.Tape(name));
        w.Step(3);
        Assert.Equal(names.Length - 1, w.Prefs.GetRaw("VHSCount"));
        Assert.False(w.Unlocked("VHS Master"));

        w.DropIntoBox(w.Tape(names[^1]));
        w.Step(3);
        Assert.True(w.Unlocked("VHS Master"));
    }

    [Fact]
    public void A_tape_is_heard_when_a_hand_takes_it_once_until_the_pickup_sound_ends_and_not_from_a_socket()
    {
        // Built from the tape part directly with a player start, since this test needs a rig with
        // two hands to grab with.
        var w = new GameTestWorld(level => TapePart.Build(level,
                [TapeSpot.Flat(First.Name, new Vector3(0.2f, 0.8f, 0.5f)), TapeSpot.Flat(Second.Name, new Vector3(-0.2f, 0.8f, 0.5f))],
                new TapeDepositSpot(TapeRig.BoxAt, 0f)),
            GameTestWorld.Basics() with { Player = new RigStart(Vector3.Zero, 0f) });
        w.Step();
        var manager = w.Find<VHSManager>()!;
        var first = w.Tape(First.Name).GetComponent<XRGrabInteractable>()!;
        var second = w.Tape(Second.Name).GetComponent<XRGrabInteractable>()!;
        var interaction = w.World.GetSystem<XRInteractionManager>();
        var rig = PlayerRig.Find(w.World)!;

        var socket = w.World.CreateObject("Socket").AddComponent<XRSocketInteractor>();
        w.Step();
        // The socket goes first, while the sound count is still zero, so a sound wrongly started
        // by it cannot be mistaken for that of a hand.
        interaction.SelectEnter(socket, second);
        w.Step();
        Assert.Equal(0, manager.audioSource!.OneShotCount);
        Assert.False(manager.isPickupSoundPlaying);
        interaction.SelectExit(socket, second);

        interaction.SelectEnter(rig.Right.Direct, first);
        // The second hand takes its tape in the same frame, while the first pickup sound is
        // playing; the count therefore stays at 1 for two grabs.
        interaction.SelectEnter(rig.Left.Ray, second);
        w.Step();
        Assert.Equal(1, manager.audioSource.OneShotCount);
        Assert.True(manager.isPickupSoundPlaying);
        w.Seconds(manager.pickupSound!.Length + 0.05);
        Assert.False(manager.isPickupSoundPlaying);
    }

    [Fact]
    public void A_wrongly_built_tape_is_refused_with_the_two_errors_and_nothing_is_saved()
    {
        var w = TapeRig.Level();
        w.Step();
        var inBox = w.Box().Transform.Position;
        // Puts a small box collider inside the deposit box. The world position is set after
        // parenting, so a child lands in the box wherever its parent stands.
        SceneObject Thing(string name, string tag, Transform? parent = null)
        {
            var o = w.World.CreateObject(name, parent);
            o.Tag = tag;
            o.Transform.Position = inBox;
            o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.1f));
            return o;
        }
        // Has the tag but no parent, which gives the first error.
        Thing("Loose Label", "VHS").AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var orphan = w.World.CreateObject("Not A Tape");
        orphan.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        // Has a parent, but one without a VHS component, which gives the second error.
        Thing("Label", "VHS", orphan.Transform);
        // Touches the box without the tag and must be ignored; the exact count of two errors below
        // would reveal a third.
        Thing("Untagged", "Untagged").AddComponent<Rigidbody>(r => r.IsKinematic = true);
        w.Step(3);
        Assert.True(w.Log.Contains("L'objet avec le tag VHS n'a pas de parent."));
        Assert.True(w.Log.Contains("Le parent de l'objet avec le tag VHS n'a pas de composant VHS attaché."));
        Assert.Equal(2, w.Log.Count(LogLevel.Error));
        Assert.False(w.Prefs.HasKey("VHSCount"));
    }

    [Fact]
    public void Every_tape_of_the_game_has_a_unique_name_a_label_material_and_a_recording_in_the_registry()
    {
        var assets = new AssetRegistry();
        GameAssets.Register(assets);
        Assert.True(Collectibles.Tapes.Length >= 5);
        // Names must be unique because a tape counts as already saved by its name: two different
        // tapes sharing one would be stored once.
        Assert.Equal(Collectibles.Tapes.Length, Collectibles.TapeNames.Distinct().Count());
        Assert.Equal(Collectibles.Tapes.Length, Collectibles.Tapes.Select(t => t.Clip).Distinct().Count());
        foreach (var tape in Collectibles.Tapes)
        {
            var material = assets.Load<Material>(SavedTapes.MaterialFolder + tape.Material);
            // A missing asset yields null here and fails the comparison, so one check covers both
            // the path and the asset's name.
            Assert.Equal(tape.Material, material?.Name);
            Assert.Equal(tape.Clip, assets.Load<AudioClip>(SoundPaths.Vhs(tape.Clip))?.Name);
            Assert.True(tape.Description.Length > 80);
        }
    }
}
