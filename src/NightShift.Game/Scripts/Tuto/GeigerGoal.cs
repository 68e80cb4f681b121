using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>The Geiger counter: held, switched on and brought close to the radiation source.</summary>
public sealed class GeigerGoal : TutorialGoal
{
    public GeigerCounter? counter;
    public Transform? source;
    public float distance = 1.5f;

    protected override bool Watch(float dt)
    {
        if (counter == null || source == null) return false;
        var grab = counter.grabInteractable ?? counter.GetComponent<XRGrabInteractable>();
        bool held = grab != null && grab.IsSelected;
        return held && counter.isGeigerCounterOn && Vector3.Distance(counter.Transform.Position, source.Position) <= distance;
    }
}
