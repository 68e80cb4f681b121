namespace NightShift.Sim;

/// <summary>Something a scripted run went through, at a game time, for the report.</summary>
public readonly record struct Milestone(double T, string What);

/// <summary>An autopilot that notes what happened on its way (seen, lost, caught...), so the report shows it.</summary>
public interface IHasMilestones
{
    IReadOnlyList<Milestone> Milestones { get; }
}
