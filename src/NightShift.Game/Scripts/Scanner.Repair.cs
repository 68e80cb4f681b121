/*
 * Runs the scanner's repair mode as a per-frame beam check that steers one coroutine.
 * HandleRepairing starts RepairObject when the beam finds a new target, leaves it alone while the
 * target stays the same, and calls ResetRepair when the beam finds nothing repairable.
 * RepairObject carries all the timing and can be cut off at any yield, so ResetRepair and
 * StopRepairing must themselves restore gravity and remove the overlay. They find what to undo
 * through the shared fields currentRepairableObject, repairRoutine and repairTargetTransform.
 */
using System.Collections;
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

// Repair: with its parts near, the broken object rises inside a pulsing yellow sphere with four orbiting
// cubes, pulls its parts in, counts up over its repair time, consumes the parts and sinks back, repaired.
public sealed partial class Scanner
{
    public const string RepairSearchingText = "Repair in Progress...";
    public const string AlreadyRepairedText = "This object is already repaired.";
    public const string PartsMissingText = "Required objects are not nearby.";
    const float LiftHeight = 1f, LiftSeconds = 0.5f;
    /// <summary>
    /// The reach exceeds RepairableObject.NearbyDistance so that an accepted part still feels the
    /// pull after the lift. The worst case is a part 2 m straight below: the lift makes that 3 m,
    /// which leaves 20 * (1 - 3/4) = 5.
    /// </summary>
    const float PullForce = 20f, PullReach = 4f;
    /// <summary>
    /// Place finds the cubes by these names, and UpdateOrbitingCubes gives the first two one orbit
    /// plane and the last two the other, so both uniqueness and order matter.
    /// </summary>
    static readonly string[] CubeNames = ["Cube1", "Cube2", "Cube3", "Cube4"];
    static readonly Color RepairSphereColor = new(1f, 1f, 0f, 0.5f);
    static readonly Color RepairSphereEmission = new(1f, 1f, 0f, 1f);
    static readonly Color RepairLightColor = new(1f, 235f / 255f, 4f / 255f, 1f);
    static readonly Color CubeEmission = new(2f, 2f, 2f, 2f);
    readonly ProgressTexts repairProgress = new("Repairing in progress: {0:F0}%");

    /// <summary>Every frame while the trigger is held in repair mode.</summary>
    void HandleRepairing()
    {
        // Only the hit collider's own object is asked for the component, so a collider on a child
        // without one counts as a miss and resets the repair.
        var repairable = CastBeam(repairTargetTransform, out var hit) ? hit.Collider.SceneObject.GetComponent<RepairableObject>() : null;
        if (repairable == null)
        {
            ResetRepair();
            return;
        }
        // While a repaired object sinks back, isRepaired is already true but the routine still
        // runs; the second condition keeps this message from replacing the "Repaired" text.
        if (repairable.isRepaired && !isRepairingInProgress)
        {
            DisplayRepairedMessage();
            return;
        }
        // One routine per target. This also holds after a refusal for missing parts: they are
        // checked again only once the beam has left the object or repairing was stopped.
        if (repairable == currentRepairableObject) return;
        if (RoutineRunning(repairRoutine))
        {
            StopRoutine(repairRoutine);
            RemoveOverlay();
        }
        // A routine cut off in mid-lift leaves its object weightless, so the previous target gets
        // its gravity back before the field is overwritten.
        SetGravity(currentRepairableObject, true);
        currentRepairableObject = repairable;
        repairTargetTransform = repairable.Transform;
        repairRoutine = StartRoutine(RepairObject(repairable));
    }

    /// <summary>The beam lost its object. Parts keep the ray-ignoring layer the repair gave them.</summary>
    void ResetRepair()
    {
        Show(RepairSearchingText);
        RemoveOverlay();
        SetGravity(currentRepairableObject, true);
        currentRepairableObject = null;
        repairTargetTransform = null;
        StopRoutine(repairRoutine);
        repairRoutine = null;
        SetLoadingPitch(1f);
    }

    // Shown again every frame the beam rests on a repaired object; nothing else happens.
    void DisplayRepairedMessage() => Show(AlreadyRepairedText);

