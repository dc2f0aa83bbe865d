using Raylib_cs;
using SoleStreet.Platform;

namespace SoleStreet.Desktop.Rendering;

/// <summary>
/// Draws the scene once per enabled camera, lowest depth first, each starting its picture as its
/// clear flags say (a map camera dims the zone behind it and draws its globe on top).
/// </summary>
public sealed class CameraStack
{
    private readonly Camera[] cameras = new Camera[8];

    /// <summary>Draws every camera's view; returns the topmost camera (what world-space UI is seen through), or null when none is on.</summary>
    public Camera? Draw(Engine engine, SceneRenderer scene, int width, int height)
    {
        float aspect = width / (float)Math.Max(1, height);
        int n = Camera.GetAllCameras(cameras);
        if (n == 0)
        {
            scene.Draw(engine, CameraView.From(null, aspect), width, height);
            return null;
        }
        Camera? top = null;
        for (int i = 0; i < n; i++)
        {
            var cam = cameras[i];
            // The host has already filled the sky for the first camera.
            if (i > 0 || cam.clearFlags != CameraClearFlags.Skybox) Clear(cam, scene, width, height);
            scene.Draw(engine, CameraView.From(cam, aspect), width, height);
            top = cam;
        }
        Array.Clear(cameras, 0, n);
        return top;
    }

    private static void Clear(Camera cam, SceneRenderer scene, int width, int height)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Nothing:
                return;
            case CameraClearFlags.Skybox:
                Raylib.ClearBackground(SceneRenderer.ToRaylib(scene.SkyHorizon));
                return;
            case CameraClearFlags.SolidColor:
                Raylib.DrawRectangle(0, 0, width, height, SceneRenderer.ToRaylib(cam.backgroundColor));
                break;
        }
        // Depth only: the colour mask keeps the picture drawn so far.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }
}
