using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>The static tween entry points, on the current engine's <see cref="TweenManager"/>.</summary>
public static class Tweens
{
    /// <summary>Ease of tweeners left at <see cref="Ease.Unset"/> (out-quad).</summary>
    public static Ease defaultEaseType
    {
        get => TweenManager.Current.DefaultEase;
        set => TweenManager.Current.DefaultEase = value;
    }

    public static Sequence Sequence() => new(TweenManager.Current);

    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) => Tween.To(getter, setter, endValue, duration);
    public static Tweener To(Func<double> getter, Action<double> setter, double endValue, float duration) => Tween.To(getter, setter, endValue, duration);
    public static Tweener To(Func<int> getter, Action<int> setter, int endValue, float duration) => Tween.To(getter, setter, endValue, duration);
    public static Tweener To(Func<long> getter, Action<long> setter, long endValue, float duration) => Tween.To(getter, setter, endValue, duration);
    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) => Tween.To(getter, setter, endValue, duration);
    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => Tween.To(getter, setter, endValue, duration);
    public static Tweener To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) => Tween.To(getter, setter, endValue, duration);
    public static Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) => Tween.To(getter, setter, endValue, duration);
    public static Tweener To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) => Tween.To(getter, setter, endValue, duration);
    public static Tweener ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) => Tween.ToAlpha(getter, setter, endAlpha, duration);

    public static Tweener Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 direction, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(getter, setter, direction, duration, vibrato, elasticity);

    public static Tweener Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tween.Shake(getter, setter, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Kills the tweens whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => TweenManager.Current.Kill(targetOrId, complete);

    public static int KillAll(bool complete = false) => TweenManager.Current.KillAll(complete);

    public static int Complete(object targetOrId) => TweenManager.Current.Complete(targetOrId);

    /// <summary>
    /// Puts the target back to the start values of its tweens (the oldest tween's last). The
    /// rewound tweens are released unless they were kept alive with <c>SetAutoKill(false)</c>.
    /// </summary>
    public static int Rewind(object targetOrId) => TweenManager.Current.Rewind(targetOrId);

    public static int Pause(object targetOrId) => TweenManager.Current.Pause(targetOrId);
    public static int Play(object targetOrId) => TweenManager.Current.Play(targetOrId);
    public static int Restart(object targetOrId) => TweenManager.Current.Restart(targetOrId);

    public static bool IsTweening(object targetOrId, bool alsoCheckIfIsPlaying = false) =>
        TweenManager.Current.IsTweening(targetOrId, alsoCheckIfIsPlaying);

    public static int TotalActiveTweens() => TweenManager.Current.ActiveCount;
    public static int TotalPlayingTweens() => TweenManager.Current.PlayingCount;
}

/// <summary>Tweens with no target: a number over time, a delayed call.</summary>
public static class TweenValues
{
    /// <summary>Runs <paramref name="onVirtualUpdate"/> with a number going from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tweener Float(float from, float to, float duration, Action<float> onVirtualUpdate)
    {
        if (onVirtualUpdate is null)
        {
            Log.Error("TweenValues.Float: an update action is needed");
            onVirtualUpdate = static _ => { };
        }
        float value = from;
        return Tween.To(() => value, v =>
        {
            value = v;
            onVirtualUpdate(v);
        }, to, duration);
    }

    public static Tweener Vector3(Vector3 from, Vector3 to, float duration, Action<Vector3> onVirtualUpdate)
    {
        if (onVirtualUpdate is null)
        {
            Log.Error("TweenValues.Vector3: an update action is needed");
            onVirtualUpdate = static _ => { };
        }
        var value = from;
        return Tween.To(() => value, v =>
        {
            value = v;
            onVirtualUpdate(v);
        }, to, duration);
    }

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="delay"/> seconds; like Tweens it
    /// ignores the time scale unless told otherwise. Complete() or Kill(true) call it at once.
    /// </summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        if (callback is null) Log.Error("TweenValues.DelayedCall: no callback given");
        return new IntervalTweener(TweenManager.Current, Tween.CheckDuration(delay, "DelayedCall"), callback).SetUpdate(ignoreTimeScale);
    }

    public static float EasedValue(float from, float to, float lifetimePercentage, Ease easeType) =>
        Easing.EasedValue(from, to, lifetimePercentage, easeType);
}
