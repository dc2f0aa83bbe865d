namespace SoleStreet.Platform;

public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    /// <summary>A bool that a transition using it clears when it fires.</summary>
    Trigger = 9,
}

public enum AnimatorConditionMode
{
    /// <summary>Bool or trigger set (a number: not zero).</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test of a transition against a parameter.</summary>
public readonly struct AnimatorCondition
{
    public AnimatorConditionMode Mode { get; }
    public string Parameter { get; }
    public int ParameterHash { get; }
    public float Threshold { get; }

    public AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        Mode = mode;
        Parameter = parameter;
        ParameterHash = Animator.StringToHash(parameter);
        Threshold = threshold;
    }
}

/// <summary>A named piece of motion: how long it lasts and whether it repeats. How it looks is the host's business.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorStateTransition> transitions = [];

    public string name { get; }
    public int nameHash { get; }
    public int fullPathHash { get; }

    /// <summary>Length in seconds at speed 1.</summary>
    public float length { get; }
    public bool loop { get; }

    /// <summary>Playback rate of this state (times the animator's speed).</summary>
    public float speed { get; }

    public string tag
    {
        get => tagValue;
        set
        {
            tagValue = value ?? "";
            tagHash = Animator.StringToHash(tagValue);
        }
    }

    internal int tagHash { get; private set; }
    private string tagValue = "";

    public IReadOnlyList<AnimatorStateTransition> Transitions => transitions;

    internal AnimatorState(string name, float length, bool loop, float speed)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash(AnimatorController.BaseLayerName + "." + name);
        this.length = length;
        this.loop = loop;
        this.speed = speed;
    }

    public override string ToString() => $"{name} ({length}s{(loop ? ", loop" : "")})";
}

/// <summary>
/// A way out of a state: taken when every condition holds and, if it has an exit time, once the
/// state's normalized time has reached it. Built fluently:
/// <c>ctrl.AddTransition("sit", "stand-up").If("happy").Duration(0.1f)</c>.
/// </summary>
public sealed class AnimatorStateTransition
{
    internal readonly List<AnimatorCondition> conditions = [];

    public AnimatorState destination { get; }

    /// <summary>Null for a transition that may leave any state.</summary>
    public AnimatorState? source { get; }

    public bool hasExitTime;

    /// <summary>Normalized time of the source state at which the transition may happen (below 1 on a loop: every cycle).</summary>
    public float exitTime = 1f;

    /// <summary>Blend length in seconds of state time; 0 switches at once.</summary>
    public float duration;

    /// <summary>Normalized time the destination starts at.</summary>
    public float offset;

    /// <summary>For any-state transitions: may restart the state that is already playing. Off, so a held bool does not restart it every frame.</summary>
    public bool canTransitionToSelf;

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    internal AnimatorStateTransition(AnimatorState? source, AnimatorState destination)
    {
        this.source = source;
        this.destination = destination;
    }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    public AnimatorStateTransition If(string parameter) => AddCondition(AnimatorConditionMode.If, 0f, parameter);
    public AnimatorStateTransition IfNot(string parameter) => AddCondition(AnimatorConditionMode.IfNot, 0f, parameter);
    public AnimatorStateTransition Greater(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Greater, threshold, parameter);
    public AnimatorStateTransition Less(string parameter, float threshold) => AddCondition(AnimatorConditionMode.Less, threshold, parameter);
    public AnimatorStateTransition Equal(string parameter, int value) => AddCondition(AnimatorConditionMode.Equals, value, parameter);
    public AnimatorStateTransition NotEqual(string parameter, int value) => AddCondition(AnimatorConditionMode.NotEqual, value, parameter);

    public AnimatorStateTransition ExitTime(float normalizedTime = 1f)
    {
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "exit time must be a number >= 0");
        hasExitTime = true;
        exitTime = normalizedTime;
        return this;
    }

    public AnimatorStateTransition Duration(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "transition duration must be a number >= 0");
        duration = seconds;
        return this;
    }

    public AnimatorStateTransition Offset(float normalizedTime)
    {
        offset = float.IsFinite(normalizedTime) ? MathF.Max(normalizedTime, 0f) : 0f;
        return this;
    }

    public override string ToString() => $"{source?.name ?? "Any State"} -> {destination.name}";
}

