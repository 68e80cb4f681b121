/*
 * Flashes easter eggs in small test levels and checks what is saved, logged and unlocked. An egg
 * records its own name in the preferences, while the manager, reached through
 * EasterEggsManager.Instance, adds the tally over its easterEggNames and the Easter Master
 * achievement. EggRig.Level takes the listed names and the eggs to place separately, so the two
 * can differ. Each test steps the world once before it looks up or flashes an egg.
 */
using System.Numerics;
using NightShift.Game.Scenes;
using NightShift.Host;

namespace NightShift.Game.Tests.Collecting;

public class EasterEggTests
{
    static readonly EggSpot Arise = new(EasterEgg.AriseName, new(0, 0.8f, 1.5f));
    static readonly EggSpot Duck = new("Rubber Duck", new(0.5f, 0.8f, 1.5f));
    static readonly EggSpot Plush = new("Wolf Plush", new(-0.5f, 0.8f, 1.5f));

    static EasterEgg Egg(GameTestWorld w, string name) => w.World.FindAll<EasterEgg>().Single(e => e.easterEggName == name);

    static string Tally(int total, int found) =>
        $"Total number of Easter Eggs: {total}\nNumber of Easter Eggs found: {found}\nNumber of Easter Eggs remaining: {total - found}";

    [Fact]
    public void A_flashed_egg_is_remembered_unflushed_and_the_last_one_found_unlocks_Easter_Master()
    {
        var w = EggRig.Level(["Rubber Duck", "Wolf Plush"], [Duck, Plush]);
        w.Step();
        Assert.True(w.Log.Contains(Tally(2, 0)));
        // Counted after the start-up step, so the comparison below covers the flash alone: the egg
        // is stored in the preferences without a flush.
        int flushes = w.Prefs.FlushCount;

        Egg(w, "Rubber Duck").Flash();
        Assert.Equal(1, w.Prefs.GetRaw("Rubber Duck"));
        Assert.Equal(flushes, w.Prefs.FlushCount);
        Assert.True(w.Log.Contains("Easter Egg flashé : Rubber Duck"));
        Assert.True(w.Log.Contains(Tally(2, 1)));
        Assert.False(w.Unlocked("Easter Master"));

        Egg(w, "Wolf Plush").Flash();
        Assert.True(w.Log.Contains(Tally(2, 2)));
        Assert.True(w.Unlocked("Easter Master"));

        // Flashing again repeats the logs; the achievement is not unlocked twice.
        Egg(w, "Wolf Plush").Flash();
        Assert.True(w.Log.Contains("Achievement 'Easter Master' est déjà débloqué."));
    }

    [Fact]
    public void With_no_eggs_listed_the_first_flashed_egg_unlocks_Easter_Master()
    {
        var w = EggRig.Level([], [Duck]);
        w.Step();
        // Nothing is listed, so nothing remains after the flash; the egg itself need not be on the
        // list for the unlock.
        Egg(w, "Rubber Duck").Flash();
        Assert.True(w.Unlocked("Easter Master"));
    }

    [Fact]
    public void Arise_raises_its_tombstones_once_over_a_second_to_their_end_pose()
    {
        var w = EggRig.Level([EasterEgg.AriseName], [Arise]);
        w.Step();
        var egg = (AriseEasterEgg)Egg(w, EasterEgg.AriseName);
        Assert.Equal(5, egg.miniTombstones.Count);
        var first = egg.miniTombstones[0].Transform;
        var start = first.LocalPosition;
        var raised = MathUtil.Euler(290f, 0f, 0f);

        egg.Flash();
        Assert.True(w.Log.Contains("Easter Egg Arise flashé"));
        Assert.True(egg.tombstonesAreRaised);
        w.Seconds(0.5);
        float halfway = first.LocalPosition.Y - start.Y;
        // Half of the one-second rise should cover about half of 0.0164, or 0.0082; the range of
        // 40 to 60 percent leaves room for easing and frame steps.
        Assert.InRange(halfway, 0.0164f * 0.4f, 0.0164f * 0.6f);
        w.Seconds(0.6);
        foreach (var stone in egg.miniTombstones)
            Assert.True(MathUtil.Angle(raised, stone.Transform.LocalRotation) < 0.01f);
        // The comparison has no tolerance: the rise has to finish on the end pose itself, not
        // merely close to it.
        Assert.Equal(start + new Vector3(0f, 0.0164f, -0.015f), first.LocalPosition);

        // A second flash logs again but the stones stay where they are.
        first.LocalPosition = start;
        // With the stone put back at start, a second raise would show as movement.
        egg.Flash();
        w.Seconds(1.2);
        Assert.Equal(start, first.LocalPosition);
        Assert.Equal(2, w.Log.Entries.Count(e => e.Message == "Easter Egg Arise flashé"));
    }

    [Fact]
    public void The_first_manager_lives_on_across_scenes_and_a_later_one_removes_its_own_object()
    {
        var w = new GameTestWorld(0, [
            (0, "0 Eggs", (world, scene) =>
            {
                var level = LevelBasics.Build(world, new BasicsSpec());
                EasterEggPart.Build(level, Duck).Manager.easterEggNames = ["Rubber Duck", "Wolf Plush"];
            }),
            (2, "2 More Eggs", (world, scene) =>
            {
                var level = LevelBasics.Build(world, new BasicsSpec());
                // This manager lists one name, so the tally of 2 at the end can come only from the
                // first manager's list. The duck goes with its scene without being flashed, which
                // leaves the plush as the one egg found.
                EasterEggPart.Build(level, Plush).Manager.easterEggNames = ["Someone Else's List"];
            }),
        ]);
        w.Step();
        var first = EasterEggsManager.Instance!;
        SceneTransitionManager.GoTo(w.World, 2);
        w.Seconds(0.5);
        Assert.Equal(2, w.SceneIndex);
        Assert.Same(first, EasterEggsManager.Instance);
        Assert.True(first.SceneObject.Exists());
        Assert.Single(w.World.FindAll<EasterEggsManager>());
        Assert.Single(w.World.FindAll<EasterEgg>());

        Egg(w, "Wolf Plush").Flash();
        Assert.True(w.Log.Contains(Tally(2, 1)));
    }

    [Fact]
    public void Without_a_manager_an_egg_still_records_itself()
    {
        var w = EggRig.Level([], [Duck]);
        w.Step();
        w.World.Destroy(EasterEggsManager.Instance!.SceneObject);
        w.Step();
        Assert.Null(EasterEggsManager.Instance);
        int lines = w.Log.Entries.Count;
        Egg(w, "Rubber Duck").Flash();
        Assert.Equal(1, w.Prefs.GetRaw("Rubber Duck"));
        // The one new line is the egg's own; no tally follows, because that needs the manager.
        Assert.Equal(lines + 1, w.Log.Entries.Count);
    }
}
