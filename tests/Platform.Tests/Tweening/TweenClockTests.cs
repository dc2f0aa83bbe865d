/*
 * Checks which clock moves a tween and in which frame its values change. Tweens can advance once
 * per frame or once per 0.02 s physics step, and on scaled or real time, so the tests tick with
 * chosen frame lengths and compare positions with hand-computed ones. Most use a linear ease over
 * simple distances, which makes the position a direct reading of the time the tween has counted.
 * Later tests cover tweens started from coroutines and callbacks, and the reported times.
 */
using System.Numerics;

namespace SoleStreet.Platform.Tests.Tweening;

public class TweenClockTests
{
    [Fact]
    public void Move_follows_its_ease_and_lands_exactly_on_the_end()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        // These decimals have no exact binary form, so the exact comparison at the end fails
        // unless the end value itself is written.
        var end = new Vector3(10.1f, -3.3f, 0.7f);
        go.transform.TweenMove(end, 1f).SetEase(Ease.Linear);

        f.Tick(0.1f, 5);
        Assert.Equal(5.05, go.transform.position.X, 1e-4);

        f.Tick(0.1f, 6);
        Assert.Equal(end, go.transform.position);
    }

    [Fact]
    public void The_default_ease_is_out_quad()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        go.transform.TweenMoveX(10f, 1f);
        f.Tick(0.1f, 5);
        // Out-quad at half time is 0.75, so 7.5 of 10 units; a linear ease would give 5.
        Assert.Equal(7.5, go.transform.position.X, 1e-4);
    }

    [Fact]
    public void Delay_holds_the_value_and_the_start_is_read_when_the_tween_begins()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        int starts = 0;
        go.transform.TweenMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++);

        f.Tick(0.1f, 2);
        Assert.Equal(0f, go.transform.position.X);
        Assert.Equal(0, starts);

        // Moved during the delay: the tween starts from here, not from where it was created.
        go.transform.position = new Vector3(4f, 0, 0);
        f.Tick(0.1f, 3);
        // The delay has just run out, so the tween has begun and read 4 as its start without
        // having moved yet.
        Assert.Equal(4.0, go.transform.position.X, 1e-4);
        Assert.Equal(1, starts);

        f.Tick(0.1f, 5);
        // Half way from 4 to 10 is 7. A start read at creation would give 5.
        Assert.Equal(7.0, go.transform.position.X, 1e-4);
        f.Tick(0.1f, 10);
        Assert.Equal(10f, go.transform.position.X);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void Physics_clock_tweens_move_only_on_physics_steps()
    {
        var f = new TweenFixture();
        var onSteps = TweenFixture.Obj("fixed");
        var onFrames = TweenFixture.Obj("normal");
        // A length of 0.1 s makes five physics steps of 2 units each.
        onSteps.transform.TweenMoveX(10f, 0.1f).SetEase(Ease.Linear).SetUpdate(UpdateType.Fixed);
        onFrames.transform.TweenMoveX(10f, 0.1f).SetEase(Ease.Linear);

        f.Tick(0.01f); // half a step: no physics step ran yet
        Assert.Equal(0f, onSteps.transform.position.X);
        Assert.Equal(1.0, onFrames.transform.position.X, 1e-4);

        f.Tick(0.01f); // the first 0.02 s step
        Assert.Equal(2.0, onSteps.transform.position.X, 1e-4);

        // The clock now stands at 0.03 s: the extra 0.01 s waits for the next step and must not
        // show in the position.
        f.Tick(0.01f);
        Assert.Equal(2.0, onSteps.transform.position.X, 1e-4);

        f.Tick(0.01f, 7); // 0.1 s in all: five steps
        Assert.Equal(10f, onSteps.transform.position.X);
    }

    [Fact]
    public void Fifty_steps_of_twenty_milliseconds_finish_a_one_second_tween_on_the_fiftieth()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        var t = go.transform.TweenMoveX(1f, 1f).SetUpdate(UpdateType.Fixed);
        // 49 steps make 0.98 s. The fiftieth must finish the tween even though 0.02 is not exact
        // in binary and the sum could fall slightly short.
        f.Tick(0.02f, 49);
        Assert.False(t.IsComplete());
        f.Tick(0.02f);
        Assert.True(t.IsComplete());
    }

    [Fact]
    public void Time_scale_zero_stops_normal_tweens_but_not_unscaled_ones()
    {
        var f = new TweenFixture();
        var scaled = TweenFixture.Obj("scaled");
        var unscaled = TweenFixture.Obj("unscaled");
        var physics = TweenFixture.Obj("physics");
        scaled.transform.TweenMoveX(10f, 1f).SetEase(Ease.Linear);
        // The bool overload selects real time; the physics tween below keeps scaled time.
        unscaled.transform.TweenMoveX(10f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        physics.transform.TweenMoveX(10f, 1f).SetEase(Ease.Linear).SetUpdate(UpdateType.Fixed);

        f.Engine.Time.timeScale = 0f;
        f.Tick(0.1f, 5);
        Assert.Equal(0f, scaled.transform.position.X);
        // With a time scale of 0 the physics tween must stand still as well.
        Assert.Equal(0f, physics.transform.position.X);
        Assert.Equal(5.0, unscaled.transform.position.X, 1e-4);

        f.Engine.Time.timeScale = 0.5f;
        f.Tick(0.1f, 2);
        // 0.2 s real is 0.1 s scaled, hence 1 unit, while the unscaled tween adds 0.2 s to its
        // earlier 0.5 s and reaches 7.
        Assert.Equal(1.0, scaled.transform.position.X, 1e-4);
        Assert.Equal(7.0, unscaled.transform.position.X, 1e-4);
    }

    [Fact]
    public void Unscaled_physics_tweens_run_on_real_time_under_slow_motion()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        go.transform.TweenMoveX(10f, 1f).SetEase(Ease.Linear).SetUpdate(UpdateType.Fixed, true);
        f.Engine.Time.timeScale = 0.5f;
        f.Tick(0.04f, 10); // 0.4 s real, 0.2 s scaled: ten physics steps
        // Each step covers 0.02 s scaled but 0.04 s real. Ten steps counted in real time give 0.4
        // s and 4 units; scaled time would give 2.
        Assert.Equal(4.0, go.transform.position.X, 1e-3);
    }

    [Fact]
    public void Changing_the_clock_after_creation_moves_the_tween_to_the_other_pass()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        var t = go.transform.TweenMoveX(10f, 1f).SetEase(Ease.Linear);
        f.Tick(0.02f);
        Assert.Equal(0.2, go.transform.position.X, 1e-4);

        t.SetUpdate(UpdateType.Fixed);
        f.Tick(0.02f); // handed over to the physics pass
        // Measured instead of computed, so the test does not fix whether the hand-over frame
        // itself moves the tween.
        float before = go.transform.position.X;
        f.Tick(0.01f); // no step in this frame
        Assert.Equal(before, go.transform.position.X);
        f.Tick(0.01f); // one step
        Assert.Equal(before + 0.2, go.transform.position.X, 1e-4);
    }

    /// <summary>
    /// Starts a tween and waits exactly as long as it lasts, then records whether the tween was
    /// finished at the moment the wait ended.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public bool sawComplete;
        public bool resumed;
        public Tween? tween;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator<Wait> Run()
        {
            tween = transform.TweenMoveX(5f, 0.5f);
            yield return Wait.Seconds(0.5f);
            // Read once, straight after the wait: a tween running one frame late would still be
            // incomplete here.
            sawComplete = tween.IsComplete();
            resumed = true;
        }
    }

    [Fact]
    public void A_tween_started_in_the_frame_advances_in_that_frame_so_a_wait_of_its_length_sees_it_done()
    {
        var f = new TweenFixture();
        var w = TweenFixture.Obj().AddComponent<Waiter>();
        // The limit of 40 frames, 0.8 s, ends the loop if the coroutine never resumes, so the test
        // fails instead of hanging.
        for (int i = 0; i < 40 && !w.resumed; i++) f.Tick(0.02f);
        Assert.True(w.resumed);
        Assert.True(w.sawComplete);
    }

    [Fact]
    public void A_tween_created_by_a_callback_during_the_pass_starts_on_the_next_pass()
    {
        var f = new TweenFixture();
        var a = TweenFixture.Obj("a");
        var b = TweenFixture.Obj("b");
        a.transform.TweenMoveX(1f, 0.1f).OnComplete(() => b.transform.TweenMoveX(10f, 1f).SetEase(Ease.Linear));

        f.Tick(0.1f);
        Assert.Equal(1f, a.transform.position.X);
        // The callback created this tween while the pass was running, so it must not get a share
        // of the same 0.1 s.
        Assert.Equal(0f, b.transform.position.X);
        f.Tick(0.1f);
        Assert.Equal(1.0, b.transform.position.X, 1e-4);
    }

    [Fact]
    public void Elapsed_and_duration_report_loops_but_not_the_delay()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        var t = go.transform.TweenMoveX(1f, 0.5f).SetLoops(3).SetDelay(1f);
        // Three loops of 0.5 s, without the 1 s delay; passing false asks for a single loop.
        Assert.Equal(1.5f, t.Duration());
        Assert.Equal(0.5f, t.Duration(false));
        f.Tick(0.1f, 10);
        // Ten frames use up the delay only, so no time has been counted yet.
        Assert.Equal(0.0, t.Elapsed(), 1e-4);
        f.Tick(0.1f, 7);
        // 0.7 s after the delay is one finished loop of 0.5 s plus 0.2 s of the second, and the
        // false overload reports just that 0.2 s.
        Assert.Equal(0.7, t.Elapsed(), 1e-4);
        Assert.Equal(0.2, t.Elapsed(false), 1e-4);
        Assert.Equal(1, t.CompletedLoops());
        // A loop count of -1 means endless, so the total length is infinite.
        Assert.Equal(float.PositiveInfinity, go.transform.TweenMoveY(1f, 1f).SetLoops(-1).Duration());
    }
}
