using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// Draws a physics body smoothly between its 50 Hz steps. Sits on a child of the body that holds
/// the model (and whatever the model carries); each frame, before the animation pass reads hand
/// and foot targets from it, it is placed between the body's last two step poses by the share of
/// a step that has passed since. The body itself and its collider never move for it.
/// The picture trails the physics by at most one step; a jump of more than
/// <see cref="snapDistance"/> in one step (a teleport) is shown at once.
/// </summary>
public sealed class SmoothedVisual : Behaviour
{
    public float snapDistance = 2f;

    private Vector3 previousPosition, currentPosition;
    private Quaternion previousRotation = Quaternion.Identity, currentRotation = Quaternion.Identity;
    private bool primed;

    /// <summary>Share of a physics step shown past the previous step pose (0..1) in the last placement.</summary>
    public float LastBlend { get; private set; }

    protected override void OnEnable() => primed = false;

    protected override void FixedUpdate()
    {
        // Runs before the step moves the body: what we see now is the pose the step starts from.
        var body = transform.parent;
        if (body is null) return;
        previousPosition = body.position;
        previousRotation = body.rotation;
        primed = true;
    }

    protected override void Update() => Place();

    /// <summary>Places the visual for this frame's time.</summary>
    public void Place()
    {
        var body = transform.parent;
        if (body is null) return;
        currentPosition = body.position;
        currentRotation = body.rotation;
        if (!primed || Vector3.DistanceSquared(previousPosition, currentPosition) > snapDistance * snapDistance)
        {
            previousPosition = currentPosition;
            previousRotation = currentRotation;
            primed = true;
        }
        float step = Time.fixedDeltaTime;
        float t = step > 0f ? (Time.time - Time.fixedTime) / step : 1f;
        t = float.IsFinite(t) ? Math.Clamp(t, 0f, 1f) : 1f;
        LastBlend = t;
        var pos = Vector3.Lerp(previousPosition, currentPosition, t);
        var rot = Quaternion.Normalize(Quaternion.Slerp(previousRotation, currentRotation, t));
        transform.SetPositionAndRotation(pos, rot);
    }
}
