/*
 * These tests cover how tweens are tied to a target object: killing and rewinding by target or id,
 * what happens when the target is destroyed, and how bad input or throwing callbacks are
 * contained. Each test builds its own TweenFixture first, then creates objects and tweens, which
 * are not handed an engine explicitly. Time moves only through Tick, so a tween's progress at each
 * assertion can be worked out from the frames ticked. The fixture's throwOnError flag decides
 * whether a callback exception is logged or leaves Tick.
 */
using System.Numerics;

namespace SoleStreet.Platform.Tests.Tweening;

public class TweenTargetTests
{
    [Fact]
    public void KillTweens_kills_every_tween_of_that_transform_and_no_other()
    {
        var f = new TweenFixture();
        var a = TweenFixture.Obj("a");
        var b = TweenFixture.Obj("b");
        var a1 = a.transform.TweenMoveX(10f, 1f);
        // With a 0.5 s delay and only 0.1 s ticked, this tween is still waiting when killed, so
        // the count of 2 includes tweens that have not started moving.
        var a2 = a.transform.TweenScale(2f, 1f).SetDelay(0.5f);
        var b1 = b.transform.TweenMoveX(10f, 1f);
        f.Tick(0.1f);

        Assert.Equal(2, a.transform.KillTweens());
        f.Tick(0.1f);

        Assert.False(a1.IsActive());
        Assert.False(a2.IsActive());
        Assert.True(b1.IsActive());
        Assert.False(Tweens.IsTweening(a.transform));
        Assert.True(Tweens.IsTweening(b.transform));
    }

    [Fact]
    public void Tweens_made_this_frame_are_found_by_target_before_they_first_run()
    {
        var f = new TweenFixture();
        var a = TweenFixture.Obj();
        var t = a.transform.TweenMoveX(10f, 1f);
        // No tick has run yet, so the kill must find a tween that has only just been created.
        Assert.Equal(1, a.transform.KillTweens());
        f.Tick(0.1f);
        Assert.False(t.IsActive());
        // The kill does not complete the tween, so the following tick must leave x where it began.
        Assert.Equal(0f, a.transform.position.X);
    }

    [Fact]
    public void KillTweens_with_complete_lands_every_tween_on_its_end()
    {
        var f = new TweenFixture();
        var a = TweenFixture.Obj();
        int completes = 0;
        a.transform.TweenMoveX(10f, 1f).OnComplete(() => completes++);
        a.transform.TweenScale(3f, 1f).OnComplete(() => completes++);
        f.Tick(0.1f);
        // Passing true jumps to the end values: only 0.1 of 1 s has passed, yet x is 10, the scale
        // is 3 and both callbacks have run when the call returns, with no further tick.
        a.transform.KillTweens(true);
        Assert.Equal(10f, a.transform.position.X);
        Assert.Equal(new Vector3(3f), a.transform.localScale);
        Assert.Equal(2, completes);
    }

    [Fact]
    public void Kill_by_id_and_kill_all()
    {
        var f = new TweenFixture();
        var a = TweenFixture.Obj();
        var byId = TweenValues.Float(0f, 1f, 1f, _ => { }).SetId("count-up");
        var other = a.transform.TweenMoveX(1f, 1f);
        Assert.Equal(1, Tweens.Kill("count-up"));
        Assert.False(byId.IsActive());
        Assert.True(other.IsActive());
        // The tween killed by id no longer counts, so one is left for KillAll.
        Assert.Equal(1, Tweens.KillAll());
        Assert.Equal(0, Tweens.TotalActiveTweens());
    }

    [Fact]
    public void A_destroyed_target_kills_its_tweens_silently()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        int completes = 0, kills = 0;
        var running = go.transform.TweenMoveX(10f, 1f).OnComplete(() => completes++).OnKill(() => kills++);
        // A paused tween does not advance, so this checks that cleanup also reaches tweens that
        // are standing still.
        var paused = go.transform.TweenScale(2f, 1f).Pause();
        f.Tick(0.1f);

        using (Log.Capture(out var lines))
        {
            EngineObject.Destroy(go);
            f.Tick(0.1f); // destroyed at the end of this frame
            f.Tick(0.1f);
            Assert.DoesNotContain(lines, l => l.Level != LogLevel.Info);
        }

        Assert.False(running.IsActive());
        Assert.False(paused.IsActive());
        // Losing the target is not completion: OnComplete stays unrun, while OnKill still runs
        // exactly once.
        Assert.Equal(0, completes);
        Assert.Equal(1, kills);
        Assert.Equal(0, f.Engine.CallbackErrorCount);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    private sealed class Fader : Behaviour
    {
        public float alpha;
    }

