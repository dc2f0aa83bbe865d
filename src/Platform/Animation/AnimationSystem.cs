namespace SoleStreet.Platform;

/// <summary>
/// Per-engine list of running animators. In the animation phase it advances them all, then runs
/// the inverse-kinematics pass: goals are cleared and OnAnimatorIK(0) is called on the running
/// behaviours of each animator's object, so the host reads this frame's goals when it draws.
/// </summary>
internal sealed class AnimationSystem
{
    private readonly Engine engine;
    private readonly SlotList<Animator> animators = new(Behaviour.SystemSlot, 64);

    private AnimationSystem(Engine engine)
    {
        this.engine = engine;
        engine.Hook(FramePhase.Animation, Update);
    }

    public static AnimationSystem Of(Engine engine) => engine.GetOrAddSystem(static e => new AnimationSystem(e));

    public void Add(Animator a) => animators.Add(a);

    public void Remove(Animator a) => animators.Remove(a);

    private void Update()
    {
        var time = engine.Time;
        int n = animators.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var a = animators[i];
                if (a is null) continue;
                a.Advance(a.updateMode == AnimatorUpdateMode.UnscaledTime ? time.UnscaledDeltaTime : time.deltaTime);
            }
            // Hand and foot goals only place drawn limbs.
            if (!engine.Drawn) return;
            for (int i = 0; i < n; i++)
            {
                var a = animators[i];
                if (a is null) continue;
                a.ClearIK(); // also with the pass off, so the host never poses from stale goals
                if (a.ikPass) RunIK(a);
            }
        }
        finally
        {
            animators.EndWalk();
        }
    }

    private void RunIK(Animator a)
    {
        var comps = a.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || (b.mask & CallbackMask.AnimatorIK) == 0) continue;
            if (!b.isRunning || !b.started || b.isDestroyed) continue;
            engine.Guard(b, static x => x.CallAnimatorIK(0), "OnAnimatorIK");
            if (!a.isActiveAndEnabled) return; // the callback switched the animator off
        }
    }
}
