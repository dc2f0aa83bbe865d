/*
 * Plays sequences on a simulated clock and checks where their tweens stand at chosen moments. Each
 * test builds a TweenFixture before creating any tween, assembles a sequence and advances it with
 * Tick, given a frame length and an optional number of frames. Many tests tick one frame more than
 * the arithmetic needs, so that rounding in the summed 0.1 s steps can't leave a tween just short
 * of its end.
 */
using System.Numerics;

namespace SoleStreet.Platform.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Appended_tweens_run_one_after_the_other_each_starting_where_the_last_ended()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        Tweens.Sequence()
            .Append(go.transform.TweenMoveX(5f, 1f).SetEase(Ease.Linear))
            .Append(go.transform.TweenMoveX(10f, 1f).SetEase(Ease.Linear));

        f.Tick(0.1f, 5);
        Assert.Equal(2.5, go.transform.position.X, 1e-3);
        f.Tick(0.1f, 10);
        // At 1.5 s the second tween is half way from 5 to 10. Had it read its start when it was
        // created, at 0, it would stand at 5.
        Assert.Equal(7.5, go.transform.position.X, 1e-3);
        f.Tick(0.1f, 6);
        Assert.Equal(10f, go.transform.position.X);
    }

    [Fact]
    public void Join_runs_alongside_and_intervals_and_callbacks_fall_in_between()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        var calls = new List<float>();
        var s = Tweens.Sequence()
            .AppendCallback(() => calls.Add(Time.time))
            .Append(go.transform.TweenMoveX(1f, 0.5f))
            .Join(go.transform.TweenScale(2f, 0.5f))
            .AppendInterval(0.3f)
            .AppendCallback(() => calls.Add(Time.time))
            .Insert(0.2f, go.transform.TweenMoveZ(4f, 0.1f));
        // The joined scale shares the move's 0.5 s and the interval adds 0.3 s. The inserted move
        // ends at 0.2 + 0.1 = 0.3 s, so it does not lengthen the whole.
        Assert.Equal(0.8f, s.Duration(), 4);

        f.Tick(0.1f, 3);
        // At 0.3 s the inserted move is done while the joined pair is still running.
        Assert.Equal(4f, go.transform.position.Z);
        Assert.True(go.transform.localScale.X > 1f);
        f.Tick(0.1f, 3);
        Assert.Equal(new Vector3(1f, 0, 4f), go.transform.position);
        Assert.Equal(new Vector3(2f), go.transform.localScale);
        // At 0.6 s the sequence is inside its interval, so only the opening callback has run.
        Assert.Single(calls);
        f.Tick(0.1f, 3);
        Assert.Equal(2, calls.Count);
        // The second callback is due when the interval ends, at 0.5 + 0.3 s, and the recorded time
        // shows that it ran in that frame and not in the last one.
        Assert.Equal(0.8, calls[1], 1e-4);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void Nested_tween_delays_become_offsets_on_the_timeline()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        var s = Tweens.Sequence().Append(go.transform.TweenMoveX(1f, 0.2f).SetDelay(0.3f));
        // The delay counts towards the length: 0.3 + 0.2 s.
        Assert.Equal(0.5f, s.Duration(), 4);
        f.Tick(0.1f, 3);
        // At 0.3 s the offset has only just passed, so the move is still at its start.
        Assert.Equal(0f, go.transform.position.X);
        f.Tick(0.1f, 2);
        Assert.Equal(1f, go.transform.position.X);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_tweens_and_completing_it_lands_them_all()
    {
        var f = new TweenFixture();
        var a = TweenFixture.Obj("a");
        var b = TweenFixture.Obj("b");
        var moveA = a.transform.TweenMoveX(1f, 1f);
        var killed = Tweens.Sequence().Append(moveA);
        f.Tick(0.1f, 2);
        killed.Kill();
        // Remembers the position at the kill, so the test does not depend on the default ease.
        float frozen = a.transform.position.X;
        f.Tick(0.1f, 3);
        Assert.Equal(frozen, a.transform.position.X);
        Assert.False(moveA.IsActive());

        int called = 0, completes = 0;
        var done = Tweens.Sequence()
            .Append(b.transform.TweenMoveX(3f, 1f))
            .AppendCallback(() => called++)
            .Append(b.transform.TweenScale(5f, 1f))
            .OnComplete(() => completes++);
        f.Tick(0.1f);
        // Only 0.1 s has been played, so Complete has to land a running tween, fire a callback not
        // yet reached and land a tween that has not begun.
        done.Complete();
        Assert.Equal(new Vector3(3f, 0, 0), b.transform.position);
        Assert.Equal(new Vector3(5f), b.transform.localScale);
        Assert.Equal(1, called);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Rewinding_a_sequence_puts_its_tweens_back_newest_first()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        var s = Tweens.Sequence()
            .Append(go.transform.TweenMoveX(5f, 0.5f))
            .Append(go.transform.TweenMoveX(10f, 0.5f));
        // At 0.8 s the first tween is finished and the second, which started from 5, is under way.
        f.Tick(0.1f, 8);
        s.Rewind();
        // Undoing the second tween restores 5 and undoing the first then restores 0. In the
        // opposite order the object would be left at 5.
        Assert.Equal(0f, go.transform.position.X);
        Assert.True(s.IsActive());
        s.Play();
        f.Tick(0.1f, 11);
        Assert.Equal(10f, go.transform.position.X);
    }

    [Fact]
    public void Restart_loops_replay_the_timeline_and_its_callbacks()
    {
        var f = new TweenFixture();
        var ball = TweenFixture.Obj();
        int serves = 0;
        Tweens.Sequence()
            .AppendCallback(() => serves++)
            .Append(ball.transform.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(3);
        f.Tick(0.1f, 7);
        // 0.7 s is one full round of 0.5 s plus 0.2 s, so the callback has run twice and the ball
        // is at 0.2 / 0.5 = 0.4.
        Assert.Equal(2, serves);
        Assert.Equal(0.4, ball.transform.position.X, 1e-3);
        f.Tick(0.1f, 10);
        // 1.7 s is past all three rounds, and the callback must not run a fourth time.
        Assert.Equal(3, serves);
        Assert.Equal(1f, ball.transform.position.X);
    }

    [Fact]
    public void A_sequence_with_a_target_is_killed_by_that_target()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        var s = Tweens.Sequence().Append(go.transform.TweenMoveX(1f, 1f)).SetTarget(go.transform);
        f.Tick(0.1f);
        // The count is 1 because the sequence itself carries the target; its nested move is not
        // counted separately.
        Assert.Equal(1, go.transform.KillTweens());
        Assert.False(s.IsActive());
    }

    [Fact]
    public void Nested_tweens_are_driven_only_through_their_sequence()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        var move = go.transform.TweenMoveX(1f, 1f);
        var s = Tweens.Sequence().Append(move);
        using (Log.Capture(out var lines))
        {
            // A nested tween refuses a direct kill and logs a warning, because the sequence owns
            // its timing. It stays active and still reaches its end below.
            move.Kill();
            Assert.Contains(lines, l => l.Level == LogLevel.Warning);
        }
        Assert.True(move.IsActive());
        Assert.Equal(0, go.transform.KillTweens()); // by target finds top-level tweens only
        f.Tick(0.1f, 11);
        Assert.Equal(1f, go.transform.position.X);
        Assert.False(s.IsActive());
        Assert.False(move.IsActive());
    }

    [Fact]
    public void Bad_additions_are_refused_with_a_message()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        var started = go.transform.TweenMoveX(1f, 1f);
        // One frame is enough to start the tween, which makes it unfit for adding to a sequence.
        f.Tick(0.1f);
        var s = Tweens.Sequence();
        using (Log.Capture(out var lines))
        {
            // Three refusals: null, a tween already running, and the sequence itself. A refused
            // Append still returns the sequence, so the chain goes on.
            s.Append(null!).Append(started).Append(s);
            var forever = go.transform.TweenScale(2f, 0.5f).SetLoops(-1);
            s.Append(forever);
            Assert.Equal(4, lines.Count(l => l.Level == LogLevel.Warning));
            // The endless tween draws the fourth warning but is added all the same, counted as a
            // single round of 0.5 s so that the sequence has a finite length.
            Assert.Equal(1, s.Count);
            Assert.Equal(0.5f, s.Duration());
        }
        // Being refused must not stop a tween that was already running on its own.
        Assert.True(started.IsActive());
    }

    [Fact]
    public void A_failing_callback_kills_the_sequence_but_not_the_game()
    {
        // With throwOnError off, the exception must be contained by the engine and counted, not
        // passed out of Tick.
        var f = new TweenFixture(throwOnError: false);
        var go = TweenFixture.Obj();
        var s = Tweens.Sequence()
            .AppendInterval(0.1f)
            .AppendCallback(() => throw new InvalidOperationException("sequence boom"))
            .Append(go.transform.TweenMoveX(1f, 1f));
        using (Log.Capture(out _))
        {
            f.Tick(0.1f, 3);
        }
        Assert.False(s.IsActive());
        // A count of 1 after three frames shows that the failed callback is not tried again.
        Assert.Equal(1, f.Engine.CallbackErrorCount);
    }
}
