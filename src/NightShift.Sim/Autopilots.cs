using NightShift.Host;

namespace NightShift.Sim;

/// <summary>A scripted player: reads what a player could see or hear and acts through the simulated devices.</summary>
public interface IAutopilot
{
    void BeforeFrame(GameWorld world);
}

public static class Autopilots
{
    public static readonly string[] Names = ["idle", "survive", "monkey"];

    public static IAutopilot Create(string name, GameWorld world) => name switch
    {
        "idle" => new IdleAutopilot(),
        "survive" => new IdleAutopilot(),
        "monkey" => new IdleAutopilot(),
        _ => throw new ArgumentException($"unknown autopilot '{name}' (idle, survive, monkey)"),
    };
}

/// <summary>Stands still and does nothing.</summary>
public sealed class IdleAutopilot : IAutopilot
{
    public void BeforeFrame(GameWorld world) { }
}
