namespace NightShift.Host;

/// <summary>What the base layer is playing: its state's name, normalised time (0 at entry, 1 after one length) and length.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on a scene object. Parameters are set at once; the state
/// machine moves at the animator's update, after the frame's routines, so a trigger set now takes
/// effect at the next update. A trigger stays set until a transition consumes it.
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, float> values = new(StringComparer.Ordinal);
    readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    AnimatorController? controller;
    AnimatorState? state;
    float stateTime;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            values.Clear();
            triggers.Clear();
            state = null;
            if (value == null) return;
            foreach (var (k, p) in value.Parameters) if (p.Type != AnimatorParameterType.Trigger) values[k] = p.Default;
            state = value.DefaultState != null ? value.FindState(value.DefaultState) : null;
            stateTime = 0f;
        }
    }

    public float Speed { get; set; } = 1f;

    protected internal override void CopyFrom(Component template, CopyContext context)
    {
        var t = (Animator)template;
        Controller = t.controller;
        Speed = t.Speed;
    }

    protected internal override void OnEnable() => World.GetSystem<AnimationSystem>().Add(this);
    protected internal override void OnDisable() => World.GetSystem<AnimationSystem>().Remove(this);

    bool Known(string name, AnimatorParameterType type)
    {
        if (controller != null && controller.Parameters.TryGetValue(name, out var p) && p.Type == type) return true;
        World.Log.Warning($"Animator on '{SceneObject.Name}': parameter '{name}' of type {type} does not exist.");
        return false;
    }

    public void SetTrigger(string name) { if (Known(name, AnimatorParameterType.Trigger)) triggers.Add(name); }
    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool IsTriggerSet(string name) => triggers.Contains(name);
    public void SetBool(string name, bool value) { if (Known(name, AnimatorParameterType.Bool)) values[name] = value ? 1f : 0f; }
    public void SetFloat(string name, float value) { if (Known(name, AnimatorParameterType.Float)) values[name] = value; }
    public void SetInteger(string name, int value) { if (Known(name, AnimatorParameterType.Int)) values[name] = value; }
    public bool GetBool(string name) => values.TryGetValue(name, out var v) && v != 0f;
    public float GetFloat(string name) => values.TryGetValue(name, out var v) ? v : 0f;
    public int GetInteger(string name) => (int)GetFloat(name);

    /// <summary>The base layer's current state (layer must be 0).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0) =>
        state == null ? new AnimatorStateInfo("", 0f, 0f) : new AnimatorStateInfo(state.Name, stateTime / state.Length, state.Length);

    /// <summary>Jumps straight to a state.</summary>
    public void Play(string stateName)
    {
        var s = controller?.FindState(stateName);
        if (s == null) { World.Log.Warning($"Animator on '{SceneObject.Name}': state '{stateName}' does not exist."); return; }
        state = s;
        stateTime = 0f;
    }

    /// <summary>Advances the state machine by dt seconds: first transitions, then time.</summary>
    internal void Tick(float dt)
    {
        if (controller == null || state == null) return;
        // At most one transition per update, tested in declaration order.
        foreach (var tr in controller.Transitions)
        {
            if (tr.From != null && tr.From != state.Name) continue;
            if (tr.From == null && tr.To == state.Name) continue; // an any-state transition never restarts its own target
            if (tr.ExitTime is float exit && stateTime / state.Length < exit) continue;
            if (tr.Conditions.Length == 0 && tr.ExitTime == null) continue;
            if (!AllHold(tr.Conditions)) continue;
            foreach (var c in tr.Conditions)
                if (controller.Parameters.TryGetValue(c.Parameter, out var p) && p.Type == AnimatorParameterType.Trigger) triggers.Remove(c.Parameter);
            var next = controller.FindState(tr.To);
            if (next != null) { state = next; stateTime = 0f; }
            break;
        }
        stateTime += dt * Speed * state.Speed;
        if (!state.Loop) stateTime = MathF.Min(stateTime, state.Length * 1.0001f + dt);
    }

    bool AllHold(AnimatorCondition[] conditions)
    {
        for (int i = 0; i < conditions.Length; i++)
            if (!Holds(conditions[i])) return false;
        return true;
    }

    bool Holds(AnimatorCondition c)
    {
        if (controller!.Parameters.TryGetValue(c.Parameter, out var p) && p.Type == AnimatorParameterType.Trigger)
            return c.Mode == AnimatorConditionMode.If ? triggers.Contains(c.Parameter) : !triggers.Contains(c.Parameter);
        float v = GetFloat(c.Parameter);
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => v == c.Threshold,
            AnimatorConditionMode.NotEqual => v != c.Threshold,
            _ => false,
        };
    }
}
