using NightShift.Host;

namespace NightShift.Sim;

/// <summary>A scripted player: reads what a player could see or hear and acts only through the simulated devices.</summary>
public interface IAutopilot
{
    /// <summary>Decides and writes the devices for the coming frame.</summary>
    void BeforeFrame(GameWorld world);

    /// <summary>What it is doing right now, in a word or two, for the report (a constant string: read every second).</summary>
    string Status => "";
}

public static class Autopilots
{
    public static readonly string[] Names = ["idle", "survive", "monkey", "chase", "collect", "scanner", "hands", "puzzles", "tutorial", "facility"];

    public static IAutopilot Create(string name, GameWorld world, float frameStep) => name switch
    {
        "idle" => new IdleAutopilot(world, frameStep),
        "survive" => new SurviveAutopilot(world, frameStep),
        "monkey" => new MonkeyAutopilot(world, frameStep),
        "chase" => new ChaseAutopilot(world, frameStep),
        "collect" => new CollectAutopilot(world, frameStep),
        "scanner" => new ScannerAutopilot(world, frameStep),
        "hands" => new HandsAutopilot(world, frameStep),
        "puzzles" => new PuzzlesAutopilot(world, frameStep),
        "tutorial" => new TutorialAutopilot(world, frameStep),
        "facility" => new FacilityAutopilot(world, frameStep),
        _ => throw new ArgumentException($"unknown autopilot '{name}' ({string.Join(", ", Names)})"),
    };
}

/// <summary>Stands where the scene put the player and does nothing.</summary>
public sealed class IdleAutopilot(GameWorld world, float frameStep) : IAutopilot
{
    readonly ScriptedInput input = new(world, frameStep);

    public void BeforeFrame(GameWorld w) => input.BeforeFrame(w);
}

/// <summary>
/// Random inputs, as a toddler with a headset would give: sticks, head turns, hand waves, and every
/// button now and then. Its own random source keeps the night's draws unchanged for a seed.
/// </summary>
public sealed class MonkeyAutopilot(GameWorld world, float frameStep) : IAutopilot
{
    readonly ScriptedInput input = new(world, frameStep);
    readonly GameRandom rng = new(world.Random.NextUInt());
    static readonly XRControl[] Buttons = [XRControl.Trigger, XRControl.Grip, XRControl.PrimaryButton, XRControl.SecondaryButton, XRControl.MenuButton, XRControl.ThumbstickClick];
    double nextChange;

    public void BeforeFrame(GameWorld w)
    {
        if (w.Time.TimeAsDouble >= nextChange)
        {
            nextChange = w.Time.TimeAsDouble + rng.Range(0.2f, 1.5f);
            var hand = rng.Value < 0.5f ? XRNode.LeftHand : XRNode.RightHand;
            switch (rng.Range(0, 6))
            {
                case 0: input.SetStick(XRNode.LeftHand, new(rng.Range(-1f, 1f), rng.Range(-1f, 1f))); break;
                case 1: input.SetStick(XRNode.RightHand, new(rng.Range(-1f, 1f), rng.Range(-0.3f, 0.3f))); break;
                case 2: input.TurnHead(rng.Range(-120f, 120f), rng.Range(-50f, 60f), rng.Range(0.2f, 1f)); break;
                case 3: input.MoveTo(hand, new(rng.Range(-0.6f, 0.6f), rng.Range(0.6f, 1.8f), rng.Range(0.1f, 0.7f)), rng.Range(0.1f, 0.8f)); break;
                case 4: input.Press(hand, Buttons[rng.Range(0, Buttons.Length)], rng.Range(1, 20)); break;
                default:
                    if (rng.Value < 0.5f) input.Hold(hand, XRControl.Grip); else input.Release(hand, XRControl.Grip);
                    if (rng.Value < 0.2f) input.Shake(hand, rng.Range(0.2f, 1.5f));
                    if (rng.Value < 0.3f) { input.SetStick(XRNode.LeftHand, default); input.SetStick(XRNode.RightHand, default); }
                    break;
            }
        }
        input.BeforeFrame(w);
    }
}
