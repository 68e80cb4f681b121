using System.Collections;
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The tutorial's eagle: harmless, stand-alone, never flashed. Shown at its window by a tutorial
/// step, it flies off with its retreat sound once the window's curtains stay closed for
/// <see cref="curtainsClosedDuration"/> seconds without a break, and reports the lesson as done.
/// </summary>
public sealed class AegisTutorialBehaviour : Behaviour
{
    /// <summary>Hidden, it waits this far straight above its shown place.</summary>
    static readonly Vector3 HiddenOffset = new(0f, 10f, 0f);

    public CurtainController? curtainController;
    public AudioSource? audioSource;
    public AudioClip? retreatSound;
    public float curtainsClosedDuration = 3f;
    public TutorialTrigger? tutorialTrigger;
    public Vector3 initialPosition;
    public bool isModelActive;
    public Routine? curtainCheckRoutine;
    public Animator? animator;

    protected override void Start()
    {
        if (animator == null) Log.Error("[AegisTutorialBehaviour] Animator is missing: the tutorial eagle has no animation controller.");
        initialPosition = Transform.LocalPosition;
        Hide();
    }

    /// <summary>Shows the eagle at its window, waiting for the curtains.</summary>
    public void ActivateModel()
    {
        Transform.LocalPosition = initialPosition;
        isModelActive = true;
    }

    void Hide() => Transform.LocalPosition = initialPosition + HiddenOffset;

    protected override void Update()
    {
        bool closed = curtainController != null && curtainController.CurtainsAreClosed;
        if (closed && isModelActive)
        {
            // A check that ended on its own (the curtains opened between two frames) is started afresh.
            if (curtainCheckRoutine is null or { IsDone: true }) curtainCheckRoutine = StartRoutine(CheckCurtainsClosed());
        }
        else if (curtainCheckRoutine != null)
        {
            StopRoutine(curtainCheckRoutine);
            curtainCheckRoutine = null;
        }
    }

    IEnumerator CheckCurtainsClosed()
    {
        float closedTime = 0f;
        while (closedTime < curtainsClosedDuration)
        {
            if (curtainController == null || !curtainController.CurtainsAreClosed) yield break;
            closedTime += Time.DeltaTime;
            yield return null;
        }
        Hide();
        isModelActive = false;
        if (audioSource != null && retreatSound != null) audioSource.PlayOneShot(retreatSound);
        tutorialTrigger?.ValidateAction();
        curtainCheckRoutine = null;
    }
}
