/*
 * Checks which UI element receives pointer events and which events it gets. A test lays out
 * overlapping or nested elements in a UiHarness, then either calls ui.Click or plays press, move
 * and release by hand with a tick after each step. The outcome is read from the click counters
 * that MakeButton returns, from a Recorder's log, or from a direct RaycastAll. Positions passed to
 * UiHarness.At are offsets from the centre of the screen, in the same units as the elements'
 * positions and sizes.
 */
using System.Numerics;
using SoleStreet.Platform.UI;

namespace SoleStreet.Platform.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// Appends a word to one list for each pointer event received, so a test can compare the order
    /// of different events and not just their number. It has to sit on the object that is expected
    /// to handle them.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> log = [];
        public void OnPointerDown(PointerEventData e) => log.Add("down");
        public void OnPointerUp(PointerEventData e) => log.Add("up");
        public void OnPointerClick(PointerEventData e) => log.Add("click");
        public void OnPointerEnter(PointerEventData e) => log.Add("enter");
        public void OnPointerExit(PointerEventData e) => log.Add("exit");
    }

    [Fact]
    public void TheTopmostElementTakesTheClick()
    {
        var ui = new UiHarness();
        // Under spans −100 to 100 across and Over −50 to 150. They overlap at 0, where the later
        // sibling wins, while −80 lies on Under alone.
        var (under, underClicks) = ui.MakeButton("Under", Vector2.Zero, new Vector2(200, 200));
        var (over, overClicks) = ui.MakeButton("Over", new Vector2(50, 0), new Vector2(200, 200)); // later sibling: on top

        ui.Click(UiHarness.At(0, 0));
        Assert.Equal((0, 1), (underClicks(), overClicks()));

        ui.Click(UiHarness.At(-80, 0)); // only the lower one is there
        Assert.Equal((1, 1), (underClicks(), overClicks()));

        // A canvas with a higher sorting order is on top whatever the creation order.
        var popup = UIObject.CreateCanvas("Popup", sortingOrder: 10);
        var (_, frontClicks) = ui.MakeButton("Front", Vector2.Zero, new Vector2(100, 100), popup.transform);
        var low = UIObject.CreateCanvas("Low", sortingOrder: -5);
        var (_, backClicks) = ui.MakeButton("Back", Vector2.Zero, new Vector2(100, 100), low.transform);
        ui.Click(UiHarness.At(0, 0));
        // The counters are running totals, so compared with the previous check exactly one of them
        // has gone up, here the popup's.
        Assert.Equal((1, 1, 1, 0), (underClicks(), overClicks(), frontClicks(), backClicks()));

        // With the popup gone the default canvas is on top again, still above the low one.
        popup.gameObject.SetActive(false);
        ui.Click(UiHarness.At(0, 0));
        Assert.Equal((1, 2, 1, 0), (underClicks(), overClicks(), frontClicks(), backClicks()));

        // and with nothing above it, the low canvas takes the click
        under.gameObject.SetActive(false);
        over.gameObject.SetActive(false);
        ui.Click(UiHarness.At(0, 0));
        Assert.Equal((1, 2, 1, 1), (underClicks(), overClicks(), frontClicks(), backClicks()));
    }

    /// <summary>
    /// The strings choose a branch of the switch in the test; one without a branch would leave the
    /// top button working and so fail the check for zero clicks.
    /// </summary>
    public static TheoryData<string> Blockers => ["not interactable", "group not interactable", "alpha zero group"];

    [Theory]
    [MemberData(nameof(Blockers))]
    public void AButtonThatIgnoresClicksStillBlocksWhatIsBeneath(string how)
    {
        var ui = new UiHarness();
        var (under, underClicks) = ui.MakeButton("Under", Vector2.Zero, new Vector2(200, 200));
        var (top, topClicks) = ui.MakeButton("Top", Vector2.Zero, new Vector2(200, 200));
        switch (how)
        {
            case "not interactable":
                top.interactable = false;
                break;
            case "group not interactable":
                top.gameObject.AddComponent<CanvasGroup>().interactable = false;
                break;
            case "alpha zero group":
                top.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
                break;
        }

        // The top button's image stays a raycast target in these cases, so the hit ends there even
        // if the button then refuses the click.
        ui.Click(UiHarness.At(0, 0));

        // An invisible group still takes clicks; a non-interactable button swallows them.
        Assert.Equal(how == "alpha zero group" ? 1 : 0, topClicks());
        Assert.Equal(0, underClicks());
        Assert.NotNull(under);
    }

    public static TheoryData<string> PassThrough => ["group lets clicks through", "hidden object", "disabled image", "not a raycast target"];

    [Theory]
    [MemberData(nameof(PassThrough))]
    public void ClicksGoThroughWhatIsNotThereForThePointer(string how)
    {
        var ui = new UiHarness();
        var (_, underClicks) = ui.MakeButton("Under", Vector2.Zero, new Vector2(200, 200));
        var (top, topClicks) = ui.MakeButton("Top", Vector2.Zero, new Vector2(200, 200));
        // The pointer hits the graphic and not the Button component, so turning off the image or
        // its raycastTarget is enough to let the click through, though the button itself stays
        // enabled.
        var image = top.GetComponent<Image>()!;
        switch (how)
        {
            case "group lets clicks through":
                top.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case "hidden object":
                top.gameObject.SetActive(false);
                break;
            case "disabled image":
                image.enabled = false;
                break;
            case "not a raycast target":
                image.raycastTarget = false;
                break;
        }

        ui.Click(UiHarness.At(0, 0));

        Assert.Equal((1, 0), (underClicks(), topClicks()));
    }

    [Fact]
    public void AGroupBelowOneThatLetsClicksThroughCanTakeThemBackWhenItIgnoresItsParents()
    {
        var ui = new UiHarness();
        var panel = ui.Centered("Panel", Vector2.Zero, new Vector2(300, 300));
        panel.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var (inner, innerClicks) = ui.MakeButton("Inner", Vector2.Zero, new Vector2(100, 100), panel);
        var g = inner.gameObject.AddComponent<CanvasGroup>();
        // Without this the panel's blocksRaycasts = false would reach the button and the click
        // would miss it. With it, the group's own setting decides, and that is left at its
        // default.
        g.ignoreParentGroups = true;
        ui.Click(UiHarness.At(0, 0));
        Assert.Equal(1, innerClicks());
    }

    [Fact]
    public void AClickNeedsThePressAndTheReleaseOnTheSameElement()
    {
        var ui = new UiHarness();
        var (_, aClicks) = ui.MakeButton("A", new Vector2(-150, 0), new Vector2(100, 100));
        var (_, bClicks) = ui.MakeButton("B", new Vector2(150, 0), new Vector2(100, 100));

        // Press on A, release on B: no click anywhere (B is more than the drag threshold away, but nothing drags).
        ui.Input.Press(UiHarness.At(-150, 0));
        ui.Tick();
        ui.Input.MoveTo(UiHarness.At(150, 0));
        ui.Tick();
        ui.Input.Release();
        ui.Tick();
        Assert.Equal((0, 0), (aClicks(), bClicks()));

        // Press on A, wander off and come back before releasing: a click on A.
        ui.Input.Press(UiHarness.At(-150, 0));
        ui.Tick();
        ui.Input.MoveTo(UiHarness.At(0, 200));
        ui.Tick();
        // This is 10 units from the press point but still inside A, which spans −200 to −100; the
        // same element is required, not the same spot.
        ui.Input.MoveTo(UiHarness.At(-140, 5));
        ui.Tick();
        ui.Input.Release();
        ui.Tick();
        Assert.Equal((1, 0), (aClicks(), bClicks()));
    }

    [Fact]
    public void EventsBubbleFromTheHitChildToTheFirstParentThatHandlesThem()
    {
        var ui = new UiHarness();
        var (button, clicks) = ui.MakeButton("Button", Vector2.Zero, new Vector2(200, 80));
        // Recorder and button share one object, and both are served by the same bubbled event: the
        // button counts the click that the recorder logs.
        var rec = button.gameObject.AddComponent<Recorder>();
        var label = UIObject.Create<Text>("Label", button.transform); // a raycast target over the button
        label.text = "Buy";

        ui.Click(UiHarness.At(0, 0));

        Assert.Equal(1, clicks());
        Assert.Equal(["enter", "down", "up", "click"], rec.log);
        // The button ends 100 units from the centre, so the pointer leaves it here and the exit is
        // logged last.
        ui.Input.MoveTo(UiHarness.At(400, 0));
        ui.Tick();
        Assert.Equal("exit", rec.log[^1]);
    }

    [Fact]
    public void AMaskHidesItsContentFromThePointerOutsideItsRect()
    {
        var ui = new UiHarness();
        var view = ui.Centered("View", Vector2.Zero, new Vector2(200, 100));
        view.gameObject.AddComponent<RectMask2D>();
        var (_, inside) = ui.MakeButton("Inside", Vector2.Zero, new Vector2(50, 50), view);
        var (_, outside) = ui.MakeButton("Outside", new Vector2(0, 120), new Vector2(50, 50), view); // scrolled out of view

        ui.Click(UiHarness.At(0, 0));
        // This is the middle of the Outside button, which spans 95 to 145 upwards, but the view
        // ends at 50, so the mask rejects the hit.
        ui.Click(UiHarness.At(0, 120));

        Assert.Equal((1, 0), (inside(), outside()));
    }

    [Fact]
    public void ThePointerIsOverUiOnlyAboveARaycastTarget()
    {
        var ui = new UiHarness();
        var panel = ui.Centered("Panel", Vector2.Zero, new Vector2(200, 200));
        panel.gameObject.AddComponent<Image>();
        ui.Tick();
        var es = EventSystem.current!;

        ui.Input.MoveTo(UiHarness.At(0, 0));
        ui.Tick();
        // An image without any event handler is enough to count as UI under the pointer.
        Assert.True(es.IsPointerOverGameObject());
        ui.Input.MoveTo(UiHarness.At(300, 0));
        ui.Tick();
        Assert.False(es.IsPointerOverGameObject());

        var hits = new List<RaycastResult>();
        // RaycastAll tests the position it is given, so the panel is found while the pointer
        // itself rests at 300.
        ui.Ui.RaycastAll(UiHarness.At(0, 0), hits);
        Assert.Equal(panel.gameObject, hits.Single().gameObject);
    }

    [Fact]
    public void AHandlerThatThrowsIsReportedAndTheLoopGoesOn()
    {
        var ui = new UiHarness();
        // With this off, a listener's exception ends up in the log, where the test looks for it,
        // and does not escape from Click.
        ui.Engine.ThrowOnCallbackError = false;
        var (button, clicks) = ui.MakeButton("Button", Vector2.Zero, new Vector2(100, 100));
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        using (Log.Capture(out var lines))
        {
            ui.Click(UiHarness.At(0, 0));
            ui.Click(UiHarness.At(0, 0));
            Assert.Contains(lines, l => l.Message.Contains("boom", StringComparison.Ordinal));
        }
        // The harness's counter was added before the throwing listener, so it runs first on both
        // clicks. The second count shows that a failed click does not stop later ones.
        Assert.Equal(2, clicks());
    }
}
