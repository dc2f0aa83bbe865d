/*
 * Builds tweens for a transform's position, rotation and scale by handing the factories on Tween a
 * getter and a setter that get the transform back as their state argument. The lambdas are static
 * and capture nothing, so a call needs no closure for them. The getter is not read here but when
 * the tween starts, after its delay. SetTarget then ties the tween to the transform, which lets
 * Tween kill it once the transform is destroyed and lets the calls in TargetTweens find it. One
 * TweenMove overload reuses finished tweens from a list its caller owns.
 */
using System.Numerics;

namespace SoleStreet.Platform;

/// <summary>Transform shortcuts. Each tween has the transform as its target.</summary>
public static class TransformTweens
{
    // ---- move ----

    public static Tweener TweenMove(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(t, static s => ((Transform)s).position, static (s, v) => ((Transform)s).position = v, endValue, duration).SetTarget(t);

    /// <summary>
    /// <see cref="TweenMove(Transform, Vector3, float)"/> for a caller that keeps no handle to its
    /// moves: a dead one among <paramref name="spares"/> (made by this same call) is moved onto
    /// this transform and revived instead of making a new one. Keep the spares per engine: one
    /// made in another engine is never reused.
    /// </summary>
    public static Tweener TweenMove(this Transform t, Vector3 endValue, float duration, List<Tweener> spares)
    {
        // A tween's manager is fixed when it is constructed and Revive relists it there, so spares
        // are compared with the manager current at this call.
        var here = TweenManager.Current;
        for (int i = 0; i < spares.Count; i++)
        {
            // A spare of another world would be revived where nothing advances it.
            if (spares[i] is not ValueTweener<Vector3> spare || spare.manager != here || spare.IsActive() || !spare.Revive()) continue;
            // Revive does not assign the duration, so it is given here with the new transform and
            // end value. The getter and setter stay those the spare was made with: a
            // TweenLocalMove tween in the list would pass the type check too, yet go on writing
            // localPosition.
            spare.Rebind(t, endValue, duration);
            // Revive set the target to null, so it has to be set again after it. Ease, delay,
            // loops and callbacks are back to their defaults as well, and the caller chains them
            // anew on the result.
            return spare.SetTarget(t);
        }
        // Reached when the list is empty or no spare could be taken, for instance because all are
        // still moving or their manager is walking its tweens.
        var made = t.TweenMove(endValue, duration);
        // The list fills itself here. With 16 spares all busy, a 17th move still plays but is not
        // remembered.
        if (spares.Count < MaxSpareMoves) spares.Add(made);
        return made;
    }

    /// <summary>
    /// Bounds the list this method fills, and so the scan at the start of each call.
    /// </summary>
    private const int MaxSpareMoves = 16;

    /// <summary>
    /// The setter reads the position afresh and replaces X alone, so tweens on Y and Z can run at
    /// the same time. Going from (1, 2, 3) to 5, a linear tween writes X = 3 halfway and leaves Y
    /// and Z as they are at that moment.
    /// </summary>
    public static Tweener TweenMoveX(this Transform t, float endValue, float duration) =>
        Tween.To(t, static s => ((Transform)s).position.X, static (s, v) => ((Transform)s).position = ((Transform)s).position with { X = v }, endValue, duration).SetTarget(t);

    /// <summary>
    /// Can run beside TweenMoveX, but a TweenMove on the same transform writes all three axes, so
    /// whichever is applied last wins.
    /// </summary>
    public static Tweener TweenMoveY(this Transform t, float endValue, float duration) =>
        Tween.To(t, static s => ((Transform)s).position.Y, static (s, v) => ((Transform)s).position = ((Transform)s).position with { Y = v }, endValue, duration).SetTarget(t);

    public static Tweener TweenMoveZ(this Transform t, float endValue, float duration) =>
        Tween.To(t, static s => ((Transform)s).position.Z, static (s, v) => ((Transform)s).position = ((Transform)s).position with { Z = v }, endValue, duration).SetTarget(t);

    /// <summary>
    /// Reads and writes localPosition, so the end value is a local position, not a world one.
    /// </summary>
    public static Tweener TweenLocalMove(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(t, static s => ((Transform)s).localPosition, static (s, v) => ((Transform)s).localPosition = v, endValue, duration).SetTarget(t);

    public static Tweener TweenLocalMoveX(this Transform t, float endValue, float duration) =>
        Tween.To(t, static s => ((Transform)s).localPosition.X, static (s, v) => ((Transform)s).localPosition = ((Transform)s).localPosition with { X = v }, endValue, duration).SetTarget(t);

    public static Tweener TweenLocalMoveY(this Transform t, float endValue, float duration) =>
        Tween.To(t, static s => ((Transform)s).localPosition.Y, static (s, v) => ((Transform)s).localPosition = ((Transform)s).localPosition with { Y = v }, endValue, duration).SetTarget(t);

    public static Tweener TweenLocalMoveZ(this Transform t, float endValue, float duration) =>
        Tween.To(t, static s => ((Transform)s).localPosition.Z, static (s, v) => ((Transform)s).localPosition = ((Transform)s).localPosition with { Z = v }, endValue, duration).SetTarget(t);

    // ---- jump ----

    /// <summary>Hops to a world position; see <see cref="Tween.Jump"/>.</summary>
    public static Tweener TweenJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        Tween.Jump(t, static s => ((Transform)s).position, static (s, v) => ((Transform)s).position = v, endValue, jumpPower, numJumps, duration).SetTarget(t);

    /// <summary>
    /// The end value is local, unlike that of TweenJump.
    /// </summary>
    public static Tweener TweenLocalJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        Tween.Jump(t, static s => ((Transform)s).localPosition, static (s, v) => ((Transform)s).localPosition = v, endValue, jumpPower, numJumps, duration).SetTarget(t);

    // ---- rotate ----

    /// <summary>Turns to world Euler angles the shortest way (relative: adds the angles, full turns included).</summary>
    public static Tweener TweenRotate(this Transform t, Vector3 endValue, float duration) =>
        Tween.Rotate(t, static s => ((Transform)s).rotation, static (s, q) => ((Transform)s).rotation = q, endValue, duration).SetTarget(t);

    public static Tweener TweenLocalRotate(this Transform t, Vector3 endValue, float duration) =>
        Tween.Rotate(t, static s => ((Transform)s).localRotation, static (s, q) => ((Transform)s).localRotation = q, endValue, duration).SetTarget(t);

    /// <summary>
    /// Interpolates quaternions, which cannot express a full turn: 360 degrees is the same
    /// orientation as 0. Use TweenRotate with relative angles for whole turns.
    /// </summary>
    public static Tweener TweenRotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        Tween.To(t, static s => ((Transform)s).rotation, static (s, q) => ((Transform)s).rotation = q, endValue, duration).SetTarget(t);

    public static Tweener TweenLocalRotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        Tween.To(t, static s => ((Transform)s).localRotation, static (s, q) => ((Transform)s).localRotation = q, endValue, duration).SetTarget(t);

    // ---- scale ----

    public static Tweener TweenScale(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(t, static s => ((Transform)s).localScale, static (s, v) => ((Transform)s).localScale = v, endValue, duration).SetTarget(t);

    /// <summary>
    /// The factor is used for all three axes, so a start of (1, 2, 1) with an end value of 1.5
    /// finishes at (1.5, 1.5, 1.5). The overload called sets the target.
    /// </summary>
    public static Tweener TweenScale(this Transform t, float endValue, float duration) =>
        t.TweenScale(new Vector3(endValue), duration);

    /// <summary>
    /// Replaces X in the current scale, so it combines with tweens on the other two axes.
    /// </summary>
    public static Tweener TweenScaleX(this Transform t, float endValue, float duration) =>
        Tween.To(t, static s => ((Transform)s).localScale.X, static (s, v) => ((Transform)s).localScale = ((Transform)s).localScale with { X = v }, endValue, duration).SetTarget(t);

    public static Tweener TweenScaleY(this Transform t, float endValue, float duration) =>
        Tween.To(t, static s => ((Transform)s).localScale.Y, static (s, v) => ((Transform)s).localScale = ((Transform)s).localScale with { Y = v }, endValue, duration).SetTarget(t);

    public static Tweener TweenScaleZ(this Transform t, float endValue, float duration) =>
        Tween.To(t, static s => ((Transform)s).localScale.Z, static (s, v) => ((Transform)s).localScale = ((Transform)s).localScale with { Z = v }, endValue, duration).SetTarget(t);

    // ---- punch and shake (local values; they end exactly where they began) ----

    public static Tweener TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(t, static s => ((Transform)s).localScale, static (s, v) => ((Transform)s).localScale = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>
    /// The resting value is whatever the getter returns when the punch starts. A second punch begun
    /// during the first takes the displaced position as its rest and ends there, so complete or
    /// rewind the running one first.
    /// </summary>
    public static Tweener TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.Punch(t, static s => ((Transform)s).localPosition, static (s, v) => ((Transform)s).localPosition = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>Punches the local Euler angles by <paramref name="punch"/> degrees.</summary>
    public static Tweener TweenPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Tween.PunchRotation(t, static s => ((Transform)s).localRotation, static (s, q) => ((Transform)s).localRotation = q, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>
    /// Duration comes before strength, the reverse of the punches, and swapping the two floats
    /// still compiles. The strength applies to all three axes: 1 becomes (1, 1, 1).
    /// </summary>
    public static Tweener TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.TweenShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tweener TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tween.Shake(t, static s => ((Transform)s).localPosition, static (s, v) => ((Transform)s).localPosition = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(t);

    public static Tweener TweenShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.TweenShakeScale(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Writes the whole localScale at each update, so it competes with any TweenScale running on
    /// the same transform.
    /// </summary>
    public static Tweener TweenShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tween.Shake(t, static s => ((Transform)s).localScale, static (s, v) => ((Transform)s).localScale = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(t);

    /// <summary>Shakes the local Euler angles by up to <paramref name="strength"/> degrees.</summary>
    public static Tweener TweenShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Tween.ShakeRotation(t, static s => ((Transform)s).localRotation, static (s, q) => ((Transform)s).localRotation = q, duration, new Vector3(strength), vibrato, randomness, fadeOut).SetTarget(t);
}

/// <summary>Operations on every tween of a target (any engine object: a transform, an image, a body…).</summary>
public static class TargetTweens
{
    /// <summary>Kills this object's tweens (completing them first if asked); returns how many.</summary>
    public static int KillTweens(this EngineObject target, bool complete = false) => Tweens.Kill(target, complete);

    /// <summary>
    /// Tween.Complete returns at once for a tween that loops for ever, as it has no end state; use
    /// KillTweens to stop one.
    /// </summary>
    public static int CompleteTweens(this EngineObject target) => Tweens.Complete(target);

    /// <summary>Back to the start values; the rewound tweens are released (see <see cref="Tweens.Rewind"/>).</summary>
    public static int RewindTweens(this EngineObject target) => Tweens.Rewind(target);

    /// <summary>
    /// While paused, Tween.Advance returns before it counts anything, so both the position and a
    /// half-spent delay are kept.
    /// </summary>
    public static int PauseTweens(this EngineObject target) => Tweens.Pause(target);
    /// <summary>
    /// Resumes paused tweens; Tween.PlayCore ignores one that has completed, which needs
    /// RestartTweens instead.
    /// </summary>
    public static int PlayTweens(this EngineObject target) => Tweens.Play(target);
    /// <summary>
    /// Tween.Restart goes back to the start values captured on the first run, not to where the
    /// target is now.
    /// </summary>
    public static int RestartTweens(this EngineObject target) => Tweens.Restart(target);
}
