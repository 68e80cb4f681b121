/*
 * Records each tombstone's resting and raised local pose once in Start, then moves all of them
 * together from one to the other in a routine. The inherited Flash starts that routine when the
 * egg's name matches. The pose lists are shared by index with the tombstone list, so Start must
 * have filled them before anything can move.
 */
using System.Collections;
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>The egg named "Arise": flashed, its row of miniature tombstones tilts up out of the ground, once.</summary>
public sealed class AriseEasterEgg : EasterEgg
{
    static readonly Vector3 RiseOffset = new(0f, 0.0164f, -0.015f);
    /// <summary>
    /// Absolute local rotation that replaces the stone's own, whereas RiseOffset is added to its
    /// starting position.
    /// </summary>
    static readonly Quaternion Raised = MathUtil.Euler(290f, 0f, 0f);

    public List<SceneObject> miniTombstones = new();
    public float rotationDuration = 1f;
    public bool tombstonesAreRaised;
    /// <summary>
    /// Entry i belongs to miniTombstones[i]; reordering the stones after Start would give them each
    /// other's poses.
    /// </summary>
    public List<Vector3> startPositions = new();
    public List<Vector3> endPositions = new();
    public List<Quaternion> startRotations = new();
    public List<Quaternion> endRotations = new();

    protected override void Start()
    {
        foreach (var stone in miniTombstones)
        {
            var t = stone.Transform;
            startPositions.Add(t.LocalPosition);
            endPositions.Add(t.LocalPosition + RiseOffset);
            startRotations.Add(t.LocalRotation);
            endRotations.Add(Raised);
        }
    }

    public IEnumerator RaiseTombstones()
    {
        if (tombstonesAreRaised) yield break;
        // Set before the first yield, so a second flash during the rise ends at once.
        tombstonesAreRaised = true;
        float elapsed = 0f;
        while (true)
        {
            // Tested before dividing, so a zero duration snaps straight to the end pose. With
            // duration 1 and 0.25 s frames, t runs 0.25, 0.5, 0.75, 1, and the fifth pass finishes
            // here.
            if (elapsed >= rotationDuration)
            {
                for (int i = 0; i < Count; i++) miniTombstones[i].Transform.SetLocalPositionAndRotation(endPositions[i], endRotations[i]);
                yield break;
            }
            elapsed += Time.DeltaTime;
            float t = MathUtil.Clamp01(elapsed / rotationDuration);
            for (int i = 0; i < Count; i++)
            {
                var stone = miniTombstones[i].Transform;
                stone.SetLocalPositionAndRotation(
                    startPositions[i] + (endPositions[i] - startPositions[i]) * t,
                    MathUtil.Slerp(startRotations[i], endRotations[i], t));
            }
            yield return null;
        }
    }

    // Tombstones measured on the first frame; one added later has no start and end to move between.
    int Count => Math.Min(miniTombstones.Count, Math.Min(startPositions.Count, startRotations.Count));
}
