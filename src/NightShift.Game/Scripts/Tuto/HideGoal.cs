using NightShift.Host;

namespace NightShift.Game;

/// <summary>Hiding: the player stayed in a hiding place for a few seconds without coming out.</summary>
public sealed class HideGoal : TutorialGoal
{
    public Collider? zone;
    public Transform? player;
    public float seconds = 3f;
    public float hidden;

    protected override bool Watch(float dt)
    {
        if (zone == null || player == null) return false;
        // The same test as the wolf's: the player's floor point inside the zone.
        if (zone.Bounds.Contains(player.Position)) hidden += dt;
        else hidden = 0f;
        return hidden >= seconds;
    }

    protected override void Reset() => hidden = 0f;
}
