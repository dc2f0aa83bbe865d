using System.Numerics;
using System.Text;

namespace SoleStreet.Platform;

/// <summary>Limbs an inverse-kinematics pass can place.</summary>
public enum AvatarIKGoal
{
    LeftFoot,
    RightFoot,
    LeftHand,
    RightHand,
}

/// <summary>Bones of the humanoid rig the host draws.</summary>
public enum HumanBodyBones
{
    Hips,
    LeftUpperLeg,
    RightUpperLeg,
    LeftLowerLeg,
    RightLowerLeg,
    LeftFoot,
    RightFoot,
    Spine,
    Chest,
    UpperChest,
    Neck,
    Head,
    LeftShoulder,
    RightShoulder,
    LeftUpperArm,
    RightUpperArm,
    LeftLowerArm,
    RightLowerArm,
    LeftHand,
    RightHand,
    LeftToes,
    RightToes,
    LeftEye,
    RightEye,
    Jaw,
    /// <summary>Count of the bones above; not a bone.</summary>
    LastBone,
}

public enum AnimatorUpdateMode
{
    /// <summary>Game time: stops when the time scale is 0.</summary>
    Normal,
    /// <summary>Real time: keeps going while the game clock is stopped.</summary>
    UnscaledTime,
}

/// <summary>Where the playing state is.</summary>
public readonly struct AnimatorStateInfo
{
    public int shortNameHash { get; }
    public int fullPathHash { get; }
    public int tagHash { get; }

    /// <summary>Seconds one pass of the state takes at its own speed.</summary>
    public float length { get; }

    /// <summary>Passes done: grows past 1 on a looping state, stops at 1 on one that does not loop.</summary>
    public float normalizedTime { get; }
    public bool loop { get; }
    public float speed { get; }

    internal AnimatorStateInfo(AnimatorState s, double raw)
    {
        shortNameHash = s.nameHash;
        fullPathHash = s.fullPathHash;
        tagHash = s.tagHash;
        length = s.length / MathF.Max(MathF.Abs(s.speed), 1e-6f);
        normalizedTime = (float)(s.loop ? raw : Math.Min(raw, 1.0));
        loop = s.loop;
        speed = s.speed;
    }

    /// <summary>True for the state's name or its full path ("Base Layer.name").</summary>
    public bool IsName(string name)
    {
        if (string.IsNullOrEmpty(name) || length == 0) return false;
        int h = Animator.StringToHash(name);
        return h == shortNameHash || h == fullPathHash;
    }

    public bool IsTag(string tag) => length != 0 && Animator.StringToHash(tag ?? "") == tagHash;
}

/// <summary>Progress of the blend between two states.</summary>
public readonly struct AnimatorTransitionInfo
{
    /// <summary>0 at the start of the blend, 1 at its end.</summary>
    public float normalizedTime { get; }
    public float duration { get; }

    internal AnimatorTransitionInfo(float normalizedTime, float duration)
    {
        this.normalizedTime = normalizedTime;
        this.duration = duration;
    }
}

/// <summary>A limb target set in the last inverse-kinematics pass; weights 0 mean "leave the pose alone".</summary>
public readonly struct AnimatorIKGoalState
{
    public Vector3 position { get; }
    public Quaternion rotation { get; }
    public float positionWeight { get; }
    public float rotationWeight { get; }

    internal AnimatorIKGoalState(Vector3 position, Quaternion rotation, float positionWeight, float rotationWeight)
    {
        this.position = position;
        this.rotation = rotation;
        this.positionWeight = positionWeight;
        this.rotationWeight = rotationWeight;
    }
}

/// <summary>Where the head looks, set in the last inverse-kinematics pass.</summary>
public readonly struct AnimatorLookAtState
{
    public Vector3 position { get; }
    public float weight { get; }
    public float bodyWeight { get; }
    public float headWeight { get; }
    public float eyesWeight { get; }
    public float clampWeight { get; }

    internal AnimatorLookAtState(Vector3 position, float weight, float bodyWeight, float headWeight, float eyesWeight, float clampWeight)
    {
        this.position = position;
        this.weight = weight;
        this.bodyWeight = bodyWeight;
        this.headWeight = headWeight;
        this.eyesWeight = eyesWeight;
        this.clampWeight = clampWeight;
    }
}

