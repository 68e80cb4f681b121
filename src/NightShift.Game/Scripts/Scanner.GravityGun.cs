using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

// The gravity gun: the first loose body the beam touches is locked and driven towards the scanner at a
// fixed speed while the trigger is held; it overshoots and swings about the beam's start.
public sealed partial class Scanner
{
    public const string AttractingText = "Attracting in progress...";
    const float PullSpeed = 10f, CloseDistance = 1f;
    const float WobblePitch = 0.1f, WobbleRate = 20f;

    // "Attracting <name>", made once per pulled object.
    Rigidbody? attractingNameOf;
    string attractingName = "";

    /// <summary>Every frame while the trigger is held in gravity-gun mode.</summary>
    void HandleAttracting()
    {
        Vector3 start = StartPoint;
        if (Alive(gravityGunTargetTransform))
        {
            Vector3 target = gravityGunTargetTransform!.Position;
            DrawBeam(start, target);
            if (attractedObject.Exists())
            {
                attractedObject!.Velocity = Direction(target, start) * PullSpeed;
                Show(Vector3.Distance(target, start) < CloseDistance ? AttractingName(attractedObject) : AttractingText);
            }
        }
        else
        {
            // Nothing locked, or the locked object is gone: search along the beam again.
            gravityGunTargetTransform = null;
            attractedObject = null;
            Vector3 forward = BeamForward;
            if (Physics.Raycast(start, forward, out var hit))
            {
                DrawBeam(start, hit.Point);
                var rb = hit.Collider.AttachedRigidbody;
                if (rb != null)
                {
                    attractedObject = rb;
                    gravityGunTargetTransform = hit.Collider.Transform;
                    Show(AttractingText);
                }
            }
            else
            {
                DrawBeam(start, start + forward * MissLength);
                Show(AttractingText);
            }
        }
        attractingTime += Time.DeltaTime;
        SetLoadingPitch(1f + WobblePitch * MathF.Sin(WobbleRate * attractingTime));
    }

    string AttractingName(Rigidbody rb)
    {
        if (attractingNameOf != rb)
        {
            attractingNameOf = rb;
            attractingName = "Attracting " + rb.SceneObject.Name;
        }
        return attractingName;
    }

    /// <summary>Lets go: the object flies on with the velocity it had last.</summary>
    void StopAttracting()
    {
        isAttracting = false;
        ShowBeam(false);
        attractedObject = null;
        gravityGunTargetTransform = null;
        Show("");
        attractingTime = 0f;
        StopLoadingSound();
    }
}
