using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// Knows every easter egg of the game by name, logs how many are found and unlocks "Easter Master"
/// once all are. The first manager lives on across scene loads; a later one removes itself.
/// </summary>
public sealed class EasterEggsManager : Behaviour
{
    public const string EasterMaster = "Easter Master";

    /// <summary>The live manager, if any (one per world).</summary>
    public static EasterEggsManager? Instance
    {
        get => GameWorld.CurrentOrNull?.GetClassRef<EasterEggsManager>();
        set => GameWorld.Current.SetClassRef(value);
    }

    public List<string> easterEggNames = new();

    protected override void Awake()
    {
        var current = World.GetClassRef<EasterEggsManager>();
        if (current.Exists() && current != this)
        {
            Destroy(SceneObject);
            return;
        }
        World.SetClassRef(this);
        World.KeepAcrossLoads(SceneObject);
    }

    protected override void Start()
    {
        if (World.GetClassRef<EasterEggsManager>() == this) LogEasterEggsStatus();
    }

    protected override void OnDestroy()
    {
        if (World.GetClassRef<EasterEggsManager>() == this) World.SetClassRef<EasterEggsManager>(null);
    }

    public void LogEasterEggsStatus()
    {
        int total = easterEggNames.Count;
        int found = easterEggNames.Count(IsFound);
        Log.Info(NumberText.Format("Total number of Easter Eggs: {0}\n", total)
            + NumberText.Format("Number of Easter Eggs found: {0}\n", found)
            + NumberText.Format("Number of Easter Eggs remaining: {0}", total - found));
    }

    public void CheckAllEasterEggsFound()
    {
        foreach (var name in easterEggNames)
            if (!IsFound(name)) return;
        FindFirst<AchievementHandler>()?.UnlockAchievement(EasterMaster);
    }

    /// <summary>An egg's key reads 1; a key of the wrong type (edited by hand) counts as not found, with a warning.</summary>
    bool IsFound(string name)
    {
        if (Prefs.GetRaw(name) is string text)
        {
            Log.Warning($"Easter egg key '{name}' holds the text '{text}', not a number: the egg counts as not found.");
            return false;
        }
        return Prefs.GetInt(name, 0) == 1;
    }
}
