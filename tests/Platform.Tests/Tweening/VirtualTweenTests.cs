/*
 * Drives tweens with a hand-stepped clock: a TweenFixture is built first, a tween is started, and
 * f.Tick(step, count) then moves time on, so the results depend on the ticks given and not on real
 * time.
 */
namespace SoleStreet.Platform.Tests.Tweening;

public class VirtualTweenTests
{
    [Fact]
    public void Float_reports_every_value_and_ends_exactly_on_the_target()
    {
        var f = new TweenFixture();
        var seen = new List<float>();
        TweenValues.Float(0f, 0.7f, 1f, seen.Add);
        f.Tick(0.1f, 12);
        // One second at 0.1 per tick gives ten values; ticks 11 and 12 add none because the tween
        // has ended.
        Assert.Equal(10, seen.Count);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second > p.First));
        Assert.Equal(0.7f, seen[^1]);
    }

    [Fact]
    public void Count_up_can_be_stopped_and_completed_so_it_lands_on_the_final_value()
    {
        var f = new TweenFixture();
        long diamonds = 100;
        var up = Tween.To(() => diamonds, v => diamonds = v, 350L, 1.5f).SetDelay(1f);
        // 1.5 s pass, of which 1 s is delay, so the count is a third of the way through its run.
        f.Tick(0.1f, 15);
        Assert.InRange(diamonds, 101, 349);
        up.Kill(true);
        Assert.Equal(350, diamonds);
    }

    [Fact]
    public void DelayedCall_fires_once_after_its_delay_and_ignores_the_time_scale_by_default()
    {
        var f = new TweenFixture();
        int real = 0, scaled = 0;
        TweenValues.DelayedCall(0.5f, () => real++);
        TweenValues.DelayedCall(0.5f, () => scaled++, ignoreTimeScale: false);
        f.Engine.Time.timeScale = 0f;
        f.Tick(0.1f, 4);
        Assert.Equal(0, real);
        // Nine ticks make 0.9 s of unscaled time, while the scaled call has gained nothing at
        // scale 0.
        f.Tick(0.1f, 5);
        Assert.Equal(1, real);
        Assert.Equal(0, scaled);
        f.Engine.Time.timeScale = 1f;
        f.Tick(0.1f, 5);
        Assert.Equal(1, scaled);
        Assert.Equal(1, real);
    }

    [Fact]
    public void Completing_a_delayed_call_runs_it_now_and_killing_it_cancels_it()
    {
        var f = new TweenFixture();
        int now = 0, never = 0;
        TweenValues.DelayedCall(3f, () => now++).Kill(true);
        TweenValues.DelayedCall(3f, () => never++).Kill();
        Assert.Equal(1, now);
        f.Tick(0.1f, 40);
        Assert.Equal(1, now);
        Assert.Equal(0, never);
    }
}
