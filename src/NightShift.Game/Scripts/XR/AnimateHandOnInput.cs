/*
 * Enables both input actions once at start, then on each update reads them into public fields and
 * hands those values to the Animator; an unassigned action counts as 0.
 */
using NightShift.Host;

namespace NightShift.Game;

/// <summary>Drives the hand's "Trigger" and "Grip" from two float input actions, every frame.</summary>
public sealed class AnimateHandOnInput : Behaviour
{
    public InputAction? triggerAction;
    public InputAction? gripAction;
    public float _triggerValue;
    public float _gripValue;
    public Animator? animator;

    protected override void Start()
    {
        animator ??= GetComponent<Animator>();
        triggerAction?.Enable(World);
        gripAction?.Enable(World);
    }

    protected override void Update()
    {
        _triggerValue = triggerAction?.ReadValue() ?? 0f;
        _gripValue = gripAction?.ReadValue() ?? 0f;
        // The two value fields are already refreshed here, so they stay current even without an
        // animator.
        if (animator == null) return;
        animator.SetFloat("Trigger", _triggerValue);
        animator.SetFloat("Grip", _gripValue);
    }
}