    IEnumerator RepairObject(RepairableObject repairable)
    {
        if (!repairable.AreRequiredObjectsNearby())
        {
            Show(PartsMissingText);
            yield break;
        }
        // A part drifting across the beam must not become its hit, because a hit without a
        // RepairableObject ends in ResetRepair.
        foreach (var part in repairable.requiredObjects)
            if (part.Exists()) part!.Layer = Layers.IgnoreRaycast;
        isRepairingInProgress = true;

        // Both ends of the lift are fixed in world space here, so the object sinks back to exactly
        // where it started, however it was pushed meanwhile.
        Vector3 p0 = repairable.Transform.Position, p1 = p0 + new Vector3(0f, LiftHeight, 0f);
        SetGravity(repairable, false);
        CreateRepairOverlay(repairable);

        float elapsed = 0f;
        do
        {
            elapsed += Time.DeltaTime;
            Place(repairable, Vector3.Lerp(p0, p1, MathUtil.Clamp01(elapsed / LiftSeconds)));
            yield return null;
        } while (elapsed < LiftSeconds);

        elapsed = 0f;
        // A repair time of zero or less skips the loop, so the division below never sees zero.
        while (elapsed < repairable.repairTime)
        {
            elapsed += Time.DeltaTime;
            // The last frame can pass 1: with 5 s, 4.99 + 0.02 gives 1.002. The size is therefore
            // clamped, while the text and pitch take the value as it is.
            float progress = elapsed / repairable.repairTime;
            Show(repairProgress.For(progress * 100f));
            SetLoadingPitch(1f + progress);
            Place(repairable, p1);
            // Shrinks from 4 to 2 and pulses by a fifth either way: at half progress the size is 3
            // and the scale swings between 2.4 and 3.6.
            float size = 4f - 2f * MathUtil.Clamp01(progress);
            float pulse = 1f + 0.2f * MathF.Sin(10f * Time.Time);
            if (overlayObject.Exists()) overlayObject!.Transform.LocalScale = new Vector3(size * pulse);
            UpdateOrbitingCubes(elapsed, size);
            PullParts(repairable);
            yield return null;
        }

        // There is no yield from here to the sinking loop, so an interruption cannot leave the
        // parts consumed but the repair unrecorded.
        Show("Repaired: " + repairable.objectName);
        successAudioSource?.Play();
        repairable.PlayRepairCompleteSound();
        repairable.isRepaired = true;
        foreach (var part in repairable.requiredObjects)
            if (part.Exists()) Destroy(part);
        // This is the Task component on the object itself, completed through the manager;
        // CompleteRepair handles the separately assigned associatedTask and the door frame.
        var task = repairable.GetComponent<Task>();
        var manager = taskManagers.Get(World);
        if (task != null && task.category == TaskCategory.Repairing && manager != null) manager.CompleteTask(task);
        repairable.CompleteRepair();

        elapsed = 0f;
        while (elapsed < LiftSeconds)
        {
            elapsed += Time.DeltaTime;
            Place(repairable, p1 + (p0 - p1) * MathUtil.Clamp01(elapsed / LiftSeconds));
            yield return null;
        }

        // The same clean-up as a stop, except that the text is not cleared, so the success message
        // is left showing.
        SetGravity(repairable, true);
        isRepairingInProgress = false;
        isRepairing = false;
        ShowBeam(false);
        StopLoadingSound();
        RemoveOverlay();
        repairTargetTransform = null;
    }

    /// <summary>Draws the parts in: strongest against the object, nothing from 4 m away.</summary>
    void PullParts(RepairableObject repairable)
    {
        Vector3 centre = repairable.Transform.Position;
        foreach (var part in repairable.requiredObjects)
        {
            if (!part.Exists()) continue;
            var rb = part!.GetComponent<Rigidbody>();
            if (rb == null) continue;
            Vector3 at = part.Transform.Position;
            float d = Vector3.Distance(at, centre);
            // The force falls linearly with distance: 15 at 1 m, 10 at 2 m, 0 from 4 m on, where
            // the clamp keeps it from turning into a push.
            rb.AddForce(Direction(at, centre) * (PullForce * MathUtil.Clamp01(1f - d / PullReach)));
        }
    }

    /// <summary>Ends a repair at once: the object falls from where it floats, the parts stop where the pull brought them.</summary>
    void StopRepairing()
    {
        isRepairingInProgress = false;
        isRepairing = false;
        ShowBeam(false);
        StopRoutine(repairRoutine);
        repairRoutine = null;
        Show("");
        RemoveOverlay();
        if (currentRepairableObject != null)
        {
            SetGravity(currentRepairableObject, true);
            foreach (var part in currentRepairableObject.requiredObjects)
            {
                if (!part.Exists()) continue;
                var rb = part!.GetComponent<Rigidbody>();
                if (rb != null) rb.Velocity = Vector3.Zero;
                // Parts go to the default layer whatever layer they had before the repair.
                part.Layer = Layers.Default;
            }
        }
        currentRepairableObject = null;
        repairTargetTransform = null;
        StopLoadingSound();
    }

