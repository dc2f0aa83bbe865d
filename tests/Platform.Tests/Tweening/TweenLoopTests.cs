/*
 * Checks how SetLoops repeats a tween: the value each loop type gives over time, the callbacks per
 * loop, and the special cases of endless and zero-length loops. Each test makes a move along x,
 * plays whole frames through the fixture and then compares x, the counters or the tween's state.
 */
namespace SoleStreet.Platform.Tests.Tweening;

public class TweenLoopTests
{
    /// <summary>
    /// At 1.25 s Restart is a quarter into its second loop, at 2.5, while Yoyo is on its way back,
    /// at 7.5. Incremental adds 10 per loop, so 1.5 s gives 15.
    /// </summary>
    [Theory]
    // loop type, loops, seconds played (1 s per loop, linear 0 → 10), expected x
    [InlineData(LoopType.Restart, 3, 1.25f, 2.5f)]
    [InlineData(LoopType.Restart, 3, 5f, 10f)]
    [InlineData(LoopType.Yoyo, 2, 0.5f, 5f)]
    [InlineData(LoopType.Yoyo, 2, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2, 3f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 5f, 10f)]
    [InlineData(LoopType.Incremental, 2, 1.5f, 15f)]
    [InlineData(LoopType.Incremental, 3, 5f, 30f)]
    [InlineData(LoopType.Yoyo, -1, 10.25f, 2.5f)]
    [InlineData(LoopType.Yoyo, -1, 11.25f, 7.5f)]
    public void Loops_play_as_their_type_says(LoopType type, int loops, float seconds, float expected)
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        go.transform.TweenMoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        // Rounded, since a float quotient just below a whole number would lose a frame in the
        // cast.
        f.Tick(0.05f, (int)MathF.Round(seconds / 0.05f));
        Assert.Equal(expected, go.transform.position.X, 1e-3);
    }

    [Fact]
    public void Yoyo_mirrors_the_ease_on_the_way_back()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        // OutQuad at 0.75 gives 9.375; easing the way back afresh would give 5.625.
        go.transform.TweenMoveX(10f, 1f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
        f.Tick(0.05f, 25);
        // A quarter into the way back is the forward curve at three quarters.
        Assert.Equal(10.0 * Easing.Evaluate(Ease.OutQuad, 0.75f), go.transform.position.X, 1e-3);
    }

    [Fact]
    public void Each_loop_fires_OnStepComplete_and_the_last_fires_OnComplete()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        int steps = 0, completes = 0;
        var t = go.transform.TweenMoveX(1f, 0.2f).SetLoops(3).OnStepComplete(() => steps++).OnComplete(() => completes++);
        f.Tick(0.1f, 10);
        Assert.Equal(3, steps);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void Infinite_loops_keep_running_and_cannot_be_completed()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        int completes = 0;
        var t = go.transform.TweenMoveX(1f, 0.2f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completes++);
        f.Tick(0.1f, 100);
        // Endless loops have no last end to land on, so this must change nothing; Kill(true) below
        // still ends the tween.
        t.Complete();
        f.Tick(0.1f);
        Assert.True(t.IsActive());
        Assert.True(t.IsPlaying());
        Assert.Equal(0, completes);
        t.Kill(true);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void A_zero_length_tween_with_infinite_loops_ends_instead_of_spinning()
    {
        var f = new TweenFixture();
        var go = TweenFixture.Obj();
        // Such loops use up no time, so repeating them would never finish the frame.
        var t = go.transform.TweenMoveX(3f, 0f).SetLoops(-1);
        f.Tick(0.1f);
        Assert.Equal(3f, go.transform.position.X);
        Assert.False(t.IsActive());
    }
}
