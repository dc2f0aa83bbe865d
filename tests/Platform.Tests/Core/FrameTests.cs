namespace SoleStreet.Platform.Tests.Core;

public class FrameTests
{
    private sealed class StepCounter : Behaviour
    {
        public int steps;
        public List<float> deltas = [];
        protected override void FixedUpdate()
        {
            steps++;
            deltas.Add(Time.deltaTime);
        }
    }

    [Theory]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.01f, 10, 5)]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.05f, 4, 10)]
    [InlineData(0.1f, 1, 5)]
    [InlineData(0.5f, 1, 5)]  // clamped to 0.1 s
    [InlineData(0.3f, 3, 15)]
    public void Physics_steps_follow_scaled_time(float dt, int frames, int expectedSteps)
    {
        var e = TestEngine.Create();
        var c = new GameObject("c").AddComponent<StepCounter>();
        e.Tick(0); // Start
        e.Frames(frames, dt);
        Assert.Equal(expectedSteps, c.steps);
        Assert.All(c.deltas, d => Assert.Equal(0.02f, d));
    }

    [Fact]
    public void Time_scale_zero_stops_physics_and_game_time()
    {
        var e = TestEngine.Create();
        var c = new GameObject("c").AddComponent<StepCounter>();
        e.Tick(0);
        e.Time.timeScale = 0;
        e.Frames(10, 0.02f);
        Assert.Equal(0, c.steps);
        Assert.Equal(0f, e.Time.Time);
        Assert.True(e.Time.UnscaledTime > 0.19f);
        e.Time.timeScale = 2;
        e.Frames(5, 0.02f);
        Assert.Equal(10, c.steps);
    }
}
