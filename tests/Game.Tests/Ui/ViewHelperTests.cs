using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game.Tests.Ui;

public class ViewHelperTests
{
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
        h.hideWhenPauseGame = what == "pause";
        h.hideWhenDisablePlayer = what == "player";
        h.hideWhenOpenMap = what == "map";
        w.Frames(1);

        void Hide()
        {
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
        Assert.Equal(Quaternion.Identity, board.transform.rotation);

        var cam = new GameObject("cam");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.AddComponent<CameraBrain>();
        var v = new GameObject("vcam").AddComponent<VirtualCamera>();
        v.transform.position = new Vector3(10, 0, 0);
        w.Frames(2);
        var f = board.transform.forward;
        Assert.True(Vector3.Distance(MathX.Right, f) < 1e-3f, $"{f}");
    }
}
