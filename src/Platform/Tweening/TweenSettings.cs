namespace SoleStreet.Platform;

/// <summary>
/// Chained settings and callbacks. Each returns the tween itself with its
/// own type, so a sequence stays a sequence. Settings on a killed tween are ignored.
/// </summary>
public static class TweenSettings
{
    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        if (!t.active || t.sequenceParent is not null) return t;
        t.delay = float.IsFinite(delay) && delay > 0f ? delay : 0f;
        // Once playing, a new delay only matters for a restart.
        if (!t.startupDone) t.delayDone = t.delay <= 0f || t.delayElapsed >= t.delay;
        return t;
    }

    /// <summary><see cref="Ease.Unset"/> restores the default ease.</summary>
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        if (t.active) t.ease = ease;
        return t;
    }

    /// <summary>With the Back eases: the overshoot (default 1.70158). With the Elastic ones: the amplitude.</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshootOrAmplitude) where T : Tween
    {
        if (!t.active) return t;
        t.ease = ease;
        t.overshoot = overshootOrAmplitude;
        return t;
    }

    /// <summary>Elastic eases: amplitude and period (in fractions of the duration; 0 = the curve's own).</summary>
    public static T SetEase<T>(this T t, Ease ease, float amplitude, float period) where T : Tween
    {
        if (!t.active) return t;
        t.ease = ease;
        t.overshoot = amplitude;
        t.period = period;
        return t;
    }

    /// <summary><paramref name="loops"/> −1 loops for ever; 0 is taken as 1.</summary>
    public static T SetLoops<T>(this T t, int loops) where T : Tween
    {
        if (t.active) t.loops = loops < 0 ? -1 : Math.Max(loops, 1);
        return t;
    }

    public static T SetLoops<T>(this T t, int loops, LoopType loopType) where T : Tween
    {
        if (!t.active) return t;
        t.loops = loops < 0 ? -1 : Math.Max(loops, 1);
        t.loopType = loopType;
        return t;
    }

    /// <summary>The end value is an offset from the start value (read when the tween starts).</summary>
    public static T SetRelative<T>(this T t, bool isRelative = true) where T : Tween
    {
        if (t.active && !t.startupDone) t.isRelative = isRelative;
        return t;
    }

    /// <summary>What kill / complete / rewind by target find it by; a destroyed target kills it.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        if (t.active) t.target = target;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        if (t.active) t.id = id;
        return t;
    }

    /// <summary>Off: the tween stays alive (paused) after completing, for Restart or Rewind later.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween
    {
        if (t.active && t.sequenceParent is null) t.autoKill = autoKill;
        return t;
    }

    /// <summary>Which clock advances the tween; <paramref name="isIndependentUpdate"/> ignores the time scale.</summary>
    public static T SetUpdate<T>(this T t, UpdateType updateType, bool isIndependentUpdate = false) where T : Tween
    {
        if (!t.active) return t;
        t.updateType = updateType;
        t.independent = isIndependentUpdate;
        return t;
    }

    /// <summary>True: advanced by real time, so a time scale of 0 does not stop it.</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate) where T : Tween
    {
        if (t.active) t.independent = isIndependentUpdate;
        return t;
    }

    /// <summary>Fires once, on the first update after the delay, after the start values are read.</summary>
    public static T OnStart<T>(this T t, Action? action) where T : Tween
    {
        if (t.active) t.onStart = action;
        return t;
    }

    public static T OnPlay<T>(this T t, Action? action) where T : Tween
    {
        if (t.active) t.onPlay = action;
        return t;
    }

    public static T OnPause<T>(this T t, Action? action) where T : Tween
    {
        if (t.active) t.onPause = action;
        return t;
    }

    /// <summary>Fires after every update that changed the value (not during the delay).</summary>
    public static T OnUpdate<T>(this T t, Action? action) where T : Tween
    {
        if (t.active) t.onUpdate = action;
        return t;
    }

    /// <summary>Fires at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T t, Action? action) where T : Tween
    {
        if (t.active) t.onStepComplete = action;
        return t;
    }

    /// <summary>Fires once when the tween reaches its end, by playing or by Complete / Kill(true).</summary>
    public static T OnComplete<T>(this T t, Action? action) where T : Tween
    {
        if (t.active) t.onComplete = action;
        return t;
    }

    /// <summary>Fires once when the tween dies, for whatever reason.</summary>
    public static T OnKill<T>(this T t, Action? action) where T : Tween
    {
        if (t.active) t.onKill = action;
        return t;
    }

    public static T OnRewind<T>(this T t, Action? action) where T : Tween
    {
        if (t.active) t.onRewind = action;
        return t;
    }

    public static T Pause<T>(this T t) where T : Tween
    {
        t.PauseCore();
        return t;
    }

    /// <summary>Resumes a paused tween; a completed one needs <see cref="Tween.Restart"/>.</summary>
    public static T Play<T>(this T t) where T : Tween
    {
        t.PlayCore();
        return t;
    }

    public static T TogglePause<T>(this T t) where T : Tween
    {
        if (t.playing) t.PauseCore();
        else t.PlayCore();
        return t;
    }
}
