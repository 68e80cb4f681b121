using System.Collections;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// A level's tape bookkeeping: which tapes are saved (collected tapes are taken out of the level on its
/// first frame), saving a deposited tape once with its description, label and recording, the pickup
/// and deposit sounds, and "VHS Master" once every tape of the game is saved.
/// </summary>
public sealed class VHSManager : Behaviour
{
    public const string VhsMaster = "VHS Master";

    public HashSet<string> savedVHS = new(StringComparer.Ordinal);
    public AudioClip? depositSound;
    public AudioClip? pickupSound;
    public AudioSource? audioSource;
    public bool isPickupSoundPlaying;

    /// <summary>The names of every tape of the game; "VHS Master" is unlocked once all are saved.</summary>
    public List<string> allVHSNames = new();

    // Where the next tape is written: the stored count. It equals the number of saved names unless the
    // keys were edited, and a new tape then goes after the last one instead of over it.
    int nextIndex;

    protected override void Start()
    {
        LoadSavedVHS();
        RemoveAlreadySavedVHS();
    }

    public void LoadSavedVHS()
    {
        savedVHS = new HashSet<string>(StringComparer.Ordinal);
        int n = SavedTapes.ReadCount(Prefs, Log);
        for (int i = 0; i < n; i++)
        {
            string? name = SavedTapes.ReadName(Prefs, Log, i);
            if (name != null) savedVHS.Add(name);
        }
        nextIndex = Math.Max(n, savedVHS.Count);
    }

    public void RemoveAlreadySavedVHS()
    {
        foreach (var tape in FindAll<VHS>())
            if (savedVHS.Contains(tape.vhsName)) Destroy(tape.SceneObject);
    }

    /// <summary>Appends a tape that is not saved yet: its five keys, a flush, the deposit sound.</summary>
    public void SaveVHS(VHS vhs)
    {
        if (vhs == null || savedVHS.Contains(vhs.vhsName)) return;
        savedVHS.Add(vhs.vhsName);
        int i = Math.Max(nextIndex, savedVHS.Count - 1);
        nextIndex = i + 1;
        string materialName = vhs.vhsMaterial?.Name ?? "";
        string clipName = vhs.soundClip?.Name ?? "";
        Prefs.SetInt(SavedTapes.CountKey, nextIndex);
        Prefs.SetString(SavedTapes.NameKey(i), vhs.vhsName);
        Prefs.SetString(SavedTapes.DescriptionKey(i), vhs.description);
        Prefs.SetString(SavedTapes.MaterialKey(i), SavedTapes.MaterialFolder + materialName);
        Prefs.SetString(SavedTapes.SoundKey(i), SavedTapes.SoundFolder + clipName);
        Prefs.Flush();
        Log.Info("VHS Material path: " + SavedTapes.MaterialFolder + materialName);
        Log.Info("VHS Sound clip path: " + SavedTapes.SoundFolder + clipName);
        if (audioSource != null && depositSound != null) audioSource.PlayOneShot(depositSound);
        CheckAllVHSCollected();
    }

    /// <summary>Unlocks "VHS Master" when every tape of the game is saved (the handler ignores repeats).</summary>
    public void CheckAllVHSCollected()
    {
        if (allVHSNames.Count == 0) return;
        foreach (var name in allVHSNames)
            if (!savedVHS.Contains(name)) return;
        FindFirst<AchievementHandler>()?.UnlockAchievement(VhsMaster);
    }

    public void PlayPickupSound()
    {
        if (audioSource == null || pickupSound == null || isPickupSoundPlaying) return;
        isPickupSoundPlaying = true;
        audioSource.PlayOneShot(pickupSound);
        StartRoutine(ClearPickupFlag(pickupSound.Length));
    }

    IEnumerator ClearPickupFlag(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        isPickupSoundPlaying = false;
    }

    /// <summary>A material by resource path through the asset registry; null when there is none.</summary>
    public Material? LoadMaterial(string materialName) => Assets.Load<Material>(materialName);

    /// <summary>An audio clip by resource path through the asset registry; null when there is none.</summary>
    public AudioClip? LoadAudioClip(string clipName) => Assets.Load<AudioClip>(clipName);
}
