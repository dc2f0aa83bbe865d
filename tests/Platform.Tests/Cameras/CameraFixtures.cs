/*
 * Shared helpers for the camera tests: ready-made engines, cameras and virtual cameras, tolerant
 * comparisons, and two components for visibility checks. Call NewEngine before the helpers that
 * create objects, since they take no engine argument. The camera helpers pose the object before
 * adding its component, so the component starts out in its final place.
 */
using System.Numerics;

namespace SoleStreet.Platform.Tests.Cameras;

/// <summary>A drawable box for visibility tests.</summary>
internal sealed class BoxRenderer : Renderer
{
    public Vector3 size = Vector3.One;

    /// <summary>
    /// Worked out from the transform on each read, so moving, turning or scaling the object changes
    /// the bounds at once.
    /// </summary>
    public override Bounds bounds => Bounds.Transform(Vector3.Zero, size, transform.localToWorldMatrix);
}

/// <summary>Counts the visibility callbacks its object gets.</summary>
internal sealed class VisibilityProbe : Behaviour
{
    public readonly List<bool> calls = [];
    public Action<VisibilityProbe, bool>? onChange;

    protected override void OnBecameVisible()
    {
        // Recorded before onChange runs, so a handler that looks at calls already finds the
        // current change in it.
        calls.Add(true);
        onChange?.Invoke(this, true);
    }

    protected override void OnBecameInvisible()
    {
        calls.Add(false);
        onChange?.Invoke(this, false);
    }
}

internal static class CameraFixtures
{
    public const float Dt = 0.1f;

    /// <summary>
    /// With ThrowOnCallbackError on, an exception in a callback fails the test. Tests that throw on
    /// purpose turn it off first.
    /// </summary>
    public static Engine NewEngine() => new(new ManualClock(), seed: 1) { ThrowOnCallbackError = true };

    /// <summary>A main camera at <paramref name="position"/> turned by <paramref name="euler"/> degrees.</summary>
    public static Camera MainCamera(Vector3 position = default, Vector3 euler = default, string tag = "MainCamera")
    {
        var go = new GameObject("Main Camera") { tag = tag };
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        return go.AddComponent<Camera>();
    }

    public static VirtualCamera Vcam(string name, int priority, Vector3 position, Vector3 euler = default)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        var v = go.AddComponent<VirtualCamera>();
        // Set after the component is added, so a camera's place in the enabling order does not
        // depend on its priority.
        v.Priority = priority;
        return v;
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        // Measures straight-line distance, so the tolerance covers all three axes together. A NaN
        // component makes the comparison false and fails the assertion.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void AssertNear(float expected, float actual, float tolerance = 1e-3f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