    /// <summary>
    /// Puts the floating object where the repair holds it. Held means still: whatever the parts knock
    /// into it does not stay in its body to throw it once it is let go.
    /// </summary>
    static void Place(RepairableObject repairable, Vector3 position)
    {
        repairable.Transform.Position = position;
        var rb = repairable.GetComponent<Rigidbody>();
        if (rb == null) return;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// Null, destroyed and bodyless objects are ignored, so callers can pass
    /// currentRepairableObject unchecked.
    /// </summary>
    static void SetGravity(RepairableObject? repairable, bool on)
    {
        var rb = repairable.Exists() ? repairable!.GetComponent<Rigidbody>() : null;
        if (rb != null) rb.UseGravity = on;
    }

    /// <summary>The yellow sphere the object floats in while it is repaired, with four white cubes and a warm light.</summary>
    void CreateRepairOverlay(RepairableObject repairable)
    {
        RemoveOverlay();
        // ScannableObject.InOverlay recognises highlights by this name; under another one the
        // sphere and cubes could be merged into the object's scan mesh.
        var sphere = World.CreateObject("Overlay", repairable.Transform);
        sphere.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        sphere.Transform.LocalScale = new Vector3(4f);
        sphere.Layer = Layers.IgnoreRaycast;
        var glow = new Material(Material.Lit, "Repair Overlay") { Color = RepairSphereColor }.MakeTransparent();
        glow.RenderQueue = 3000;
        glow.SetColor(Material.EmissionColorProperty, RepairSphereEmission);
        glow.EnableKeyword(Material.EmissionKeyword);
        sphere.AddComponent<MeshFilter>(f => f.Mesh = Primitives.Get(PrimitiveType.Sphere));
        sphere.AddComponent<MeshRenderer>(r => { r.SharedMaterial = glow; r.CastShadows = false; });
        overlayObject = sphere;
        foreach (var name in CubeNames) CreateOrbitingCube(name, sphere.Transform);
        sphere.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = RepairLightColor;
            l.Intensity = 2f;
            l.Range = 5f;
            l.SoftShadows = true;
        });
    }

    void CreateOrbitingCube(string name, Transform overlay)
    {
        // No position is set here: the cubes get their orbit from UpdateOrbitingCubes, which first
        // runs after the lift.
        var cube = World.CreateObject(name, overlay);
        cube.Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.05f);
        cube.Layer = Layers.IgnoreRaycast;
        var white = new Material(Material.Lit, "Orbiting Cube") { Color = Color.White };
        white.SetColor(Material.EmissionColorProperty, CubeEmission);
        white.EnableKeyword(Material.EmissionKeyword);
        cube.AddComponent<MeshFilter>(f => f.Mesh = Primitives.Get(PrimitiveType.Cube));
        cube.AddComponent<MeshRenderer>(r => { r.SharedMaterial = white; r.CastShadows = false; });
    }

    /// <summary>Two cubes circle in the overlay's XY plane and two in its XZ plane, each facing the centre.</summary>
    void UpdateOrbitingCubes(float elapsedTime, float targetScale)
    {
        if (!overlayObject.Exists()) return;
        var overlay = overlayObject!.Transform;
        // The radius is in the overlay's local space, so the overlay's own scale multiplies it
        // again. Leaving out the pulse, on an unscaled object it goes from 1 * 4 = 4 down to 0.5 *
        // 2 = 1.
        float a = 5f * elapsedTime, r = 0.25f * targetScale;
        Place(overlay, CubeNames[0], new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0f));
        Place(overlay, CubeNames[1], new Vector3(r * MathF.Cos(a + MathF.PI), r * MathF.Sin(a + MathF.PI), 0f));
        Place(overlay, CubeNames[2], new Vector3(r * MathF.Cos(a), 0f, r * MathF.Sin(a)));
        Place(overlay, CubeNames[3], new Vector3(r * MathF.Cos(a + MathF.PI), 0f, r * MathF.Sin(a + MathF.PI)));
    }

    static void Place(Transform overlay, string name, Vector3 local)
    {
        Transform? cube = null;
        for (int i = 0; i < overlay.ChildCount && cube == null; i++)
            if (overlay.GetChild(i).SceneObject.Name == name) cube = overlay.GetChild(i);
        if (cube == null) return;
        cube.LocalPosition = local;
        cube.LookAt(overlay.Position);
    }
}