    [Fact]
    public void Any_engine_object_can_be_the_target_so_other_systems_add_their_own_shortcuts()
    {
        var f = new TweenFixture();
        var fader = TweenFixture.Obj().AddComponent<Fader>();
        // The getter and setter are plain lambdas, so SetTarget is what links the tween to fader
        // for the IsTweening lookup and for its end when fader is destroyed.
        var t = Tween.To(() => fader.alpha, a => fader.alpha = a, 1f, 1f).SetTarget(fader);
        f.Tick(0.1f);
        Assert.True(fader.alpha > 0f);
        Assert.True(Tweens.IsTweening(fader));

        EngineObject.Destroy(fader);
        f.Tick(0.1f, 2);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void A_failing_setter_is_logged_and_kills_only_its_tween()
    {
        // With throwing off, the exception is logged and counted and Tick carries on, so the
        // effect on the other tween can be seen.
        var f = new TweenFixture(throwOnError: false);
        var go = TweenFixture.Obj();
        float value = 0f;
        var bad = Tween.To(() => value, v => throw new InvalidOperationException("boom"), 1f, 1f);
        var good = go.transform.TweenMoveX(10f, 1f).SetEase(Ease.Linear);

        using (Log.Capture(out var lines))
        {
            // Three frames but a single error line: the tween must be dead after its first throw,
            // or it would log again every frame.
            f.Tick(0.1f, 3);
            Assert.Single(lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom", StringComparison.Ordinal));
        }
        Assert.False(bad.IsActive());
        // Linear ease over 1 s: 3 frames of 0.1 s give 0.3 of the way to 10, which is 3. The
        // tolerance absorbs float rounding.
        Assert.Equal(3.0, go.transform.position.X, 1e-4);
        Assert.True(good.IsActive());
        Assert.Equal(1, f.Engine.CallbackErrorCount);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_kills_the_tween()
    {
        var f = new TweenFixture(throwOnError: false);
        var go = TweenFixture.Obj();
        int kills = 0;
        var t = go.transform.TweenMoveX(10f, 1f).OnUpdate(() => throw new InvalidOperationException("bad callback")).OnKill(() => kills++);
        using (Log.Capture(out var lines))
        {
            f.Tick(0.1f, 2);
            Assert.Single(lines, l => l.Level == LogLevel.Error);
        }
        Assert.False(t.IsActive());
        Assert.Equal(1, kills);
    }

    [Fact]
    public void With_errors_set_to_throw_a_failing_tween_fails_the_frame()
    {
        var f = new TweenFixture(throwOnError: true);
        float value = 0f;
        var bad = Tween.To(() => value, v => throw new InvalidOperationException("boom"), 1f, 1f);
        // The exception leaves Tick, but the failed tween must be dead by then; otherwise the next
        // tick would throw again and fail the test.
        Assert.Throws<InvalidOperationException>(() => f.Tick(0.1f));
        Assert.False(bad.IsActive());
        f.Tick(0.1f); // the manager is still in order afterwards
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void Missing_getter_or_setter_gives_a_message_and_a_dead_tween_that_still_chains()
    {
        var f = new TweenFixture();
        using (Log.Capture(out var lines))
        {
            // The chained calls need a non-null return value even though the tween is dead. The
            // typed lambda parameter lets the compiler infer float, which the null getter cannot
            // supply.
            var t = Tween.To(null!, (float _) => { }, 1f, 1f).SetEase(Ease.InQuad).SetDelay(1f).OnComplete(() => { });
            f.Tick(0.1f);
            Assert.False(t.IsActive());
            Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message.Contains("getter", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_negative_duration_is_reported_and_treated_as_zero()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        using (Log.Capture(out var lines))
        {
            // The warning is raised by the call itself, before any tick. As a zero-length tween it
            // then reaches x = 4 in the first frame.
            go.transform.TweenMoveX(4f, -1f);
            Assert.Contains(lines, l => l.Level == LogLevel.Warning);
        }
        f.Tick(0.1f);
        Assert.Equal(4f, go.transform.position.X);
    }

    [Fact]
    public void Target_rewind_restores_the_oldest_start_and_does_not_pile_up_paused_tweens()
    {
        var f = new TweenFixture();
        var label = TweenFixture.Obj("label");
        // The final comparison with this scale is exact, so even a tiny drift per rewind would
        // show after 200 rounds.
        var start = new Vector3(0.37f, 1.1f, 3.3f);
        label.transform.localScale = start;

        // Every pick-up rewinds the label and punches it again, often before the last punch ends.
        for (int i = 0; i < 200; i++)
        {
            // Rewinding comes before the new punch so that each punch starts from the true scale.
            // A punch lasts 0.1 s and a round only 0.02 s, so about five would overlap if rewound
            // tweens stayed alive.
            label.transform.RewindTweens();
            label.transform.TweenPunchScale(new Vector3(0.01f), 0.1f, 10, 1f);
            f.Tick(0.02f);
            Assert.True(f.Tweens.ActiveCount <= 1, $"{f.Tweens.ActiveCount} tweens alive after {i + 1} pick-ups");
        }
        // 10 frames of 0.02 s make 0.2 s, enough for the last 0.1 s punch to end and be removed.
        f.Tick(0.02f, 10);
        Assert.Equal(start, label.transform.localScale);
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void Target_rewind_with_overlapping_tweens_goes_back_to_the_first_start()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        go.transform.TweenScale(2f, 1f);
        f.Tick(0.1f, 5);
        go.transform.TweenScale(3f, 1f); // starts from wherever the first one is
        f.Tick(0.1f, 2);
        // After 0.5 s the scale had left 1, and the second tween began from that value. Undoing
        // only the newest tween, or undoing the oldest first, would end on that in-between scale.
        go.transform.RewindTweens();
        Assert.Equal(Vector3.One, go.transform.localScale);
    }

    [Fact]
    public void Target_rewind_keeps_a_tween_that_was_kept_alive_on_purpose()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        // Turning auto-kill off is what lets this tween survive the rewind. It ends up paused at
        // its start, and PlayTweens can run it again.
        var kept = go.transform.TweenMoveX(5f, 1f).SetAutoKill(false);
        f.Tick(0.1f, 3);
        go.transform.RewindTweens();
        Assert.True(kept.IsActive());
        Assert.False(kept.IsPlaying());
        Assert.Equal(0f, go.transform.position.X);
        go.transform.PlayTweens();
        f.Tick(0.1f);
        Assert.True(go.transform.position.X > 0f);
    }
}
