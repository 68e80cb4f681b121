using NightShift.Host;

namespace NightShift.Game;

/// <summary>A hidden object found by flashing it: its name is remembered in the store (1 = found).</summary>
public class EasterEgg : Behaviour, IEasterEgg
{
    public const string AriseName = "Arise";

    public string easterEggName = "";

    public void Flash()
    {
        // Not flushed: it reaches the disk with the next save, or when the game closes.
        Prefs.SetInt(easterEggName, 1);
        Log.Info("Easter Egg flashé : " + easterEggName);
        var manager = EasterEggsManager.Instance;
        if (manager.Exists())
        {
            manager!.CheckAllEasterEggsFound();
            manager.LogEasterEggsStatus();
        }
        if (easterEggName != AriseName) return;
        Log.Info("Easter Egg Arise flashé");
        if (this is AriseEasterEgg arise) StartRoutine(arise.RaiseTombstones());
        else Log.Warning($"Easter egg '{SceneObject.Name}' is named Arise but has no tombstones to raise.");
    }

    public string GetEasterEggName() => easterEggName;
}
