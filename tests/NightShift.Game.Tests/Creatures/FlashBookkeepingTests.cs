/*
 * Checks when the level's flash flags add up to the Animatronic Flasher unlock, and that a flash
 * still counts after a kill has disabled the creatures. Each test builds an AtticRig, sets
 * Vozeza's flag by hand and flashes Revad and the King through their own Flash methods. The King's
 * flash counts only once he is active, which ActivateKing arranges.
 */
namespace NightShift.Game.Tests.Creatures;

public class FlashBookkeepingTests
{
    static void ActivateKing(AtticRig rig)
    {
        rig.LevelManager.currentTime = 360f;
        rig.King!.CheckActivation(360);
        Assert.True(rig.King.isActive);
    }

    [Fact]
    public void Vozeza_then_Revad_then_the_King_unlocks_Animatronic_Flasher_at_the_Kings_flash()
    {
        var rig = new AtticRig();
        rig.Step();
        var revad = rig.Revad!;
        var king = rig.King!;
        rig.LevelManager.vozezaFlashed = true; // Vozeza's part
        rig.LevelManager.currentTime = 360f;   // every roll succeeds

        // Revad flashed three times: his flag alone is not enough.
        for (int i = 0; i < 3; i++)
        {
            // A flash makes Revad inactive and no roll follows for 15 s, so each round waits up to
            // 20 s for his next visit.
            Assert.True(rig.Until(() => revad.isActive, 20));
            revad.Flash();
            Assert.False(rig.Game.Unlocked("Animatronic Flasher"));
        }
        Assert.True(rig.LevelManager.aegisFlashed);

        king.Flash(); // hidden: does not count
        Assert.False(rig.LevelManager.animatronicUnderAtticFlashed);
        Assert.False(rig.Game.Unlocked("Animatronic Flasher"));

        ActivateKing(rig);
        king.Flash();
        Assert.True(rig.Game.Unlocked("Animatronic Flasher"));
    }

    [Fact]
    public void A_creature_stopped_by_a_kill_still_handles_a_flash_before_the_scene_changes()
    {
        var rig = AtticRig.WithRevadAt(0, king: true);
        var revad = rig.Revad!;
        var king = rig.King!;
        rig.LevelManager.vozezaFlashed = true;
        revad.Flash();
        ActivateKing(rig);
        Assert.True(rig.Until(() => king.jumpscareTriggered, 60));
        // Revad is disabled by the King's kill, not by the earlier flash, which only ends his
        // visit.
        Assert.False(revad.Enabled);

        // The King is disabled too, but a flash in the seconds before the death scene still counts.
        king.Flash();
        Assert.True(rig.LevelManager.animatronicUnderAtticFlashed);
        Assert.True(rig.Game.Unlocked("Animatronic Flasher"));
        Assert.True(rig.Until(() => rig.DeathSceneLoadedAt != null, 5));
    }
}
