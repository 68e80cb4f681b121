/*
 * Rebuilds the shelf from the preference store. DisplaySavedVHS reads each tape's name,
 * description and two asset paths through SavedTapes, loads the assets and hands them to Show,
 * which puts a copy of the template into the slot with the same index. A tape that cannot be read
 * or loaded leaves its slot empty, so the others keep their places. VHSInteractionPanel finds the
 * tapes through GetVHSAtIndex, which relies on Show parenting each copy to its slot.
 */
using NightShift.Host;

namespace NightShift.Game;

/// <summary>The menu's tape shelf: every saved tape stands in its slot, made from the tape template.</summary>
public sealed class MainMenuVHSDisplay : Behaviour
{
    public SceneObject? vhsPrefab;
    public SceneObject?[] displayPoints = [];

    protected override void Start() => DisplaySavedVHS();

    /// <summary>
    /// Slots are not cleared first: a second call would add another copy to each slot it fills.
    /// </summary>
    public void DisplaySavedVHS()
    {
        int n = SavedTapes.ReadCount(Prefs, Log);
        // With 5 saved tapes and 3 slots, only tapes 0 to 2 are considered.
        for (int i = 0; i < n && i < displayPoints.Length; i++)
        {
            string? name = SavedTapes.ReadName(Prefs, Log, i);
            if (name == null) continue;
            string description = Prefs.GetString(SavedTapes.DescriptionKey(i));
            string? materialPath = SavedTapes.ReadPath(Prefs, Log, SavedTapes.MaterialKey(i), SavedTapes.MaterialFolder);
            string? clipPath = SavedTapes.ReadPath(Prefs, Log, SavedTapes.SoundKey(i), SavedTapes.SoundFolder);
            // ReadPath has already logged the reason; reading both paths before this check lets
            // one tape report both.
            if (materialPath == null || clipPath == null) continue;
            var material = Assets.Load<Material>(materialPath);
            var clip = Assets.Load<AudioClip>(clipPath);
            if (material == null)
            {
                Log.Error("Material not found at path: " + materialPath);
                continue;
            }
            if (clip == null)
            {
                Log.Error("Sound clip not found at path: " + clipPath);
                continue;
            }
            Show(i, name, description, material, clip);
        }
    }

    void Show(int i, string name, string description, Material material, AudioClip clip)
    {
        var slot = displayPoints[i];
        if (slot == null || vhsPrefab == null) return;
        var rotation = slot.Transform.Rotation;
        var tape = World.Instantiate(vhsPrefab, slot.Transform.Position, rotation, slot.Transform);
        // The template waits switched off; the copy on the shelf is live.
        tape.SetActive(true);
        var vhs = tape.GetComponent<VHS>();
        if (vhs != null)
        {
            // The panel depends on these fields: it shows the two texts, plays soundClip and puts
            // vhsMaterial back when the highlight moves on.
            vhs.vhsName = name;
            vhs.description = description;
            vhs.vhsMaterial = material;
            vhs.soundClip = clip;
            // Assigning vhsMaterial does not repaint the model, so its renderer is given the
            // material here.
            var model = tape.Transform.Find(VHS.ModelName);
            if (model == null) Log.Error("VHS Model child not found.");
            else if (model.SceneObject.GetComponent<Renderer>() is not Renderer renderer) Log.Error("Renderer not found on VHS Model.");
            else renderer.SharedMaterial = material;
        }
        var body = tape.GetComponent<Rigidbody>();
        // With gravity on, the tape could fall out of its slot.
        if (body != null) body.UseGravity = false;
        tape.Transform.Rotation = rotation;
    }

    /// <summary>The tape in slot <paramref name="index"/>, or null for an empty or unknown slot.</summary>
    public SceneObject? GetVHSAtIndex(int index)
    {
        if (index < 0 || index >= displayPoints.Length) return null;
        var slot = displayPoints[index];
        // Child 0 is taken to be the tape, so a slot must hold no other child ahead of it.
        if (slot == null || slot.Transform.ChildCount == 0) return null;
        return slot.Transform.GetChild(0).SceneObject;
    }
}
