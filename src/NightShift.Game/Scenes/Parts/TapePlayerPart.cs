using System.Numerics;
using NightShift.Game.Sounds;
using NightShift.Host;

namespace NightShift.Game.Scenes;

/// <summary>Where a level's tape machine stands (its base), turned by a yaw in degrees; its buttons face −Z before the turn.</summary>
public sealed record TapePlayerSpot(Vector3 Position, float Yaw);

/// <summary>The tape machine of a level: a cassette deck that plays its message, with Play, Stop and Skip buttons on its face.</summary>
public static class TapePlayerPart
{
    public sealed record Handles(TapePlayer Player, Button Play, Button Stop, Button Skip);

    public static Handles Build(Level level, TapePlayerSpot spot, Transform? parent = null)
    {
        var kit = level.Kit;
        var p = level.Palette;
        var deck = kit.Empty("Tape Player", spot.Position, parent, spot.Yaw);
        var d = deck.Transform;
        kit.Box("Deck Case", new(0, 0.045f, 0), new(0.34f, 0.09f, 0.24f), p.Plastic, d);
        kit.Box("Deck Door", new(-0.04f, 0.0905f, 0.01f), new(0.21f, 0.002f, 0.13f), p.Black, d, solid: false);
        kit.Box("Deck Lamp", new(0.13f, 0.0905f, -0.09f), new(0.014f, 0.002f, 0.014f), p.RedGlow, d, solid: false);
        var source = kit.Source(deck, null, 0.9f, minDistance: 0.6f, maxDistance: 9f);
        var player = deck.AddComponent<TapePlayer>(t =>
        {
            t.audioSource = source;
            t.tapeClip = level.Sound(SoundPaths.TapePlayerMessage);
            t.tapeEject = level.Sound(SoundPaths.TapeEject);
        });
        // The buttons on the deck's front.
        var panel = kit.Panel("Tape Player Buttons", Vector3.Zero, -Vector3.UnitZ, new Vector2(420, 120), 1400f, new Color(0.05f, 0.05f, 0.06f, 0.95f), d);
        panel.Transform.LocalPosition = new Vector3(0, 0.045f, -0.1215f);
        panel.Transform.LocalRotation = Quaternion.Identity;
        Button B(string name, string label, float x, Action action)
        {
            var b = kit.Button(panel, name, label, new Vector2(x, 0), new Vector2(125, 90), 30);
            b.OnClick.AddListener(action);
            return b;
        }
        var play = B("Play Tape", "Play", -140, player.PlayTape);
        var stop = B("Stop Tape", "Stop", 0, player.StopTape);
        var skip = B("Skip Tape", "Skip", 140, player.SkipAndSetTimeToMidnight);
        return new Handles(player, play, stop, skip);
    }
}
