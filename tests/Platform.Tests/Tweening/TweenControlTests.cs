/*
 * Drives tweens through a fixture whose Tick(step, count) advances simulated time, so that
 * positions can be worked out by hand. TweenControlTests covers the controls on a tween, counting
 * callbacks in Counts, and coroutines that wait for a tween's end. TweenReviveTests covers dead
 * tweens put to use again, through Revive or a list of spares, and compares them sample by sample
 * with a fresh one. The fixture is made before the objects and tweens it is to run, because Obj is
 * static and is not told which world to use.
 */
using System.Numerics;

namespace SoleStreet.Platform.Tests.Tweening;

public class TweenControlTests
{
    /// <summary>
    /// Plain counters, so that a callback fired twice can be told from one fired once.
    /// </summary>
    private sealed class Counts
    {
        public int Start, Update, Complete, Kill, Step;
    }

    /// <summary>
    /// With linear ease and the default arguments, an object starting at 0 gains 1 unit per 0.1
    /// second tick, so the positions expected below are simply counts of ticks.
    /// </summary>
    private static Tweener Move(GameObject go, Counts c, float to = 10f, float duration = 1f) =>
        go.transform.TweenMoveX(to, duration).SetEase(Ease.Linear)
            .OnStart(() => c.Start++).OnUpdate(() => c.Update++).OnComplete(() => c.Complete++)
            .OnKill(() => c.Kill++).OnStepComplete(() => c.Step++);

    [Fact]
    public void Complete_jumps_to_the_end_and_fires_OnComplete_once()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        var c = new Counts();
        var t = Move(go, c);
        f.Tick(0.1f, 3);

        t.Complete();
        // The tween is already over when this second call comes; neither it nor the later ticks
        // may fire a callback again.
        t.Complete();
        f.Tick(0.1f, 3);