/// <summary>
/// The timing side of a character's animation: which state of its controller plays and how far
/// it has got, the parameters game code sets, transitions, and the inverse-kinematics goals the
/// behaviours of its object set in <c>OnAnimatorIK</c>. It advances in the animation phase of
/// each frame (after navigation, before LateUpdate) by the frame time × <see cref="speed"/>,
/// then runs the inverse-kinematics pass. The host reads the result to pose the model.
/// </summary>
public sealed class Animator : Behaviour
{
    public AnimatorController? runtimeAnimatorController;
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    /// <summary>Run the inverse-kinematics pass (OnAnimatorIK on this object's behaviours) every frame.</summary>
    public bool ikPass = true;

    /// <summary>Keep the playing state when switched off and on; otherwise it starts over at the default state. Parameters are always kept.</summary>
    public bool keepAnimatorStateOnDisable;

    private AnimatorController? bound;
    private AnimatorState? current;
    private double currentTime;
    private AnimatorState? next;
    private double nextTime;
    private bool inTransition;
    private float transitionElapsed;
    private float transitionDuration;
    private bool hasRun;
    private readonly Dictionary<int, Parameter> parameters = [];
    private HashSet<int>? warned;

    private readonly Vector3[] ikPosition = new Vector3[4];
    private readonly Quaternion[] ikRotation = [Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity];
    private readonly float[] ikPositionWeight = new float[4];
    private readonly float[] ikRotationWeight = new float[4];
    private Vector3 lookAtPosition;
    private float lookAtWeight, lookAtBody, lookAtHead, lookAtEyes, lookAtClamp;
    private readonly Quaternion[] boneRotation = new Quaternion[(int)HumanBodyBones.LastBone];
    private readonly bool[] boneSet = new bool[(int)HumanBodyBones.LastBone];

    private sealed class Parameter(string name, AnimatorControllerParameterType type)
    {
        public readonly string Name = name;
        public readonly AnimatorControllerParameterType Type = type;
        public float Float;
        public int Int;
        public bool Bool;
    }

    public int layerCount => 1;

    public int parameterCount => Params.Count;

    // Reads go through here so a controller assigned after start-up brings its defaults first.
    private Dictionary<int, Parameter> Params
    {
        get
        {
            EnsureBound();
            return parameters;
        }
    }

    // ---- hashing ----

