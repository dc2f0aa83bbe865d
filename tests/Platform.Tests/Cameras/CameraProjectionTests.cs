/*
 * Checks the camera's mappings between world, screen, viewport and clip space, and how the set of
 * cameras is ordered. Most tests go through a mapping and back, or compute the same point in two
 * ways, so an error in one direction shows up as a mismatch. No test ticks the engine, so results
 * must follow from the camera's current properties as soon as they are set. Pixel values assume
 * the default size of 1280 by 720.
 */
using System.Numerics;
using static SoleStreet.Platform.Tests.Cameras.CameraFixtures;

namespace SoleStreet.Platform.Tests.Cameras;

public class CameraProjectionTests
{
    public static TheoryData<Vector3, Vector3, float> Poses => new()
    {
        // camera position, camera euler angles, field of view
        { Vector3.Zero, Vector3.Zero, 60f },
        { new Vector3(3f, 12f, -9f), new Vector3(50f, 0f, 0f), 40f },   // the high three-quarter view
        { new Vector3(-4f, 2f, 7f), new Vector3(10f, 135f, 0f), 75f },
        { new Vector3(1f, 1f, 1f), new Vector3(-20f, -60f, 15f), 30f }, // rolled
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_point_on_the_ray_through_a_pixel_maps_back_to_that_pixel(Vector3 position, Vector3 euler, float fov)
    {
        // The engine is not used directly, but it is created first because the camera's object is
        // made without being handed one.
        NewEngine();
        var cam = MainCamera(position, euler);
        cam.fieldOfView = fov;
        // The centre, two opposite corners and two points off centre. Corners show errors in field
        // of view or aspect that the centre would hide.
        var pixels = new[] { new Vector2(640, 360), new Vector2(0, 0), new Vector2(1280, 720), new Vector2(100, 650), new Vector2(1100, 40) };
        foreach (var px in pixels)
        {
            var ray = cam.ScreenPointToRay(new Vector3(px, 0f));
            AssertNear(1f, ray.direction.Length(), 1e-4f);
            Assert.True(Vector3.Dot(ray.direction, cam.transform.forward) > 0, "the ray must point away from the camera");
            // The ray starts on the near plane and not at the camera's position, so the origin's
            // depth equals nearClipPlane.
            AssertNear(cam.nearClipPlane, cam.WorldToScreenPoint(ray.origin).Z, 1e-3f);
            // These are distances along the ray, not depths, so only X and Y of the returned point
            // are compared.
            foreach (float d in new[] { 1f, 7.5f, 40f })
            {
                var back = cam.WorldToScreenPoint(ray.GetPoint(d));
                Assert.True(Vector2.Distance(px, new Vector2(back.X, back.Y)) < 0.05f, $"pixel {px} came back as {back} at distance {d}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Screen_to_world_and_back_keeps_pixel_and_depth(Vector3 position, Vector3 euler, float fov)
    {
        NewEngine();
        var cam = MainCamera(position, euler);
        cam.fieldOfView = fov;
        // Z is the depth in front of the camera. It has to survive the round trip along with the
        // pixel.
        foreach (var s in new[] { new Vector3(640, 360, 10), new Vector3(20, 700, 3), new Vector3(1200, 15, 55) })
        {
            var world = cam.ScreenToWorldPoint(s);
            AssertNear(s, cam.WorldToScreenPoint(world), 0.02f);
        }
    }

    [Fact]
    public void Screen_origin_is_bottom_left_and_the_field_of_view_is_vertical()
    {
        NewEngine();
        var cam = MainCamera(); // at the origin looking along +Z
        cam.fieldOfView = 60f;
        int w = cam.pixelWidth, h = cam.pixelHeight;
        // Half of the 60 degree vertical field, about 0.577. At depth 10 the top edge is at y =
        // 5.77, and the right edge is at that times the aspect of 16/9, about 10.26.
        float tan = MathF.Tan(30f * MathX.Deg2Rad);

        var upLeft = cam.WorldToScreenPoint(new Vector3(-1f, 1f, 10f));
        Assert.True(upLeft.X < w / 2f && upLeft.Y > h / 2f, $"up-left of centre gave {upLeft}");

        AssertNear(new Vector3(w / 2f, h / 2f, 10f), cam.WorldToScreenPoint(new Vector3(0, 0, 10f)));
        AssertNear(h, cam.WorldToScreenPoint(new Vector3(0, 10f * tan, 10f)).Y, 0.01f);         // top edge
        AssertNear(w, cam.WorldToScreenPoint(new Vector3(10f * tan * cam.aspect, 0, 10f)).X, 0.01f); // right edge
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5f)).Z < 0, "a point behind the camera has negative depth");
    }

    [Theory]
    [InlineData(0f, 0f, 0.3f, 0.5f, 0.5f, 0f)]        // centre of the near plane
    [InlineData(0f, 0f, 1000f, 0.5f, 0.5f, 1f)]       // centre of the far plane
    [InlineData(-1f, 1f, 10f, -1f, -1f, -1f)]         // anywhere: must agree with the viewport maths
    [InlineData(4f, -2f, 25f, -1f, -1f, -1f)]
    public void View_and_projection_matrices_agree_with_the_viewport_mapping(float x, float y, float z, float vx, float vy, float depth)
    {
        NewEngine();
        var cam = MainCamera(new Vector3(2f, 3f, -4f), new Vector3(15f, 30f, 0f));
        var world = cam.CameraToWorldPoint(new Vector3(x, y, z));
        // Vector4.Transform treats the vector as a row, so the view matrix must stand on the left
        // to be applied first.
        var clip = Vector4.Transform(new Vector4(world, 1f), cam.ViewMatrix * cam.ProjectionMatrix);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var viewport = cam.WorldToViewportPoint(world);
        // Viewport coordinates run from 0 to 1 and clip space from -1 to 1, so the centre at 0.5
        // maps to 0.
        AssertNear(viewport.X * 2f - 1f, ndc.X, 1e-3f);
        AssertNear(viewport.Y * 2f - 1f, ndc.Y, 1e-3f);
        // Before the divide, W holds the depth in front of the camera, so a point at z = 10 gives
        // a W of 10.
        AssertNear(z, clip.W, 1e-2f);
        if (vx >= 0) AssertNear(vx, viewport.X, 1e-4f);
        if (vy >= 0) AssertNear(vy, viewport.Y, 1e-4f);
        if (depth >= 0) AssertNear(depth, ndc.Z, 1e-3f);
        else Assert.InRange(ndc.Z, 0f, 1f);
    }

    [Fact]
    public void Aspect_follows_the_pixel_size_until_set_and_bad_values_go_back_to_following()
    {
        NewEngine();
        var cam = MainCamera();
        AssertNear(1280f / 720f, cam.aspect);
        cam.pixelWidth = 800;
        cam.pixelHeight = 800;
        AssertNear(1f, cam.aspect);
        cam.aspect = 2f;
        AssertNear(2f, cam.aspect);
        // NaN drops the fixed value of 2 and the aspect is again taken from the pixels, 800 / 800
        // = 1.
        cam.aspect = float.NaN;
        AssertNear(1f, cam.aspect);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_and_all_cameras_sort_by_depth()
    {
        NewEngine();
        var other = MainCamera(tag: "Untagged");
        other.depth = 5f;
        var first = MainCamera();
        first.depth = 1f;
        var second = MainCamera();
        second.depth = -1f;

        // Second has the lower depth, yet first is returned, so depth plays no part in choosing
        // the main camera.
        Assert.Same(first, Camera.main);
        Assert.Equal([second, first, other], Camera.allCameras);
        var buffer = new Camera[2];
        Assert.Equal(2, Camera.GetAllCameras(buffer)); // a short buffer keeps those that draw first
        Assert.Equal([second, first], buffer);

        first.enabled = false;
        Assert.Same(second, Camera.main);
        second.gameObject.SetActive(false);
        // The remaining camera is enabled but tagged "Untagged", so it does not stand in as main
        // until its tag is changed.
        Assert.Null(Camera.main);
        other.tag = "MainCamera";
        Assert.Same(other, Camera.main);
        // Disabled cameras and those on inactive objects are not counted, which leaves only other.
        Assert.Equal(1, Camera.allCamerasCount);
    }
}