        Assert.Equal(10f, go.transform.position.X);
        Assert.Equal(1, c.Complete);
        Assert.Equal(1, c.Kill);
        // Completion also kills the tween here, because auto-kill was not turned off. IsComplete
        // stays true even though the tween is no longer active.
        Assert.True(t.IsComplete());
        Assert.False(t.IsActive());
    }

    [Fact]
    public void Complete_during_the_delay_reads_the_start_then_lands_on_the_end()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        var c = new Counts();
        var t = go.transform.TweenMoveX(5f, 1f).SetRelative().SetDelay(2f).OnComplete(() => c.Complete++);
        // The object moves to 1 after the tween was made but before its delay is over. Reading the
        // start at Complete gives 1 + 5 = 6; a start read at creation would give 5.
        go.transform.position = new Vector3(1f, 0, 0);
        t.Complete();
        Assert.Equal(6f, go.transform.position.X);
        Assert.Equal(1, c.Complete);
    }

    [Fact]
    public void Kill_freezes_the_value_and_fires_only_OnKill()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        var c = new Counts();
        var t = Move(go, c);
        f.Tick(0.1f, 4);

        t.Kill();
        t.Kill();
        float frozen = go.transform.position.X;
        // Four ticks brought the object to 4, and these ten would have carried a live tween to its
        // end.
        f.Tick(0.1f, 10);

        Assert.Equal(4.0, frozen, 1e-4);
        Assert.Equal(frozen, go.transform.position.X);
        Assert.Equal(0, c.Complete);
        Assert.Equal(1, c.Kill);
        Assert.False(t.IsActive());
        Assert.False(t.IsComplete());
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_with_complete_lands_on_the_end_first()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        var c = new Counts();
        var t = Move(go, c);
        f.Tick(0.1f, 2);

        // Two ticks have reached 2. Passing true makes the value jump to 10 and OnComplete fire
        // before the tween dies, unlike the plain Kill above.
        t.Kill(true);

        Assert.Equal(10f, go.transform.position.X);
        Assert.Equal(1, c.Complete);
        Assert.Equal(1, c.Kill);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void Rewind_goes_back_to_the_start_pauses_and_Play_resumes_from_there()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj("go", new Vector3(2f, 0, 0));
        var c = new Counts();
        var t = Move(go, c);
        f.Tick(0.1f, 5);

        t.Rewind();
        Assert.Equal(2f, go.transform.position.X);
        // A rewound tween is paused, not dead: it stays active, but ticks do not move it until
        // Play.
        Assert.True(t.IsActive());
        Assert.False(t.IsPlaying());

        f.Tick(0.1f, 5);
        Assert.Equal(2f, go.transform.position.X);

        t.Play();
        f.Tick(0.1f, 5);
        // The way from 2 to 10 is 8 units a second, so five ticks give 2 + 4 = 6. Had Play kept
        // the time elapsed before the rewind, the object would be at 10 by now.
        Assert.Equal(6.0, go.transform.position.X, 1e-4);
        Assert.Equal(0, c.Complete);
    }

    [Fact]
    public void Restart_replays_from_the_captured_start_without_a_second_OnStart()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        var c = new Counts();
        var t = Move(go, c);
        f.Tick(0.1f, 5);

        // Someone else moved the object; the replay still begins from the start read first.
        go.transform.position = new Vector3(100f, 0, 0);
        t.Restart();
        Assert.Equal(0f, go.transform.position.X);

        f.Tick(0.1f, 5);
        Assert.Equal(5.0, go.transform.position.X, 1e-4);
        f.Tick(0.1f, 5);
        Assert.Equal(10f, go.transform.position.X);
        // OnStart belongs to the tween and not to a run, so the restart adds none. OnComplete is
        // also at 1, because the first run was broken off halfway.
        Assert.Equal(1, c.Start);
        Assert.Equal(1, c.Complete);
    }

    [Fact]
    public void A_tween_kept_alive_can_be_restarted_after_completing()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        var c = new Counts();
        // Without auto-kill a finished tween stays active, complete but not playing, and that is
        // what lets Restart run it again. Completions then count per run, hence 2 below, and
        // OnKill does not fire.
        var t = Move(go, c, duration: 0.2f).SetAutoKill(false);
        f.Tick(0.1f, 3);
        Assert.True(t.IsActive());
        Assert.True(t.IsComplete());
        Assert.False(t.IsPlaying());

        t.Restart();
        Assert.True(t.IsPlaying());
        f.Tick(0.1f, 3);
        Assert.Equal(2, c.Complete);
        Assert.Equal(0, c.Kill);
        Assert.Equal(10f, go.transform.position.X);
    }

    [Fact]
    public void Pause_and_Play_hold_and_resume()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        var t = go.transform.TweenMoveX(10f, 1f).SetEase(Ease.Linear);
        f.Tick(0.1f, 2);
        t.Pause();
        f.Tick(0.1f, 5);
        Assert.Equal(2.0, go.transform.position.X, 1e-4);
        Assert.False(t.IsPlaying());
        t.Play();
        f.Tick(0.1f, 2);
        // The five paused ticks must not count as elapsed time: 2 ticks before and 2 after give 4,
        // where counting them would give 9.
        Assert.Equal(4.0, go.transform.position.X, 1e-4);
    }

    [Fact]
    public void Completing_from_inside_its_own_update_callback_still_completes_once()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        int completes = 0;
        // Declared apart from its assignment because the callback refers to the variable in the
        // same expression that creates the tween.
        Tweener? t = null;
        t = go.transform.TweenMoveX(10f, 1f)
            .OnUpdate(() =>
            {
                // Complete is called here while the tween is in the middle of its own update.
                // Neither the rest of that update nor the remaining ticks may complete it a second
                // time.
                if (go.transform.position.X > 3f) t!.Complete();
            })
            .OnComplete(() => completes++);
        f.Tick(0.1f, 20);
        Assert.Equal(1, completes);
        Assert.Equal(10f, go.transform.position.X);
    }

    [Fact]
    public void Callbacks_come_in_order_start_update_complete_kill()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        var order = new List<string>();
        go.transform.TweenMoveX(1f, 0.2f)
            .OnStart(() => order.Add("start"))
            .OnUpdate(() => order.Add("update"))
            .OnStepComplete(() => order.Add("step"))
            .OnComplete(() => order.Add("complete"))
            .OnKill(() => order.Add("kill"));
        // Two ticks cover the 0.2 seconds, hence two updates, with the step, completion and kill
        // all in the second. The third tick adds nothing, as the tween is dead by then.
        f.Tick(0.1f, 3);
        Assert.Equal(["start", "update", "update", "step", "complete", "kill"], order);
    }

    /// <summary>
    /// Starts a tween from a coroutine, waits for its end and notes the time. A resumedAt of -1
    /// means the coroutine has not gone on yet.
    /// </summary>
    private sealed class Awaiter : Behaviour
    {
        public Tween? tween;
        public float resumedAt = -1f;

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator<Wait> Run()
        {
            tween = transform.TweenMoveX(1f, 0.3f);
            yield return tween.WaitForCompletion();
            resumedAt = Time.time;
        }
    }

    [Fact]
    public void WaitForCompletion_resumes_a_timed_sequence_after_the_tween_ends()
    {
        var f = new TweenFixture();
        var a = TweenFixture.Obj().AddComponent<Awaiter>();
        f.Tick(0.1f, 3);
        Assert.True(a.tween!.IsComplete());
        // The tween ends within the third tick but the coroutine goes on in the following one, so
        // the noted time is 4 × 0.1 = 0.4 and not 0.3.
        Assert.Equal(-1f, a.resumedAt);
        f.Tick(0.1f);
        Assert.Equal(0.4, a.resumedAt, 1e-4);
    }

    [Fact]
    public void WaitForCompletion_also_resumes_when_the_tween_is_killed()
    {
        var f = new TweenFixture();
        var a = TweenFixture.Obj().AddComponent<Awaiter>();
        f.Tick(0.1f);
        // Killed after one of its three ticks, the tween will never complete. A wait that looked
        // for completion alone would hold the coroutine for good.
        a.tween!.Kill();
        f.Tick(0.1f);
        Assert.True(a.resumedAt > 0f);
    }
}

