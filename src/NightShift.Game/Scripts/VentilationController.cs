using System.Collections;
using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The ventilation grille the King comes through. It only opens; the opening always starts from
/// the closed pose recorded on the first frame.
/// </summary>
public sealed class VentilationController : Behaviour
{
    public SceneObject? ventilationDoor;
    public Vector3 openLocalPosition;
    public Quaternion openLocalRotation = Quaternion.Identity;
    public Vector3 closedLocalPosition;
    public Quaternion closedLocalRotation = Quaternion.Identity;
    public bool isTransitioning;

    protected override void Start()
    {
        if (ventilationDoor == null)
        {
            Log.Error($"[VentilationController] '{Name}' has no ventilation door; the grille cannot open.");
            return;
        }
        closedLocalPosition = ventilationDoor.Transform.LocalPosition;
        closedLocalRotation = ventilationDoor.Transform.LocalRotation;
    }

    public void OpenVentilation(float transitionDuration)
    {
        if (isTransitioning) return;
        if (ventilationDoor == null)
        {
            Log.Error($"[VentilationController] '{Name}' has no ventilation door; the grille cannot open.");
            return;
        }
        StartRoutine(Open(ventilationDoor.Transform, transitionDuration));
    }

    IEnumerator Open(Transform door, float duration)
    {
        isTransitioning = true;
        // Always from the recorded closed pose, wherever the grille is now.
        yield return LocalPoseTransition.Run(door, closedLocalPosition, closedLocalRotation, openLocalPosition, openLocalRotation, duration, Time);
        isTransitioning = false;
    }
}
