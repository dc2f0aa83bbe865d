/*
 * Drives a scroll view with scripted drags, wheel turns and direct calls, and checks where its
 * content ends up. VerticalList builds the common scene, and the tests then feed input through the
 * harness, which runs a frame after each step so that the event system and the scroll view can
 * react. The content is 600 high in a 200-high view, so its anchored Y runs from 0 at the top to
 * 400 at the bottom, and only elastic movement may go beyond that.
 */
using System.Numerics;
using SoleStreet.Platform.UI;

namespace SoleStreet.Platform.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 200×200 view at the screen centre over a 600-high content pinned to its top.</summary>
    private static (UiHarness Ui, ScrollRect Scroll, RectTransform Content) VerticalList(ScrollRect.MovementType movement = ScrollRect.MovementType.Clamped, bool inertia = false)
    {
        var ui = new UiHarness();
        var view = ui.Centered("Scroll", Vector2.Zero, new Vector2(200, 200));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var sr = view.gameObject.AddComponent<ScrollRect>();
        // Anchor and pivot are both at the top middle, so anchoredPosition.Y is directly the
        // distance scrolled. Other anchors would shift all the numbers the tests expect.
        var content = UiHarness.Box("Content", view, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(200, 600));
        sr.content = content;
        sr.horizontal = false;
        sr.movementType = movement;
        sr.inertia = inertia;
        ui.Tick();
        return (ui, sr, content);
    }

    [Fact]
    public void ClampedContentCannotBeDraggedPastEitherEnd()
    {
        var (ui, sr, content) = VerticalList();

        // The press has to land inside the view, which reaches 100 units from the screen centre;
        // the pointer may leave it afterwards and the drag goes on. Its 1000 units of travel are
        // far more than the 400 available.
        ui.Drag(UiHarness.At(0, -50), UiHarness.At(0, 950));
        Assert.Equal(400, content.anchoredPosition.Y, 3); // bottom end: 600 − 200
        // The normalized position runs against the anchored one: 0 is the bottom end and 1 the
        // top.
        Assert.Equal(0, sr.verticalNormalizedPosition, 3);

        ui.Drag(UiHarness.At(0, 50), UiHarness.At(0, -950));
        Assert.Equal(0, content.anchoredPosition.Y, 3);
        Assert.Equal(1, sr.verticalNormalizedPosition, 3);

        ui.Drag(UiHarness.At(0, -50), UiHarness.At(50, 70)); // sideways movement is ignored: horizontal is off
        Assert.Equal(0, content.anchoredPosition.X, 3);
        Assert.Equal(120, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void TheWheelScrollsAndStopsAtTheEnd()
    {
        var (ui, _, content) = VerticalList();
        // The pointer is put over the view and a frame is run before the wheel turns, because the
        // wheel acts on what lies under the pointer.
        ui.Input.MoveTo(UiHarness.At(0, 0));
        ui.Tick();

        ui.Input.Scroll = -1; // towards the user: show what is further down
        ui.Tick();
        Assert.Equal(40, content.anchoredPosition.Y, 3);

        // One notch moves 40 units, so nine more would reach the end; the rest check that further
        // turns are held at 400.
        for (int i = 0; i < 20; i++)
        {
            ui.Input.Scroll = -1;
            ui.Tick();
        }
        Assert.Equal(400, content.anchoredPosition.Y, 3);

        // Two notches back from the end give 400 − 80 = 320. Any overshoot stored up by the
        // surplus turns would make this larger.
        ui.Input.Scroll = 2;
        ui.Tick();
        Assert.Equal(320, content.anchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData(0f, 400f)]
    [InlineData(0.25f, 300f)]
    [InlineData(0.5f, 200f)]
    [InlineData(1f, 0f)]
    public void NormalizedPositionRoundTrips(float normalized, float anchoredY)
    {
        var (ui, sr, content) = VerticalList();
        // The setter places the content at (1 − value) × 400, so 0.25 gives 300. The frame run
        // afterwards must not move it.
        sr.verticalNormalizedPosition = normalized;
        Assert.Equal(anchoredY, content.anchoredPosition.Y, 3);
        Assert.Equal(normalized, sr.verticalNormalizedPosition, 4);
        ui.Tick();
        Assert.Equal(anchoredY, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void ElasticContentOvershootsLessThanThePointerAndSettlesBack()
    {
        var (ui, _, content) = VerticalList(ScrollRect.MovementType.Elastic);
        ui.Input.Press(UiHarness.At(0, -50));
        ui.Tick();
        ui.Input.MoveTo(UiHarness.At(0, 250));
        ui.Tick();
        ui.Input.MoveTo(UiHarness.At(0, 650));
        ui.Tick();
        float stretched = content.anchoredPosition.Y;
        // The pointer travelled 700, from −50 to 650. The content must have passed its end at 400
        // yet lag behind the pointer, which the bounds express with a little slack.
        Assert.InRange(stretched, 400.5f, 699f);

        ui.Input.Release();
        // Sixty frames are one second at the default step. Inertia is off here, so the return to
        // 400 comes from the elastic pull alone.
        ui.Tick(60);
        Assert.Equal(400, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void AFlickCoastsUntilStopped()
    {
        var (ui, sr, content) = VerticalList(ScrollRect.MovementType.Clamped, inertia: true);
        ui.Input.Press(UiHarness.At(0, -50));
        ui.Tick();
        for (int i = 1; i <= 4; i++)
        {
            // Twenty units a frame is a pointer speed of 1200 units per second. The drag covers
            // only 80 of the 400 available, which leaves room to coast before the end stops the
            // content.
            ui.Input.MoveTo(UiHarness.At(0, -50 + 20 * i));
            ui.Tick();
        }
        ui.Input.Release();
        ui.Tick();
        float released = content.anchoredPosition.Y;
        Assert.True(sr.velocity.Y > 100, $"velocity {sr.velocity.Y}");
        ui.Tick(3);
        Assert.True(content.anchoredPosition.Y > released);

        sr.StopMovement();
        float stopped = content.anchoredPosition.Y;
        ui.Tick(3);
        // Compared without tolerance: after StopMovement not even a small leftover drift is
        // allowed.
        Assert.Equal(stopped, content.anchoredPosition.Y);
    }

    [Fact]
    public void DraggingAButtonInsideTheViewScrollsInsteadOfClicking()
    {
        var (ui, _, content) = VerticalList();
        // MakeButton anchors the row to the content's centre, which lies 200 below the screen
        // centre. The offset of 150 set next therefore puts the row's middle 50 below it, under
        // the coming press.
        var (_, clicks) = ui.MakeButton("Row", Vector2.Zero, new Vector2(180, 60), content);
        // 150 below the content's top: the row spans 80..20 below the screen centre while the content is at its top.
        ((RectTransform)content.GetChild(0)).anchoredPosition = new Vector2(0, 150);

        ui.Drag(UiHarness.At(0, -40), UiHarness.At(0, 60)); // pressed on the row
        Assert.Equal(0, clicks());
        Assert.Equal(100, content.anchoredPosition.Y, 3);

        // After scrolling by 100 the row spans 20..80 above the screen centre. A plain click there
        // must still count, which shows that the drag cancelled only its own click.
        ui.Click(UiHarness.At(0, 50)); // the row moved up with the content
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void CenterOnBringsARowToTheMiddleWithinTheEnds()
    {
        var (ui, sr, content) = VerticalList();
        var v = content.gameObject.AddComponent<VerticalLayoutGroup>();
        v.childForceExpandHeight = false;
        var rows = new RectTransform[10];
        for (int i = 0; i < 10; i++)
        {
            rows[i] = (RectTransform)UIObject.Create("Row" + i, content).transform;
            rows[i].gameObject.AddComponent<LayoutElement>().preferredHeight = 60;
        }

        // No frame runs between adding the rows and this call, so their positions must already be
        // laid out by the time the offset is computed.
        sr.CenterOn(rows[5]); // rows 300..360 from the top; its centre at 330 needs the content 230 up
        Assert.Equal(230, content.anchoredPosition.Y, 2);
        Assert.Equal(360, rows[5].GetScreenRect().center.Y, 2);

        // The last row's middle is at 570, which would ask for an offset of 470; the end at 400
        // wins.
        sr.CenterOn(rows[9]); // can't go past the bottom end
        Assert.Equal(400, content.anchoredPosition.Y, 2);
        ui.Tick();
        Assert.Equal(400, content.anchoredPosition.Y, 2);
    }
}
