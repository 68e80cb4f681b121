namespace NightShift.Host;

/// <summary>Steps every enabled animator once per frame, after the routines.</summary>
public sealed class AnimationSystem : WorldSystem
{
    readonly List<Animator> animators = new();

    internal void Add(Animator a) { if (!animators.Contains(a)) animators.Add(a); }
    internal void Remove(Animator a) => animators.Remove(a);

    protected internal override void Update()
    {
        float dt = World.Time.FrameDeltaTime;
        for (int i = 0; i < animators.Count; i++) animators[i].Tick(dt);
    }
}
