using System.Collections;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>The box tapes are dropped into: a tape that enters its trigger is saved, then vanishes after the deposit sound.</summary>
public sealed class VHSDeposit : Behaviour
{
    public VHSManager? vhsManager;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != VHS.Tag) return;
        var parent = other.Transform.Parent;
        if (parent == null)
        {
            Log.Error("L'objet avec le tag VHS n'a pas de parent.");
            return;
        }
        var tape = parent.SceneObject.GetComponent<VHS>();
        if (tape == null)
        {
            Log.Error("Le parent de l'objet avec le tag VHS n'a pas de composant VHS attaché.");
            return;
        }
        StartRoutine(Deposit(tape));
    }

    IEnumerator Deposit(VHS tape)
    {
        // Without a manager the tape cannot be saved: it stays in the level rather than being lost.
        if (vhsManager == null)
        {
            Log.Error($"VHSDeposit '{SceneObject.Name}' has no VHSManager: tape '{tape.vhsName}' is not saved.");
            yield break;
        }
        vhsManager.SaveVHS(tape);
        if (vhsManager.depositSound != null) yield return new WaitForSeconds(vhsManager.depositSound.Length);
        if (tape.SceneObject.Exists()) Destroy(tape.SceneObject);
    }
}
