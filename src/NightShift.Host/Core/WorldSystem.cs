namespace NightShift.Host;

/// <summary>
/// A host service that takes part in the frame loop (physics, navigation, audio, XR, UI...).
/// Created on demand by <see cref="GameWorld.GetSystem{T}"/>; called in ascending <see cref="Order"/>.
/// </summary>
public abstract class WorldSystem
{
    public GameWorld World { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>Start of a frame, after time advanced and before any physics step (input is sampled here).</summary>
    protected internal virtual void BeginFrame() { }

    /// <summary>After the components' FixedUpdate in each physics step (simulation, trigger events).</summary>
    protected internal virtual void FixedStep() { }

    /// <summary>After the Starts, before the components' Update (interaction and pointer events).</summary>
    protected internal virtual void EarlyUpdate() { }

    /// <summary>After Update and the timed routines, before LateUpdate (animation, agents).</summary>
    protected internal virtual void Update() { }

    /// <summary>After LateUpdate (audio mixing, render preparation).</summary>
    protected internal virtual void LateUpdate() { }

    /// <summary>After the end-of-frame destroys, before a pending scene change.</summary>
    protected internal virtual void EndFrame() { }

    /// <summary>A scene was unloaded; drop whatever belonged to it.</summary>
    protected internal virtual void SceneUnloaded(Scene scene) { }
}