/// <summary>
/// Holds the rule that a tween is used again only when it is dead, in its own world and outside the
/// tween pass, and that nothing of its former use shows afterwards.
/// </summary>
public class TweenReviveTests
{
    [Fact]
    public void A_revived_tween_plays_as_a_new_one_from_where_its_target_is_now_with_default_settings()
    {
        var f = new TweenFixture();
        var a = TweenFixture.Obj("a");
        var b = TweenFixture.Obj("b");
        int completes = 0;
        // Ease, delay, loops and a callback are all set, so that one carried over would show as a
        // difference from the fresh tween or as a second completion. The whole run takes 0.2 + 2 ×
        // 1 = 2.2 seconds, and 30 ticks cover 3.
        var old = a.transform.TweenMoveX(10f, 1f).SetEase(Ease.InQuad).SetDelay(0.2f).SetLoops(2, LoopType.Yoyo).OnComplete(() => completes++);
        f.Tick(0.1f, 30);
        Assert.False(old.IsActive());
        Assert.Equal(1, completes);

        a.transform.position = new Vector3(3, 0, 0);
        b.transform.position = new Vector3(3, 0, 0);
        // The goal of 10 and the duration of 1 second survive the revival, while the start is read
        // anew at 3. The fresh tween on b is given the same goal, duration and start to be
        // comparable.
        Assert.True(old.Revive());
        old.SetTarget(a.transform);
        var fresh = b.transform.TweenMoveX(10f, 1f);
        var samples = f.Sample(0.1f, 1.2f, () => (a.transform.position.X, b.transform.position.X));
        Assert.All(samples, s => Assert.Equal(s.Item2, s.Item1));
        Assert.Equal(10f, a.transform.position.X);
        Assert.Equal(1, completes);
        Assert.False(old.IsActive());
        Assert.Equal(0, f.Tweens.ActiveCount);
    }

