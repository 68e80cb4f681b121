using NightShift.Host;

namespace NightShift.Game;

/// <summary>Grabbing and dropping: an object was let go of inside a zone (the box dropped into its crate).</summary>
public sealed class DropZoneGoal : TutorialGoal
{
    public XRGrabInteractable? item;
    public Collider? zone;

    protected override bool Watch(float dt) =>
        item != null && zone != null && !item.IsSelected && zone.Bounds.Contains(item.Transform.Position);
}
