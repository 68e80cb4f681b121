using System.Numerics;
using NightShift.Host;

namespace NightShift.Game;

/// <summary>
/// The lights fail where something bad comes near: while this object is within
/// <see cref="flickerDistance"/> of the player the level's lights flicker, and they steady again once
/// it is farther than <see cref="calmDistance"/> (or gone).
/// </summary>
public sealed class LightsDisturbance : Behaviour
{
    public Transform? target;
    public float flickerDistance = 7f;
    public float calmDistance = 9f;
    public bool disturbing;

    protected override void Update()
    {
        if (target == null) return;
        float d = Vector3.Distance(Transform.Position, target.Position);
        if (!disturbing && d < flickerDistance)
        {
            disturbing = true;
            LightManager.TriggerLightsFlicker();
        }
        else if (disturbing && d > calmDistance) Calm();
    }

    protected override void OnDisable()
    {
        if (disturbing) Calm();
    }

    void Calm()
    {
        disturbing = false;
        LightManager.TriggerLightsNormal();
    }
}
