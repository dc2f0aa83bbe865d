/*
 * Tests small view components: labels that hide, billboards that face the camera, walls that turn
 * to glass, variant switching and visibility tracking. Each test creates a GameTestWorld first,
 * since the objects it makes afterwards belong to that world, and then runs a frame or more so
 * that the components start. Some components answer an event within the call, and those are
 * checked straight away. Others depend on a trigger, a camera or a renderer test and need further
 * frames before the result can be read.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Ui;

public class ViewHelperTests
{
    /// <summary>
    /// The player and the map are assigned before any frame runs, so a component that looks them up
    /// through the level at its start finds them.
    /// </summary>
    private static LevelController Level(GameTestWorld w)
    {
        var go = new GameObject("level");
        var level = go.AddComponent<LevelController>();
        level.playerController = new GameObject("player").AddComponent<PlayerController>();
        level.worldMapController = new GameObject("map").AddComponent<WorldMapController>();
        return level;
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("player")]
    [InlineData("map")]
    public void Hidden_while_paused_stopped_or_the_map_is_open(string what)
    {
        using var w = new GameTestWorld();
        var level = Level(w);
        var label = new GameObject("label");
        var h = label.AddComponent<HideWhenPauseGame>();
        // One flag is set per case, so the label can hide for that reason alone.
        h.hideWhenPauseGame = what == "pause";
        h.hideWhenDisablePlayer = what == "player";
        h.hideWhenOpenMap = what == "map";
        w.Frames(1);

        void Hide()
        {
            // The map case raises the toggle event directly, without opening a map. No frame runs
            // between Hide or Show and the check, so the label has to react inside the event.
            if (what == "pause") level.ToggleGameStatus(false);
            else if (what == "player") level.playerController!.ToggleStatus(false);
            else level.worldMapController!.OnMapToggle.Invoke(true);
        }

        void Show()
        {
            if (what == "pause") level.ToggleGameStatus(true);
            else if (what == "player") level.playerController!.ToggleStatus(true);
            else level.worldMapController!.OnMapToggle.Invoke(false);
        }

        Hide();
        Assert.False(label.activeSelf);
        Show();
        Assert.True(label.activeSelf);
    }

    [Fact]
    public void Billboard_faces_the_active_virtual_camera_and_waits_without_one()
    {
        using var w = new GameTestWorld();
        var board = new GameObject("board");
        board.transform.position = new Vector3(0, 0, 0);
        board.AddComponent<LookAtCamera>();
        w.Frames(1);
        // With no camera in the world the board must keep the rotation it was created with.
        Assert.Equal(Quaternion.Identity, board.transform.rotation);

        var cam = new GameObject("cam");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.AddComponent<CameraBrain>();
        var v = new GameObject("vcam").AddComponent<VirtualCamera>();
        v.transform.position = new Vector3(10, 0, 0);
        w.Frames(2);
        var f = board.transform.forward;
        // The board is at the origin and the virtual camera at (10, 0, 0), so facing it means that
        // forward is +X.
        Assert.True(Vector3.Distance(MathX.Right, f) < 1e-3f, $"{f}");
    }
}

public class XRayAndSwitcherTests
{
    [Fact]
    public void The_first_found_material_returns_when_the_remembered_customer_leaves()
    {
        using var w = new GameTestWorld();
        var wall = new GameObject("wall");
        var r = wall.AddComponent<MeshRenderer>();
        var glass = new Material(new Color(1, 1, 1, 0.3f));
        var solid = new Material(Color.white);
        // The wall has two materials, and the checks look at index 1, the slot that changes to
        // glass and back.
        r.materials = [new Material(Color.white), solid];
        var box = wall.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(4, 4, 4);
        var xray = wall.AddComponent<XRayController>();
        xray.meshRenderer = r;
        xray.hoverMaterial = glass;

        GameObject Customer(string name)
        {
            var c = new GameObject(name) { tag = "Customer" };
            // Kinematic, so the customer stays where the test puts it, while its body and collider
            // can still set off the wall's trigger.
            c.AddComponent<Rigidbody>().isKinematic = true;
            c.AddComponent<SphereCollider>().radius = 0.3f;
            c.transform.position = new Vector3(20, 0, 0);
            return c;
        }

        var first = Customer("first");
        var second = Customer("second");
        // Both customers start at x = 20, well outside the box, which reaches 2 m from the origin.
        // This frame lets the wall start with its own materials before anyone enters.
        w.Frames(1);
        first.transform.position = Vector3.Zero;
        w.Frames(2);
        Assert.Same(glass, r.materials[1]);
        // The second customer enters while the first is inside and becomes the remembered one, so
        // its leaving brings the solid material back. When the first leaves later, nothing is left
        // to change.
        second.transform.position = Vector3.Zero;
        w.Frames(2);
        second.transform.position = new Vector3(20, 0, 0);
        w.Frames(2);
        Assert.Same(solid, r.materials[1]); // back although the first is still inside
        first.transform.position = new Vector3(20, 0, 0);
        w.Frames(2);
        Assert.Same(solid, r.materials[1]);
    }

    [Theory]
    [InlineData(ABTestingType.All, ABTestingType.B, true)]
    [InlineData(ABTestingType.B, ABTestingType.B, true)]
    [InlineData(ABTestingType.A, ABTestingType.B, false)]
    public void Switcher_keeps_only_its_variant(ABTestingType show, ABTestingType current, bool kept)
    {
        using var w = new GameTestWorld();
        // Set before the frame in which the switcher starts and compares its variant with this
        // one. All matches whatever the current variant is.
        LevelController.RemoteConfigSetting = new RemoteConfigSetting { ABTestingType = current };
        var go = new GameObject("variant");
        go.AddComponent<ABSwitcher>().show = show;
        w.Frames(1);
        Assert.Equal(kept, go.activeSelf);
    }
}

public class VisibilityControllerTests
{
    /// <summary>
    /// A renderer with nothing but bounds that follow its transform, which is enough to test
    /// whether it is in view without a mesh.
    /// </summary>
    private sealed class Box : Renderer
    {
        public override Bounds bounds => Bounds.Transform(Vector3.Zero, Vector3.One, transform.localToWorldMatrix);
    }

    private static (VisibilityController Controller, List<bool> Changes) Watched(Vector3 at)
    {
        var go = new GameObject("pile");
        go.transform.position = at;
        var changes = new List<bool>();
        VisibilityController c;
        using (Engine.Current.Batch())
        {
            go.AddComponent<Box>();
            c = go.AddComponent<VisibilityController>();
        }
        // The handler stores the controller's state at the time of the event, so the list shows
        // both how many changes there were and their order. It is attached after the batch has
        // closed.
        c.OnVisibilityChange += (_, _) => changes.Add(c.visible);
        return (c, changes);
    }

    private static void Camera() => new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>(); // at the origin, looking along +Z

    [Theory]
    [InlineData(10f, true, new bool[0])]      // in view: it was visible all along
    [InlineData(-10f, false, new[] { false })] // behind the camera: one change, once tested
    public void A_new_controller_counts_as_visible_until_its_renderer_is_tested(float z, bool after, bool[] changes)
    {
        using var w = new GameTestWorld();
        Camera();
        var (c, seen) = Watched(new Vector3(0, 0, z));
        Assert.True(c.GetVisibilityStatus());
        Assert.Empty(seen);
        w.Frames(1);
        Assert.Equal(after, c.GetVisibilityStatus());
        Assert.Equal(changes, seen);
        // The object does not move, so further frames must not raise the event again.
        w.Frames(3);
        Assert.Equal(changes, seen);
    }

    [Fact]
    public void Back_from_an_inactive_object_it_waits_for_the_next_test()
    {
        using var w = new GameTestWorld();
        Camera();
        var (c, seen) = Watched(new Vector3(0, 0, 10));
        w.Frames(1);
        c.gameObject.SetActive(false);
        // Moved behind the camera while inactive. After reactivation the old answer, visible,
        // still stands and no event is raised until the next frame tests the renderer again.
        c.transform.position = new Vector3(0, 0, -10);
        c.gameObject.SetActive(true);
        Assert.True(c.GetVisibilityStatus());
        Assert.Empty(seen);
        w.Frames(1);
        Assert.Equal([false], seen);
        c.transform.position = new Vector3(0, 0, 10);
        w.Frames(1);
        Assert.Equal([false, true], seen);
    }
}
