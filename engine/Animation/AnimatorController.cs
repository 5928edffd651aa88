namespace Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>A named moment in a state (seconds from its start), raised once per pass through it.</summary>
public sealed record AnimationEvent(float Time, string Name, Action<Animator>? Callback = null);

/// <summary>What a state does to a rig at a time: the procedural stand-in for a clip.</summary>
public delegate void PoseFunction(PoseRig rig, float time, Animator animator, float weight);

public sealed class AnimatorState
{
    public AnimatorState(string name) { Name = name; }

    public string Name { get; }
    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length { get; set; } = 1f;
    public bool Loop { get; set; } = true;
    public float Speed { get; set; } = 1f;
    /// <summary>A float parameter multiplied into the speed, when set.</summary>
    public string? SpeedParameter { get; set; }
    public PoseFunction? Pose { get; set; }
    public List<AnimationEvent> Events { get; } = new();

    public AnimatorState WithEvent(float time, string name, Action<Animator>? callback = null)
    {
        Events.Add(new AnimationEvent(time, name, callback));
        return this;
    }
}

public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);

public sealed class AnimatorTransition
{
    /// <summary>Null: from any state.</summary>
    public string? From { get; init; }
    public required string To { get; init; }
    public List<AnimatorCondition> Conditions { get; init; } = new();
    /// <summary>Wait until the source state reached <see cref="ExitTime"/> (normalised) before leaving.</summary>
    public bool HasExitTime { get; init; }
    public float ExitTime { get; init; } = 1f;
    /// <summary>Seconds over which the two poses blend.</summary>
    public float Duration { get; init; } = 0.1f;
}

/// <summary>States, parameters and transitions; one controller can serve many animators.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> order = new();

    public AnimatorController(string name = "Controller") { Name = name; }

    public string Name { get; }
    public Dictionary<string, (AnimatorParameterType Type, float Default)> Parameters { get; } = new(StringComparer.Ordinal);
    public List<AnimatorTransition> Transitions { get; } = new();
    public IReadOnlyList<AnimatorState> States => order;
    /// <summary>The state an animator starts in: the first added unless set.</summary>
    public string? DefaultState { get; set; }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        Parameters[name] = (type, defaultValue);
        return this;
    }

    public AnimatorState AddState(string name, PoseFunction? pose = null, float length = 1f, bool loop = true, float speed = 1f)
    {
        if (states.ContainsKey(name)) throw new ArgumentException($"The controller already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(name) { Pose = pose, Length = length, Loop = loop, Speed = speed };
        states[name] = s;
        order.Add(s);
        DefaultState ??= name;
        return s;
    }

    public AnimatorController AddTransition(string? from, string to, params AnimatorCondition[] conditions)
    {
        Transitions.Add(new AnimatorTransition { From = from, To = to, Conditions = conditions.ToList() });
        return this;
    }

    public AnimatorState? FindState(string name) => states.TryGetValue(name, out var s) ? s : null;
}
