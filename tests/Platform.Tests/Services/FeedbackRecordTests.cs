/*
 * Checks that the headless feedback record stays within its cap over 1000 plays and drops the
 * oldest ones first.
 */
namespace SoleStreet.Platform.Tests.Services;

public class FeedbackRecordTests
{
    [Fact]
    public void The_headless_record_keeps_the_latest_plays_and_stops_growing()
    {
        var service = new HeadlessFeedbackService { MaxPlaysKept = 10 };
        for (int i = 0; i < 1000; i++) service.Play("play" + i);
        Assert.InRange(service.Played.Count, 5, 10);
        Assert.Equal("play999", service.Played[^1].Name);
        // What is kept is the newest run of plays, in order.
        var names = service.Played.Select(p => p.Name).ToList();
        // The start follows from how many were kept: with 7, the names run from play993 to
        // play999.
        var expected = Enumerable.Range(1000 - names.Count, names.Count).Select(i => "play" + i).ToList();
        Assert.Equal(expected, names);
    }
}