    /// <summary>The id of a state or parameter name (CRC-32 of its UTF-8 text), stable across runs.</summary>
    public static int StringToHash(string name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        int max = Encoding.UTF8.GetMaxByteCount(name.Length);
        Span<byte> bytes = max <= 512 ? stackalloc byte[max] : new byte[max];
        int n = Encoding.UTF8.GetBytes(name, bytes);
        uint crc = 0xFFFFFFFFu;
        for (int i = 0; i < n; i++)
        {
            crc ^= bytes[i];
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return unchecked((int)~crc);
    }

    // ---- building from code ----

    /// <summary>Adds a state to this animator's controller, making a controller first if there is none.</summary>
    public AnimatorState AddState(string name, float length, bool loop = false, float speed = 1f) =>
        (runtimeAnimatorController ??= new AnimatorController(gameObject.name)).AddState(name, length, loop, speed);

    public AnimatorStateTransition AddTransition(string from, string to) =>
        (runtimeAnimatorController ??= new AnimatorController(gameObject.name)).AddTransition(from, to);

    // ---- lifecycle ----

    internal override void EngineActivate()
    {
        // The first start keeps whatever was played before it (set-up code may call Play early).
        if (hasRun && !keepAnimatorStateOnDisable) EnterDefault();
        hasRun = true;
        AnimationSystem.Of(gameObject.engine).Add(this);
    }

    internal override void EngineDeactivate(bool destroying)
    {
        gameObject.engine.TryGetSystem<AnimationSystem>()?.Remove(this);
        ClearIK();
    }

    /// <summary>Back to the default state at its start, parameters to the controller's defaults.</summary>
    public void Rebind()
    {
        parameters.Clear();
        bound = null;
        EnterDefault();
    }

    private AnimatorController? EnsureBound()
    {
        var c = runtimeAnimatorController;
        if (!ReferenceEquals(c, bound))
        {
            bound = c;
            current = null;
            inTransition = false;
            if (c is not null)
            {
                foreach (var p in c.Parameters)
                {
                    if (parameters.ContainsKey(p.nameHash)) continue;
                    parameters[p.nameHash] = new Parameter(p.name, p.type) { Float = p.defaultFloat, Int = p.defaultInt, Bool = p.defaultBool };
                }
            }
        }
        if (c is not null && current is null && c.defaultState is { } d)
        {
            current = d;
            currentTime = 0;
        }
        return c;
    }

    private void EnterDefault()
    {
        current = null;
        inTransition = false;
        next = null;
        EnsureBound();
    }

    // ---- playing ----

    /// <summary>
    /// Switches to a state now. With the default time a state that is already playing keeps going;
    /// any other time restarts it there. An unknown name is reported once and ignored.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName ?? ""), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateNameHash, layer, normalizedTime, null);

    /// <summary>Like <see cref="Play(string, int, float)"/> with the start given in seconds.</summary>
    public void PlayInFixedTime(string stateName, int layer = -1, float fixedTime = float.NegativeInfinity)
    {
        var s = Resolve(StringToHash(stateName ?? ""), stateName);
        if (s is null) return;
        Play(s.nameHash, layer, float.IsNegativeInfinity(fixedTime) ? fixedTime : fixedTime / s.length, stateName);
    }

    private void Play(int hash, int layer, float normalizedTime, string? label)
    {
        if (!LayerOk(layer)) return;
        var s = Resolve(hash, label);
        if (s is null) return;
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (inTransition && ReferenceEquals(next, s))
            {
                FinishTransition();
                return;
            }
            if (ReferenceEquals(current, s) && !inTransition) return;
            normalizedTime = 0f;
        }
        current = s;
        currentTime = float.IsFinite(normalizedTime) ? Math.Max(normalizedTime, 0f) : 0.0;
        inTransition = false;
        next = null;
    }

    /// <summary>Blends to a state over a share of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f)
    {
        var s = Resolve(StringToHash(stateName ?? ""), stateName);
        if (s is null || !LayerOk(layer)) return;
        float from = current?.length / MathF.Max(MathF.Abs(current?.speed ?? 1f), 1e-6f) ?? 0f;
        StartTransition(s, SafeNonNegative(normalizedTransitionDuration) * from, normalizedTimeOffset);
    }

    /// <summary>Blends to a state over a number of seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float fixedTimeOffset = 0f)
    {
        var s = Resolve(StringToHash(stateName ?? ""), stateName);
        if (s is null || !LayerOk(layer)) return;
        StartTransition(s, SafeNonNegative(fixedTransitionDuration), SafeNonNegative(fixedTimeOffset) / s.length);
    }

    private void StartTransition(AnimatorState to, float seconds, float offset)
    {
        if (inTransition)
        {
            if (ReferenceEquals(next, to)) return;
            FinishTransition();
        }
        else if (ReferenceEquals(current, to))
        {
            return; // already there
        }
        offset = SafeNonNegative(offset);
        if (current is null || seconds <= 0f)
        {
            current = to;
            currentTime = offset;
            return;
        }
        next = to;
        nextTime = offset;
        inTransition = true;
        transitionElapsed = 0f;
        transitionDuration = seconds;
    }

    private void FinishTransition()
    {
        if (next is not null)
        {
            current = next;
            currentTime = nextTime;
        }
        next = null;
        inTransition = false;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (layerIndex != 0 || EnsureBound() is null || current is null) return default;
        return new AnimatorStateInfo(current, currentTime);
    }

