namespace SoleStreet.Platform;

/// <summary>A perspective camera; the one tagged "MainCamera" is what the host draws from.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>The enabled camera on an object tagged "MainCamera", if any.</summary>
    public static Camera? main
    {
        get
        {
            var go = GameObject.FindWithTag("MainCamera");
            return go?.GetComponent<Camera>();
        }
    }
}
