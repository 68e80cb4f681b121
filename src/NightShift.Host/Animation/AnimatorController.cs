namespace NightShift.Host;

public enum AnimatorParameterType { Trigger, Bool, Float, Int }

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One condition of a transition: a parameter tested against a threshold.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);

/// <summary>A state of a controller: a named clip of a length in seconds, looping or not.</summary>
public sealed class AnimatorState(string name, float length = 1f, bool loop = true)
{
    public string Name { get; } = name;
    public float Length { get; } = MathF.Max(1e-4f, length);
    public bool Loop { get; } = loop;
    public float Speed { get; set; } = 1f;
}

/// <summary>
/// A transition between states. With <see cref="From"/> null it can leave any state. Conditions must
/// all hold; with an exit time it also waits until the state's normalised time reaches it (and a
/// transition with an exit time and no conditions fires on that alone). Transitions are instant.
/// </summary>
public sealed class AnimatorTransition
{
    public string? From { get; init; }
    public required string To { get; init; }
    public AnimatorCondition[] Conditions { get; init; } = [];
    public float? ExitTime { get; init; }
}

/// <summary>The shared description of an animation state machine (one base layer).</summary>
public sealed class AnimatorController(string name) : IAsset
{
    public string Name { get; } = name;
    public List<AnimatorState> States { get; } = new();
    public List<AnimatorTransition> Transitions { get; } = new();
    public Dictionary<string, (AnimatorParameterType Type, float Default)> Parameters { get; } = new(StringComparer.Ordinal);
    public string? DefaultState { get; set; }

    public AnimatorController AddParameter(string parameter, AnimatorParameterType type, float defaultValue = 0f)
    {
        Parameters[parameter] = (type, defaultValue);
        return this;
    }

    public AnimatorController AddState(string state, float length = 1f, bool loop = true)
    {
        States.Add(new AnimatorState(state, length, loop));
        DefaultState ??= state;
        return this;
    }

    public AnimatorController AddTransition(string? from, string to, float? exitTime = null, params AnimatorCondition[] conditions)
    {
        Transitions.Add(new AnimatorTransition { From = from, To = to, ExitTime = exitTime, Conditions = conditions });
        return this;
    }

    public AnimatorState? FindState(string state) => States.Find(s => s.Name == state);
}
