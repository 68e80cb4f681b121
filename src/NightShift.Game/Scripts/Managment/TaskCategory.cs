namespace NightShift.Game;

/// <summary>What kind of action completes a task.</summary>
public enum TaskCategory
{
    Scanning = 0,
    Repairing = 1,
    ActivatingDevices = 2,
    CollectingData = 3,
    ListeningToAudioLogs = 4,
    Miscellaneous = 5,
}