    /// <summary>The state being blended to, or an empty info when no blend runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        if (layerIndex != 0 || !inTransition || next is null) return default;
        return new AnimatorStateInfo(next, nextTime);
    }

    public bool IsInTransition(int layerIndex) => layerIndex == 0 && inTransition;

    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layerIndex) =>
        layerIndex == 0 && inTransition
            ? new AnimatorTransitionInfo(transitionDuration > 0 ? Math.Clamp(transitionElapsed / transitionDuration, 0f, 1f) : 1f, transitionDuration)
            : default;

    public bool HasState(int layerIndex, int stateId) => layerIndex == 0 && EnsureBound()?.FindState(stateId) is not null;

    private bool LayerOk(int layer) => layer is -1 or 0;

    private AnimatorState? Resolve(int hash, string? label)
    {
        var c = EnsureBound();
        var s = c?.FindState(hash);
        if (s is null) WarnOnce(hash, c is null ? $"Animator on '{name}' has no controller; cannot play '{label ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}'" : $"Animator on '{name}': no state '{label ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' in controller '{c.name}'");
        return s;
    }

    private void WarnOnce(int key, string message)
    {
        warned ??= [];
        if (warned.Add(key)) Log.Warning(message);
    }

    private static float SafeNonNegative(float v) => float.IsFinite(v) && v > 0 ? v : 0f;

    // ---- the frame ----

    internal void Advance(float frameDelta)
    {
        var c = EnsureBound();
        if (c is null || current is null) return;
        float step = float.IsFinite(speed) ? frameDelta * speed : 0f;

        bool wasInTransition = inTransition;
        double before = currentTime;
        currentTime = Move(current, currentTime, step);
        if (inTransition && next is not null)
        {
            nextTime = Move(next, nextTime, step);
            transitionElapsed += MathF.Abs(step);
            if (transitionElapsed >= transitionDuration - 1e-5f) FinishTransition();
        }
        if (!wasInTransition) TakeTransition(c, before, currentTime);
    }

    private static double Move(AnimatorState s, double t, float step)
    {
        t += (double)step * s.speed / s.length;
        return t < 0 ? 0 : t;
    }

    private void TakeTransition(AnimatorController c, double before, double now)
    {
        var from = current!;
        foreach (var t in c.anyStateTransitions)
        {
            if (!t.canTransitionToSelf && ReferenceEquals(t.destination, from)) continue;
            if (Ready(t, from, before, now))
            {
                Fire(t);
                return;
            }
        }
        foreach (var t in from.transitions)
        {
            if (Ready(t, from, before, now))
            {
                Fire(t);
                return;
            }
        }
    }

    private bool Ready(AnimatorStateTransition t, AnimatorState from, double before, double now)
    {
        if (!t.hasExitTime && t.conditions.Count == 0) return false; // would fire every frame: such a transition is ignored
        if (t.hasExitTime && !ExitReached(t.exitTime, from.loop, before, now)) return false;
        foreach (var cond in t.conditions)
            if (!Holds(cond)) return false;
        return true;
    }

    /// <summary>
    /// A state that does not loop may leave any time once past the exit time. A loop leaves only as
    /// its time crosses the exit time: each cycle for a fraction below 1, once for a later time.
    /// </summary>
    internal static bool ExitReached(float exit, bool loop, double before, double now)
    {
        // Frame steps are floats: twelve frames of 0.1 s must finish a 1.2 s state.
        const double Slack = 1e-5;
        before += Slack;
        now += Slack;
        if (now < exit) return false;
        if (!loop) return true;
        if (exit < 1f) return Math.Floor(now - exit) > Math.Floor(before - exit);
        return before < exit;
    }

    private bool Holds(AnimatorCondition cond)
    {
        parameters.TryGetValue(cond.ParameterHash, out var p);
        float value = p is null ? 0f : p.Type switch
        {
            AnimatorControllerParameterType.Float => p.Float,
            AnimatorControllerParameterType.Int => p.Int,
            _ => p.Bool ? 1f : 0f,
        };
        return cond.Mode switch
        {
            AnimatorConditionMode.If => value != 0f,
            AnimatorConditionMode.IfNot => value == 0f,
            AnimatorConditionMode.Greater => value > cond.Threshold,
            AnimatorConditionMode.Less => value < cond.Threshold,
            AnimatorConditionMode.Equals => value == cond.Threshold,
            AnimatorConditionMode.NotEqual => value != cond.Threshold,
            _ => false,
        };
    }

    private void Fire(AnimatorStateTransition t)
    {
        foreach (var cond in t.conditions)
            if (parameters.TryGetValue(cond.ParameterHash, out var p) && p.Type == AnimatorControllerParameterType.Trigger) p.Bool = false;
        StartTransitionFrom(t.destination, t.duration, t.offset);
    }

    private void StartTransitionFrom(AnimatorState to, float seconds, float offset)
    {
        if (seconds <= 0f)
        {
            current = to;
            currentTime = offset;
            inTransition = false;
            next = null;
            return;
        }
        next = to;
        nextTime = offset;
        inTransition = true;
        transitionElapsed = 0f;
        transitionDuration = seconds;
    }

    // ---- parameters ----

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name ?? ""), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    public float GetFloat(string name) => GetFloat(StringToHash(name ?? ""));
    public float GetFloat(int id) => Params.TryGetValue(id, out var p) ? p.Type == AnimatorControllerParameterType.Int ? p.Int : p.Float : 0f;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name ?? ""), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);
    public int GetInteger(string name) => GetInteger(StringToHash(name ?? ""));
    public int GetInteger(int id) => Params.TryGetValue(id, out var p) ? p.Type == AnimatorControllerParameterType.Float ? (int)p.Float : p.Int : 0;

    public void SetBool(string name, bool value) => SetFlag(StringToHash(name ?? ""), value, AnimatorControllerParameterType.Bool, name);
    public void SetBool(int id, bool value) => SetFlag(id, value, AnimatorControllerParameterType.Bool, null);
    public bool GetBool(string name) => GetBool(StringToHash(name ?? ""));
    public bool GetBool(int id) => Params.TryGetValue(id, out var p) && p.Bool;

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name) => SetFlag(StringToHash(name ?? ""), true, AnimatorControllerParameterType.Trigger, name);
    public void SetTrigger(int id) => SetFlag(id, true, AnimatorControllerParameterType.Trigger, null);
    public void ResetTrigger(string name) => SetFlag(StringToHash(name ?? ""), false, AnimatorControllerParameterType.Trigger, name);
    public void ResetTrigger(int id) => SetFlag(id, false, AnimatorControllerParameterType.Trigger, null);

    public bool HasParameter(string name) => Params.ContainsKey(StringToHash(name ?? ""));

    private void SetFloat(int id, float value, string? label)
    {
        var p = Param(id, AnimatorControllerParameterType.Float, label);
        if (p is null) return;
        if (!float.IsFinite(value))
        {
            WarnOnce(id ^ 0x5EED, $"Animator on '{name}': parameter '{p.Name}' given {value}; kept {p.Float}");
            return;
        }
        if (p.Type == AnimatorControllerParameterType.Int) p.Int = (int)value;
        else p.Float = value;
    }

    private void SetInteger(int id, int value, string? label)
    {
        var p = Param(id, AnimatorControllerParameterType.Int, label);
        if (p is null) return;
        if (p.Type == AnimatorControllerParameterType.Float) p.Float = value;
        else p.Int = value;
    }

    private void SetFlag(int id, bool value, AnimatorControllerParameterType type, string? label)
    {
        var p = Param(id, type, label);
        if (p is not null) p.Bool = value;
    }

    /// <summary>
    /// The parameter with this id, made on first use when the controller doesn't declare it. Floats
    /// and ints take each other's values; a flag asked for as a number (or the other way) is
    /// reported once and left alone.
    /// </summary>
    private Parameter? Param(int id, AnimatorControllerParameterType type, string? label)
    {
        EnsureBound();
        if (!parameters.TryGetValue(id, out var p))
        {
            // Set by id before anything named it: the id is all there is to go by, and it matches
            // conditions written with the name.
            p = new Parameter(label ?? "#" + id.ToString(System.Globalization.CultureInfo.InvariantCulture), type);
            parameters[id] = p;
            return p;
        }
        if (p.Type == type || (IsNumber(p.Type) && IsNumber(type)) || (!IsNumber(p.Type) && !IsNumber(type))) return p;
        WarnOnce(id, $"Animator on '{name}': parameter '{p.Name}' is a {p.Type}, not a {type}");
        return null;
    }

    private static bool IsNumber(AnimatorControllerParameterType t) => t is AnimatorControllerParameterType.Float or AnimatorControllerParameterType.Int;

    // ---- inverse kinematics ----

    internal void ClearIK()
    {
        for (int i = 0; i < 4; i++)
        {
            ikPosition[i] = Vector3.Zero;
            ikRotation[i] = Quaternion.Identity;
            ikPositionWeight[i] = 0f;
            ikRotationWeight[i] = 0f;
        }
        lookAtPosition = Vector3.Zero;
        lookAtWeight = lookAtBody = lookAtHead = lookAtEyes = lookAtClamp = 0f;
        Array.Clear(boneSet);
    }

    public void SetIKPosition(AvatarIKGoal goal, Vector3 goalPosition)
    {
        if (GoalOk(goal) && Finite(goalPosition)) ikPosition[(int)goal] = goalPosition;
    }

    public void SetIKRotation(AvatarIKGoal goal, Quaternion goalRotation)
    {
        if (GoalOk(goal) && Finite(goalRotation)) ikRotation[(int)goal] = Quaternion.Normalize(goalRotation);
    }

    public void SetIKPositionWeight(AvatarIKGoal goal, float value)
    {
        if (GoalOk(goal)) ikPositionWeight[(int)goal] = Weight(value);
    }

    public void SetIKRotationWeight(AvatarIKGoal goal, float value)
    {
        if (GoalOk(goal)) ikRotationWeight[(int)goal] = Weight(value);
    }

    public Vector3 GetIKPosition(AvatarIKGoal goal) => GoalOk(goal) ? ikPosition[(int)goal] : Vector3.Zero;
    public Quaternion GetIKRotation(AvatarIKGoal goal) => GoalOk(goal) ? ikRotation[(int)goal] : Quaternion.Identity;
    public float GetIKPositionWeight(AvatarIKGoal goal) => GoalOk(goal) ? ikPositionWeight[(int)goal] : 0f;
    public float GetIKRotationWeight(AvatarIKGoal goal) => GoalOk(goal) ? ikRotationWeight[(int)goal] : 0f;

    /// <summary>Everything set for one limb in the last pass, for the host.</summary>
    public AnimatorIKGoalState GetIKGoal(AvatarIKGoal goal) =>
        GoalOk(goal) ? new AnimatorIKGoalState(ikPosition[(int)goal], ikRotation[(int)goal], ikPositionWeight[(int)goal], ikRotationWeight[(int)goal]) : default;

    public void SetLookAtPosition(Vector3 lookAt)
    {
        if (Finite(lookAt)) lookAtPosition = lookAt;
    }

    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        lookAtWeight = Weight(weight);
        lookAtBody = Weight(bodyWeight);
        lookAtHead = Weight(headWeight);
        lookAtEyes = Weight(eyesWeight);
        lookAtClamp = Weight(clampWeight);
    }

    public AnimatorLookAtState GetLookAt() => new(lookAtPosition, lookAtWeight, lookAtBody, lookAtHead, lookAtEyes, lookAtClamp);

    /// <summary>Overrides a bone's rotation relative to its parent for this frame's pose.</summary>
    public void SetBoneLocalRotation(HumanBodyBones humanBoneId, Quaternion rotation)
    {
        int i = (int)humanBoneId;
        if (i < 0 || i >= boneSet.Length || !Finite(rotation)) return;
        boneRotation[i] = Quaternion.Normalize(rotation);
        boneSet[i] = true;
    }

    /// <summary>The rotation set for a bone in the last pass, if any.</summary>
    public bool TryGetBoneLocalRotation(HumanBodyBones humanBoneId, out Quaternion rotation)
    {
        int i = (int)humanBoneId;
        if (i >= 0 && i < boneSet.Length && boneSet[i])
        {
            rotation = boneRotation[i];
            return true;
        }
        rotation = Quaternion.Identity;
        return false;
    }

    private static bool GoalOk(AvatarIKGoal g) => (uint)g < 4u;
    private static float Weight(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-12f;
}
