/*
 * Checks that a frame profile charges allocated bytes to the behaviour callback that made them,
 * and that the first-chance exception counter sees an exception even when it is caught. One test
 * runs an allocating and a non-allocating behaviour side by side; the other throws and swallows a
 * probe exception.
 */
namespace SoleStreet.Platform.Tests.Core;

public class AllocationProfileTests
{
    private sealed class Allocates : Behaviour
    {
        public object? last;
        protected override void Update() => last = new byte[1000];
    }

    private sealed class Quiet : Behaviour
    {
        public int n;
        protected override void Update() => n++;
    }

    [Fact]
    public void The_profile_puts_allocated_bytes_on_the_behaviour_that_made_them()
    {
        var e = TestEngine.Create();
        new GameObject("a").AddComponent<Allocates>();
        new GameObject("q").AddComponent<Quiet>();
        e.Frames(5);
        // The profile is attached after five frames, so the waking and starting of both behaviours
        // stays out of its per-frame figures.
        e.Profile = new FrameProfile();
        e.Frames(20);
        // A byte[1000] is a little over 1000 bytes with its header.
        Assert.InRange(e.Profile.BytesPerFrame("Allocates.Update"), 1000, 1100);
        Assert.Equal(0, e.Profile.BytesPerFrame("Quiet.Update"));
        Assert.Contains("B a frame allocated in Allocates.Update", e.Profile.Report());
    }

    [Fact]
    public void Exceptions_thrown_and_caught_are_counted()
    {
        FirstChanceExceptions.Watch();
        // The count is static and may already be above zero, so the test compares it with an
        // earlier reading.
        long before = FirstChanceExceptions.Count;
        try
        {
            throw new FileNotFoundException("probe");
        }
        catch (FileNotFoundException)
        {
        }
        Assert.True(FirstChanceExceptions.Count > before);
        Assert.NotNull(FirstChanceExceptions.First);
        Assert.StartsWith("first-chance exceptions: ", FirstChanceExceptions.Report());
    }
}