    [Fact]
    public void Only_a_dead_tween_outside_the_tween_pass_revives()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        var live = go.transform.TweenMoveX(5f, 1f);
        Assert.False(live.Revive());

        var dead = go.transform.TweenMoveZ(5f, 1f);
        dead.Kill();
        // Stays null until the callback runs. Assert.False fails on null too, so a callback that
        // never fired cannot pass for a refusal.
        bool? fromCallback = null;
        // OnComplete runs inside the tween pass, where even a dead tween is refused. The same
        // tween revives further down, once Tick has returned.
        go.transform.TweenMoveY(1f, 0.1f).OnComplete(() => fromCallback = dead.Revive());
        f.Tick(0.1f, 2);
        Assert.False(fromCallback);
        Assert.False(dead.IsActive());
        Assert.True(dead.Revive());
        Assert.True(dead.IsActive());
        f.Tick(0.1f, 15);
        Assert.Equal(5f, go.transform.position.Z);
    }

    [Fact]
    public void A_move_kept_among_spares_is_used_again_only_once_dead_and_moves_its_new_transform_as_a_new_one()
    {
        var f = new TweenFixture();
        var spares = new List<Tweener>();
        var first = TweenFixture.Obj("first");
        var m1 = first.transform.TweenMove(new Vector3(1, 2, 3), 0.3f, spares);
        var second = TweenFixture.Obj("second", new Vector3(5, 0, 0));
        // The first move is still running, so the list has no dead one to offer and a second move
        // is made and added.
        var m2 = second.transform.TweenMove(Vector3.Zero, 0.3f, spares);
        Assert.NotSame(m1, m2);
        f.Tick(0.1f, 5);
        Assert.Equal(new Vector3(1, 2, 3), first.transform.position);

        var again = TweenFixture.Obj("again", new Vector3(-4, 0, 0));
        // Both 0.3 second moves have ended within the 0.5 seconds ticked, so one of them can be
        // taken. Target, goal, duration and update type differ from its first use.
        var reused = again.transform.TweenMove(new Vector3(0, 0, 8), 0.5f, spares).SetUpdate(UpdateType.Fixed);
        var fresh = TweenFixture.Obj("fresh", new Vector3(-4, 0, 0));
        // Made without the list, so this is certain to be a new tween to compare with.
        fresh.transform.TweenMove(new Vector3(0, 0, 8), 0.5f).SetUpdate(UpdateType.Fixed);
        Assert.Same(m1, reused);
        Assert.Same(again.transform, reused.Target);
        var samples = f.Sample(0.05f, 0.6f, () => (again.transform.position, fresh.transform.position));
        Assert.All(samples, s => Assert.Equal(s.Item2, s.Item1));
        Assert.Equal(new Vector3(1, 2, 3), first.transform.position);
        // Three moves were asked for with this list but the third reused the first, so it holds
        // two and did not grow.
        Assert.Equal(2, spares.Count);
    }

    [Fact]
    public void A_spare_move_of_another_world_is_not_used_again_in_this_one()
    {
        var spares = new List<Tweener>();
        var old = new TweenFixture();
        var m1 = TweenFixture.Obj("old").transform.TweenMove(Vector3.One, 0.2f, spares);
        old.Tick(0.1f, 5);
        Assert.False(m1.IsActive());

        // A new world on the same thread, as the next test or a restarted game gets.
        var f = new TweenFixture();
        var go = TweenFixture.Obj("icon", new Vector3(-4, 0, 0));
        // The old move is dead and in the list, so a check for deadness alone would pick it. It
        // belongs to the other world, and a move that this world does not tick would never bring
        // the icon to its goal.
        var move = go.transform.TweenMove(new Vector3(0, 0, 8), 0.3f, spares);
        Assert.NotSame(m1, move);
        f.Tick(0.1f, 5);
        Assert.Equal(new Vector3(0, 0, 8), go.transform.position);
    }
}
