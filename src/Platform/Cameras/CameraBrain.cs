namespace SoleStreet.Platform;

/// <summary>How the brain moves from one shot to the next.</summary>
public enum CameraBlendStyle
{
    /// <summary>Jump straight to the new shot.</summary>
    Cut,
    /// <summary>Slow start and slow finish (smoothstep).</summary>
    EaseInOut,
    /// <summary>Slow start.</summary>
    EaseIn,
    /// <summary>Slow finish.</summary>
    EaseOut,
    Linear,
}

/// <summary>
/// Drives the camera on its object from the virtual cameras: every frame, after LateUpdate, it
/// shows the enabled virtual camera of highest priority (ties: the one enabled last), blending
/// from the previous shot over <see cref="defaultBlend"/> seconds. The very first shot is a cut,
/// and with no virtual camera enabled the camera stays where it is.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    /// <summary>Blend length in seconds; 0 cuts.</summary>
    public float defaultBlend = 2f;
    public CameraBlendStyle blendStyle = CameraBlendStyle.EaseInOut;

    /// <summary>Blend on unscaled time, so blends run while the game clock is stopped.</summary>
    public bool ignoreTimeScale;

    private VirtualCamera? active;
    private bool hadShot;
    private bool blending;
    private float blendElapsed;
    private float blendDuration;
    private CameraBlendStyle blendCurve;
    private VirtualCamera? blendSourceCamera;
    private CameraState blendSource;
    private CameraState output;

    /// <summary>Raised when the shown virtual camera changes: (new one or null, previous one or null).</summary>
    public event Action<VirtualCamera?, VirtualCamera?>? CameraActivated;

    /// <summary>The virtual camera shown (or being blended to), as chosen in the last camera pass.</summary>
    public VirtualCamera? ActiveVirtualCamera => IsAlive(active) ? active : null;

    public bool IsBlending => blending;

    /// <summary>How far the running blend has got, 0..1 (1 when not blending).</summary>
    public float BlendProgress => blending && blendDuration > 0 ? Math.Clamp(blendElapsed / blendDuration, 0f, 1f) : 1f;

    /// <summary>The camera on this object that the brain drives.</summary>
    public Camera? OutputCamera => GetComponent<Camera>();

    /// <summary>What the brain put on the camera in the last pass.</summary>
    public CameraState CurrentState => output;

    /// <summary>True if the camera is the shown one or the one being blended away from.</summary>
    public bool IsLive(VirtualCamera? vcam) =>
        IsAlive(vcam) && (ReferenceEquals(vcam, active) || (blending && ReferenceEquals(vcam, blendSourceCamera)));

    /// <summary>The brain on the main camera's object, else the first running brain.</summary>
    public static CameraBrain? main => Engine.CurrentOrNull?.TryGetSystem<CameraSystem>()?.MainBrain;

    /// <summary>The camera system's active virtual camera: the one the main brain shows, or null.</summary>
    public static VirtualCamera? Active => main?.ActiveVirtualCamera;

    internal override void EngineActivate() => CameraSystem.Of(gameObject.engine).AddBrain(this);

    internal override void EngineDeactivate(bool destroying) => gameObject.engine.TryGetSystem<CameraSystem>()?.RemoveBrain(this);

    internal float FrameDelta(TimeState time) => ignoreTimeScale ? time.UnscaledDeltaTime : time.deltaTime;

    internal void ManualUpdate(VirtualCamera? best, float dt)
    {
        // While nothing is shown the camera may be moved by others; a later blend starts from there.
        if (!IsAlive(active) && !blending) output = new CameraState(transform.position, transform.rotation, LensOf(OutputCamera));

        var previous = active;
        bool switched = !ReferenceEquals(best, previous);
        if (switched)
        {
            if (best is not null) BeginShot(best);
            else blending = false; // nothing to show: hold the last picture
            active = best;
        }
        else if (blending)
        {
            blendElapsed += dt;
        }

        if (best is not null)
        {
            var target = best.State;
            if (blending)
            {
                if (IsAlive(blendSourceCamera) && blendSourceCamera.isActiveAndEnabled) blendSource = blendSourceCamera.State;
                float t = blendDuration > 0 ? blendElapsed / blendDuration : 1f;
                if (t >= 1f - 1e-4f)
                {
                    blending = false;
                    blendSourceCamera = null;
                    output = target;
                }
                else
                {
                    output = CameraState.Lerp(blendSource, target, Ease(blendCurve, t));
                }
            }
            else
            {
                output = target;
            }
            Apply(output);
        }

        // The previous camera may have been destroyed; listeners see it as null through ==.
        if (switched) RaiseActivated(best, previous);
    }

    private void BeginShot(VirtualCamera next)
    {
        if (!hadShot || !(defaultBlend > 0) || blendStyle == CameraBlendStyle.Cut)
        {
            hadShot = true;
            blending = false;
            blendSourceCamera = null;
            return;
        }
        // Mid-blend, start from the picture on screen; otherwise follow the old shot while leaving it.
        blendSourceCamera = blending ? null : (IsAlive(active) && active.isActiveAndEnabled ? active : null);
        blendSource = output;
        blending = true;
        blendElapsed = 0f;
        blendDuration = defaultBlend;
        blendCurve = blendStyle;
    }

    private void Apply(CameraState s)
    {
        transform.SetPositionAndRotation(s.Position, s.Rotation);
        var cam = OutputCamera;
        if (cam is null) return;
        cam.fieldOfView = s.Lens.FieldOfView;
        cam.nearClipPlane = s.Lens.NearClipPlane;
        cam.farClipPlane = s.Lens.FarClipPlane;
    }

    private void RaiseActivated(VirtualCamera? now, VirtualCamera? before)
    {
        var handlers = CameraActivated;
        if (handlers is null) return;
        var engine = gameObject.engine;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<VirtualCamera?, VirtualCamera?>)d)(now, before);
            }
            catch (Exception ex) when (!engine.ThrowOnCallbackError)
            {
                engine.ReportError(ex, "CameraBrain.CameraActivated");
            }
        }
    }

    private static LensSettings LensOf(Camera? cam) =>
        cam is null ? LensSettings.Default : new LensSettings(cam.fieldOfView, cam.nearClipPlane, cam.farClipPlane);

    internal static float Ease(CameraBlendStyle style, float t) => style switch
    {
        CameraBlendStyle.Cut => 1f,
        CameraBlendStyle.EaseInOut => t * t * (3f - 2f * t),
        CameraBlendStyle.EaseIn => t * t,
        CameraBlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
        _ => t,
    };
}
