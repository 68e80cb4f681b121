using System.Collections;
using Brindle.Attributes;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// One security camera: the camera found below its object, drawing into the office's shared texture
/// while it is the active one, and an optional endless left-right sweep about the yaw it started with.
/// Runs its first frame before the camera manager's, which switches cameras through what each found.
/// </summary>
[ExecutionOrder(-10)]
public sealed class SecurityCameraScript : Behaviour
{
    public string cameraCode = "";
    public string cameraName = "";
    public RenderTexture? sharedRenderTexture;
    public Camera? cameraComponent;

    // Rotation Settings
    public bool enableRotation = false;
    [ReadOnlyWhenFalse("enableRotation")] public float rotationAngle = 45f;
    /// <summary>Seconds one sweep takes (not an angular speed).</summary>
    [ReadOnlyWhenFalse("enableRotation")] public float rotationSpeed = 6f;
    [ReadOnlyWhenFalse("enableRotation")] public float pauseDuration = 2f;
    public bool rotatingRight = true;
    public Routine? rotationCoroutine;

    protected override void Start()
    {
        cameraComponent = GetComponentInChildren<Camera>();
        if (cameraComponent == null) return;
        cameraComponent.TargetTexture = sharedRenderTexture;
        if (enableRotation) rotationCoroutine = StartRoutine(RotateCamera());
    }

    public void ActivateCamera()
    {
        if (cameraComponent != null) cameraComponent.Enabled = true;
    }

    public void DeactivateCamera()
    {
        if (cameraComponent != null) cameraComponent.Enabled = false;
    }

    /// <summary>Sweeps by the angle, rests, sweeps back, rests, for ever. Each end is set exactly, so it never drifts.</summary>
    public IEnumerator RotateCamera()
    {
        while (true)
        {
            var start = Transform.Rotation;
            var euler = Transform.EulerAngles;
            euler.Y += rotatingRight ? rotationAngle : -rotationAngle;
            var end = MathUtil.Euler(euler);

            float elapsed = 0f;
            while (elapsed < rotationSpeed)
            {
                Transform.Rotation = MathUtil.Slerp(start, end, elapsed / rotationSpeed);
                elapsed += Time.DeltaTime;
                yield return null;
            }

            Transform.Rotation = end;
            rotatingRight = !rotatingRight;
            yield return new WaitForSeconds(pauseDuration);
        }
    }
}
