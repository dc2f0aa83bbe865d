namespace SoleStreet.Desktop.Tests;

public class FrameStepperTests
{
    private const float Step = 1f / 60f;

    // Drawn frame of realDt at a scale: how many game frames, and how long each.
    [Theory]
    [InlineData(1f, Step, 1, Step)]
    [InlineData(1f, 0.05f, 3, Step)] // a slow drawn frame catches up in 1/60 s frames, not one long one
    [InlineData(2.5f, Step, 3, 2.5f * Step / 3)]
    [InlineData(10f, Step, 10, Step)] // above 6 the old single clamped frame changed nothing
    [InlineData(100f, Step, 100, Step)]
    [InlineData(100f, 0.5f, 600, Step)] // a stall is capped at 0.1 s of real time
    [InlineData(0.01f, Step, 1, 0.01f * Step)]
    [InlineData(0.5f, Step, 1, 0.5f * Step)]
    [InlineData(1f, 0f, 1, 0f)] // the very first frame still runs (input, drawing)
    [InlineData(1f, float.NaN, 1, 0f)]
    public void A_drawn_frame_runs_frames_no_longer_than_a_sixtieth(float scale, float realDt, int frames, float each)
    {
        var stepper = new FrameStepper(scale);
        int n = stepper.Plan(realDt, out float dt);
        Assert.Equal(frames, n);
        Assert.Equal(each, dt, 1e-6f);
        Assert.True(dt <= Step);
    }

    [Theory]
    [InlineData(1f, 6)]
    [InlineData(10f, 60)]
    [InlineData(100f, 600)]
    [InlineData(0.01f, 1)]
    public void A_stalled_machine_runs_at_most_a_tenth_of_a_second_of_real_time_per_drawn_frame(float scale, int most)
    {
        Assert.Equal(most, new FrameStepper(scale).MaxFramesPerDraw);
    }

    [Fact]
    public void A_second_of_real_time_at_a_scale_gives_that_many_seconds_of_game_time()
    {
        foreach (float scale in new[] { 0.01f, 0.5f, 1f, 7f, 100f })
        {
            var stepper = new FrameStepper(scale);
            double game = 0;
            for (int i = 0; i < 60; i++) game += stepper.Plan(Step, out float dt) * (double)dt;
            Assert.Equal(scale, game, 1e-3 * scale);
        }
    }
}
