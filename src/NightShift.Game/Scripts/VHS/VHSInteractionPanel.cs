/*
 * Joins the shelf, the text labels and one AudioSource into a tape player. The next and previous
 * buttons stop the source and go through SelectVHS, which moves the highlight, loads the tape's
 * clip and rewinds; play, pause and reverse then change the pitch and time of that source.
 * FixedUpdate copies the source's time into the time code and currentPlayPosition, and notices
 * when playback nears either end of the clip. Play resumes from currentPlayPosition, while
 * isClipFinished, set at the forward end, blocks Play until a tape is selected or reversed.
 */
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The menu's tape player: browses the shelf, highlights the chosen tape and plays its recording
/// forwards, paused, or backwards at up to four times speed, with a time code and a status line.
/// The source's pitch is the mode: 1 forwards, 0 paused, −1 to −4 backwards.
/// </summary>
public sealed class VHSInteractionPanel : Behaviour
{
    /// <summary>
    /// Seconds from either end at which a clip counts as finished: a 60 s clip ends at 59.9 s going
    /// forwards. The margin lets FixedUpdate see the end while the source is still playing, since
    /// it ignores a source that is not.
    /// </summary>
    const float EndMargin = 0.1f;
    const float MaxReverseSpeed = 4f;

    public MainMenuVHSDisplay? mainMenuVHSDisplay;
    public Material? selectionOverlayMaterial;
    public TextLabel? vhsNameText;
    public TextLabel? vhsDescriptionText;
    public TextLabel? timeCodeText;
    public TextLabel? statusText;
    /// <summary>
    /// Stays at −1 until the first selection, so Next then picks slot 0.
    /// </summary>
    public int currentIndex = -1;
    public SceneObject? currentSelectedVHS;
    public AudioSource? audioSource;
    /// <summary>
    /// Where Play and Reverse pick up again, in seconds; refreshed from the source on every
    /// UpdateTimeCode that finds a clip.
    /// </summary>
    public float currentPlayPosition;
    public bool isClipFinished;

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        audioSource.Pitch = 1f;
        if (vhsNameText != null) vhsNameText.Text = "No VHS selected";
        if (vhsDescriptionText != null) vhsDescriptionText.Text = "";
        if (timeCodeText != null) timeCodeText.Text = "00:00/00:00";
        UpdateStatusText("Stopped");
    }

    protected override void FixedUpdate()
    {
        if (audioSource == null) return;
        UpdateTimeCode();
        var clip = audioSource.Clip;
        if (clip == null || !audioSource.IsPlaying) return;
        float time = audioSource.Time;
        if (audioSource.Pitch > 0f && time >= clip.Length - EndMargin)
        {
            Log.Info("Clip terminé. Arrêt de la lecture.");
            // The pitch stays at 1 here, so the next Reverse starts at −1.
            audioSource.Pause();
            currentPlayPosition = time;
            isClipFinished = true;
            UpdateStatusText("Stopped");
        }
        else if (audioSource.Pitch < 0f && time <= EndMargin)
        {
            Log.Info("Lecture en reverse terminée. Arrêt de la lecture.");
            UpdateStatusText("Reverse finished");
        }
    }

    public void UpdateTimeCode()
    {
        if (audioSource == null) return;
        var clip = audioSource.Clip;
        if (clip == null)
        {
            if (timeCodeText != null) timeCodeText.Text = "00:00/00:00";
            return;
        }
        float time = audioSource.Time;
        if (timeCodeText != null) timeCodeText.Text = FormatTime(time) + "/" + FormatTime(clip.Length);
        currentPlayPosition = time;
    }

    public void UpdateStatusText(string status)
    {
        if (statusText != null) statusText.Text = "Status: " + status;
    }

    /// <summary>Minutes and seconds, both rounded down: 75.9 s reads 01:15.</summary>
    public static string FormatTime(float time)
    {
        // NaN, infinite and negative times read 00:00.
        if (!float.IsFinite(time) || time < 0f) time = 0f;
        // Minutes are not carried into hours: 3725 s reads 62:05.
        int minutes = (int)MathF.Floor(time / 60f);
        int seconds = (int)MathF.Floor(time % 60f);
        return NumberText.Format("{0:00}:{1:00}", minutes, seconds);
    }

    /// <summary>
    /// Counts slots, not tapes, so browsing also stops at empty slots.
    /// </summary>
    int SlotCount => mainMenuVHSDisplay?.displayPoints.Length ?? 0;

    /// <summary>
    /// Does not stop the source itself, so the buttons call StopIfPlaying first. An empty slot is
    /// still selected, shows "Not Found" and leaves no tape for Play or Reverse to act on.
    /// </summary>
    public void SelectVHS(int index)
    {
        // Must run before currentSelectedVHS changes, or the old tape would keep the highlight.
        if (currentSelectedVHS.Exists()) RemoveSelectionOverlay(currentSelectedVHS!);
        int n = SlotCount;
        // The remainder keeps the sign of index in C#, hence the added n: with 5 slots, −1 gives 4
        // and 5 gives 0. With no slots the index stays as it was.
        if (n > 0) currentIndex = ((index % n) + n) % n;
        currentSelectedVHS = mainMenuVHSDisplay?.GetVHSAtIndex(currentIndex);
        if (currentSelectedVHS != null)
        {
            ApplySelectionOverlay(currentSelectedVHS);
            var vhs = currentSelectedVHS.GetComponent<VHS>();
            if (vhs != null)
            {
                UpdateVHSInfo(vhs);
                if (vhs.soundClip != null && audioSource != null) audioSource.Clip = vhs.soundClip;
            }
        }
        else
        {
            if (vhsNameText != null) vhsNameText.Text = "Not Found";
            if (vhsDescriptionText != null) vhsDescriptionText.Text = "";
        }
        if (audioSource != null)
        {
            audioSource.Pitch = 1f;
            audioSource.Time = 0f;
        }
        currentPlayPosition = 0f;
        // A newly chosen tape starts rewound, so the end of the last one no longer blocks Play.
        isClipFinished = false;
        // Comes after the clip change and the rewind, so the label shows the new tape from its
        // start.
        UpdateTimeCode();
        UpdateStatusText("Stopped");
    }

    public void OnNextButtonPressed()
    {
        StopIfPlaying();
        SelectVHS(currentIndex + 1);
    }

    public void OnPrevButtonPressed()
    {
        StopIfPlaying();
        // The case for 0 and below also covers the initial −1: with 5 slots it picks 4, where −1 −
        // 1 would wrap to 3.
        SelectVHS(currentIndex <= 0 ? SlotCount - 1 : currentIndex - 1);
    }

    public void OnPlayButtonPressed()
    {
        var vhs = SelectedTape();
        // The first test covers no selection, a destroyed tape, a missing VHS component and a tape
        // without a recording.
        if (vhs?.soundClip == null || isClipFinished || audioSource == null) return;
        // Turns a reversed tape round: it goes on forwards from the position last read by
        // UpdateTimeCode. A paused tape has pitch 0 and takes the other branch; one already
        // playing forwards only has its status rewritten.
        if (audioSource.Pitch < 0f)
        {
            audioSource.Stop();
            audioSource.Pitch = 1f;
            audioSource.Time = currentPlayPosition;
            audioSource.Play();
        }
        else if (!audioSource.IsPlaying)
        {
            audioSource.Clip = vhs.soundClip;
            audioSource.Time = currentPlayPosition;
            audioSource.Pitch = 1f;
            audioSource.Play();
        }
        UpdateStatusText("Playing");
    }

    public void OnPauseButtonPressed()
    {
        if (audioSource == null || !audioSource.IsPlaying) return;
        // Saved so that Play can restore it; Play also sets the pitch back to 1, as it is 0 after
        // a pause.
        currentPlayPosition = audioSource.Time;
        audioSource.Pause();
        audioSource.Pitch = 0f;
        UpdateStatusText("Paused");
    }

    public void OnReverseButtonPressed()
    {
        if (currentSelectedVHS == null || audioSource == null) return;
        // Read before ReverseAudio stops the source, so that reversing starts from where the tape
        // was.
        currentPlayPosition = isClipFinished && !audioSource.IsPlaying && audioSource.Clip != null
            ? audioSource.Clip.Length
            : audioSource.Time;
        ReverseAudio();
    }

    public void ReverseAudio()
    {
        if (audioSource == null) return;
        StopIfPlaying();
        // The first press gives −1 from playing (1) or paused (0); further presses while reversing
        // give −2, −3 and −4, where it stays.
        float pitch = audioSource.Pitch > -1f ? -1f : MathF.Max(audioSource.Pitch - 1f, -MaxReverseSpeed);
        audioSource.Pitch = pitch;
        Log.Info("ReverseAudio pitch: " + NumberText.Default(pitch));
        var vhs = SelectedTape();
        if (vhs?.soundClip != null) audioSource.Clip = vhs.soundClip;
        // After a clip that ran to its forward end the source's time is left alone, already within
        // EndMargin of the end. The flag is therefore cleared only after this test.
        if (!isClipFinished) audioSource.Time = currentPlayPosition;
        audioSource.Play();
        isClipFinished = false;
        UpdateStatusText(NumberText.Format("Reverse (x{0})", MathF.Abs(pitch)));
    }

    /// <summary>
    /// Swaps only the renderer's material; vhsMaterial must stay untouched, because
    /// RemoveSelectionOverlay restores the label from it.
    /// </summary>
    public void ApplySelectionOverlay(SceneObject tape)
    {
        var renderer = ModelRenderer(tape);
        if (renderer != null && selectionOverlayMaterial != null) renderer.SharedMaterial = selectionOverlayMaterial;
    }

    public void RemoveSelectionOverlay(SceneObject tape)
    {
        var renderer = ModelRenderer(tape);
        var material = tape.GetComponent<VHS>()?.vhsMaterial;
        // A tape with no vhsMaterial has nothing to restore and keeps the material it shows.
        if (renderer != null && material != null) renderer.SharedMaterial = material;
    }

    public void UpdateVHSInfo(VHS vhs)
    {
        if (vhsNameText != null) vhsNameText.Text = vhs.vhsName;
        if (vhsDescriptionText != null) vhsDescriptionText.Text = vhs.description;
    }

    public void ClearVHSInfo()
    {
        if (vhsNameText != null) vhsNameText.Text = "No VHS selected";
        if (vhsDescriptionText != null) vhsDescriptionText.Text = "";
    }

    /// <summary>
    /// The Exists test matters because the field can still refer to a tape that has been destroyed.
    /// </summary>
    VHS? SelectedTape() => currentSelectedVHS.Exists() ? currentSelectedVHS!.GetComponent<VHS>() : null;

    void StopIfPlaying()
    {
        if (audioSource != null && audioSource.IsPlaying) audioSource.Stop();
    }

    /// <summary>
    /// Logs what is missing and returns null, so callers only need to skip their material change.
    /// </summary>
    Renderer? ModelRenderer(SceneObject tape)
    {
        var model = tape.Transform.Find(VHS.ModelName);
        if (model == null)
        {
            Log.Error("VHS Model child not found.");
            return null;
        }
        var renderer = model.SceneObject.GetComponent<Renderer>();
        if (renderer == null) Log.Error("Renderer not found on VHS Model.");
        return renderer;
    }
}
