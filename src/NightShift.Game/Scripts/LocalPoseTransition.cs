using System.Collections;
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>Moves a part between two local poses over a duration (hatches, grilles).</summary>
public static class LocalPoseTransition
{
    /// <summary>
    /// Each frame the part sits at the straight-line position and normalised-lerp rotation for the time
    /// elapsed (the first frame shows the start pose); at the end it lands exactly on the target.
    /// A duration of 0 or less lands at once.
    /// </summary>
    public static IEnumerator Run(Transform part, Vector3 fromPosition, Quaternion fromRotation,
        Vector3 toPosition, Quaternion toRotation, float duration, GameTime time)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            float t = MathUtil.Clamp01(elapsed / duration);
            part.LocalPosition = fromPosition + (toPosition - fromPosition) * t;
            part.LocalRotation = MathUtil.Nlerp(fromRotation, toRotation, t);
            elapsed += time.DeltaTime;
            yield return null;
        }
        part.LocalPosition = toPosition;
        part.LocalRotation = toRotation;
    }
}