/// <summary>A parameter declared by a controller, with the value an animator starts with.</summary>
public readonly struct AnimatorControllerParameter
{
    public string name { get; }
    public int nameHash { get; }
    public AnimatorControllerParameterType type { get; }
    public float defaultFloat { get; }
    public int defaultInt { get; }
    public bool defaultBool { get; }

    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float f, int i, bool b)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.type = type;
        defaultFloat = f;
        defaultInt = i;
        defaultBool = b;
    }
}

/// <summary>
/// The description an <see cref="Animator"/> plays: states, transitions and parameters, one layer.
/// A shared asset: copies of an object made with Instantiate use the same controller, each with
/// its own state and parameter values. Bad descriptions fail here, when content is built.
/// </summary>
public sealed class AnimatorController
{
    internal const string BaseLayerName = "Base Layer";

    private readonly List<AnimatorState> states = [];
    private readonly Dictionary<int, AnimatorState> byHash = [];
    internal readonly List<AnimatorStateTransition> anyStateTransitions = [];
    private readonly List<AnimatorControllerParameter> parameters = [];
    private AnimatorState? defaultStateValue;

    public string name { get; set; }

    public AnimatorController(string name = "")
    {
        this.name = name ?? "";
    }

    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorControllerParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => anyStateTransitions;

    /// <summary>The state an animator enters when it starts; the first state added unless set.</summary>
    public AnimatorState? defaultState
    {
        get => defaultStateValue ?? (states.Count > 0 ? states[0] : null);
        set
        {
            if (value is not null && !states.Contains(value)) throw new ArgumentException($"state '{value.name}' belongs to another controller", nameof(value));
            defaultStateValue = value;
        }
    }

    public AnimatorState AddState(string name, float length, bool loop = false, float speed = 1f)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException($"animator controller '{this.name}': a state needs a name", nameof(name));
        if (!float.IsFinite(length) || length <= 0) throw new ArgumentOutOfRangeException(nameof(length), length, $"animator controller '{this.name}', state '{name}': length must be a positive number of seconds");
        if (!float.IsFinite(speed)) throw new ArgumentOutOfRangeException(nameof(speed), speed, $"animator controller '{this.name}', state '{name}': speed must be a number");
        var s = new AnimatorState(name, length, loop, speed);
        if (byHash.TryGetValue(s.nameHash, out var clash))
            throw new ArgumentException($"animator controller '{this.name}': state '{name}' already exists{(clash.name == name ? "" : $" (same hash as '{clash.name}')")}", nameof(name));
        states.Add(s);
        byHash[s.nameHash] = s;
        byHash[s.fullPathHash] = s;
        return s;
    }

    public AnimatorState? FindState(string name) => name is null ? null : FindState(Animator.StringToHash(name));

    /// <summary>By short name hash or full path hash ("Base Layer.name").</summary>
    public AnimatorState? FindState(int hash) => byHash.GetValueOrDefault(hash);

    public AnimatorStateTransition AddTransition(string from, string to)
    {
        var a = RequireState(from);
        var t = new AnimatorStateTransition(a, RequireState(to));
        a.transitions.Add(t);
        return t;
    }

    /// <summary>A transition checked before the current state's own, whatever that state is.</summary>
    public AnimatorStateTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorStateTransition(null, RequireState(to));
        anyStateTransitions.Add(t);
        return t;
    }

    public void AddParameter(string name, AnimatorControllerParameterType type, float defaultValue = 0f)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException($"animator controller '{this.name}': a parameter needs a name", nameof(name));
        if (!Enum.IsDefined(type)) throw new ArgumentOutOfRangeException(nameof(type), type, $"animator controller '{this.name}', parameter '{name}': unknown type");
        int hash = Animator.StringToHash(name);
        foreach (var p in parameters)
            if (p.nameHash == hash) throw new ArgumentException($"animator controller '{this.name}': parameter '{name}' already exists", nameof(name));
        if (!float.IsFinite(defaultValue)) defaultValue = 0f;
        parameters.Add(new AnimatorControllerParameter(name, type, defaultValue, (int)defaultValue, defaultValue != 0f));
    }

    private AnimatorState RequireState(string name) =>
        FindState(name) ?? throw new ArgumentException($"animator controller '{this.name}': no state named '{name}'", nameof(name));

    public override string ToString() => $"AnimatorController '{name}' ({states.Count} states)";
}
