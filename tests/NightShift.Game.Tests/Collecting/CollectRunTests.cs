using System.Globalization;
using System.Text.RegularExpressions;
using NightShift.Sim;

namespace NightShift.Game.Tests.Collecting;

/// <summary>A player's evening through the simulated devices: a tape and an egg in the attic, the tape played in the menu.</summary>
public class CollectRunTests
{
    /// <summary>Runs the Sim in a data folder of its own, removed afterwards.</summary>
    public static SimReport Run(SimOptions options)
    {
        string dir = Path.Combine(Path.GetTempPath(), "nightshift-collect-" + Guid.NewGuid().ToString("N"));
        try { return SimProgram.Simulate(options with { DataDir = dir }); }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_tape_saved_in_the_attic_plays_forwards_and_backwards_on_the_menus_player()
    {
        var report = Run(new SimOptions { Scene = SceneIndex.Attic, Seconds = 50, Autopilot = "collect", Seed = 4 });
        var tape = Collectibles.Tape(CollectAutopilot.TapeToCollect)!;

        Assert.Equal([SceneIndex.Attic, SceneIndex.MainMenu], report.SceneHistory.Select(v => v.Index));
        Assert.Equal(0, report.Error);
        Assert.Equal(0, report.Warning);
        Assert.Equal(1, report.Prefs["VHSCount"]);
        Assert.Equal(tape.Name, report.Prefs["VHS_0"]);
        Assert.Equal(tape.Description, report.Prefs["VHS_Description_0"]);
        Assert.Equal("Materials/Base Colors/" + tape.Material, report.Prefs["VHS_Material_0"]);
        Assert.Equal("Sounds/VHS/" + tape.Clip, report.Prefs["VHS_SoundClip_0"]);
        Assert.Equal(1, report.Prefs[EasterEgg.AriseName]);
        Assert.Contains(report.Milestones.Select(m => m.What), n => n.Contains("tombstones raised: True"));

        // The play head as the notes saw it: up while playing, down while reversing, to the start.
        static float Head(string note) => float.Parse(Regex.Match(note, @"play head ([\d.]+) s").Groups[1].Value, CultureInfo.InvariantCulture);
        var forward = report.Milestones.Select(m => m.What).Where(n => n.Contains("Status: Playing")).Select(Head).Take(8).ToList();
        var backward = report.Milestones.Select(m => m.What).Where(n => n.Contains("Status: Reverse (x1)")).Select(Head).ToList();
        Assert.True(forward.Count >= 8 && backward.Count >= 8);
        Assert.True(forward.Zip(forward.Skip(1)).All(p => p.Second > p.First));
        Assert.True(backward.Zip(backward.Skip(1)).All(p => p.Second < p.First));
        Assert.Contains(report.Milestones.Select(m => m.What), n => n.Contains("Status: Reverse finished (play head 0.00 s"));
        Assert.Contains(report.Milestones.Select(m => m.What), n => n.Contains("gallery: opened 'Attic Entrance'"));
    }
}
