namespace SoleStreet.Platform;

/// <summary>
/// Per-engine registry of the running cameras, virtual cameras and brains. In the camera phase
/// of each frame it places every virtual camera, then lets every brain pick and blend its shot.
/// </summary>
internal sealed class CameraSystem
{
    private readonly Engine engine;
    private readonly SlotList<Camera> cameras = new(Behaviour.SystemSlot, 4);
    private readonly SlotList<VirtualCamera> virtualCameras = new(Behaviour.SystemSlot, 16);
    private readonly SlotList<CameraBrain> brains = new(Behaviour.SystemSlot, 2);
    private long enableCounter;

    private CameraSystem(Engine engine)
    {
        this.engine = engine;
        engine.Hook(FramePhase.CameraBrain, Update);
    }

    public static CameraSystem Of(Engine engine) => engine.GetOrAddSystem(static e => new CameraSystem(e));

    // ---- cameras ----

    public void AddCamera(Camera c) => cameras.Add(c);

    public void RemoveCamera(Camera c) => cameras.Remove(c);

    public int CameraCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < cameras.Count; i++) if (cameras[i] is not null) n++;
            return n;
        }
    }

    /// <summary>Slots of running cameras for the visibility pass (holes are null).</summary>
    internal SlotList<Camera> Cameras => cameras;

    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c is not null && c.gameObject.tag == "MainCamera") return c;
            }
            return null;
        }
    }

    public Camera[] CamerasByDepth()
    {
        var result = new Camera[CameraCount];
        FillByDepth(result);
        return result;
    }

    /// <summary>
    /// Insertion sort into the buffer: stable, so equal depths keep the order they were enabled in;
    /// a short buffer keeps the cameras that draw first.
    /// </summary>
    public int FillByDepth(Camera[] dest)
    {
        int n = 0;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c is null || dest.Length == 0) continue;
            int j;
            if (n < dest.Length) j = n++;
            else if (dest[n - 1].depth > c.depth) j = n - 1; // drops the last one
            else continue;
            while (j > 0 && dest[j - 1].depth > c.depth)
            {
                dest[j] = dest[j - 1];
                j--;
            }
            dest[j] = c;
        }
        return n;
    }

    // ---- virtual cameras and brains ----

    public void AddVirtualCamera(VirtualCamera v)
    {
        v.enableOrder = ++enableCounter;
        virtualCameras.Add(v);
    }

    public void RemoveVirtualCamera(VirtualCamera v) => virtualCameras.Remove(v);

    public void AddBrain(CameraBrain b) => brains.Add(b);

    public void RemoveBrain(CameraBrain b) => brains.Remove(b);

    public CameraBrain? MainBrain
    {
        get
        {
            var main = MainCamera;
            CameraBrain? first = null;
            for (int i = 0; i < brains.Count; i++)
            {
                var b = brains[i];
                if (b is null) continue;
                if (main is not null && ReferenceEquals(b.gameObject, main.gameObject)) return b;
                first ??= b;
            }
            return first;
        }
    }

    /// <summary>Highest priority wins; among equals the one enabled last. A brain whose camera leaves out a layer ignores virtual cameras on it.</summary>
    public VirtualCamera? PickBest(CameraBrain brain)
    {
        int mask = brain.OutputCamera?.cullingMask ?? -1;
        VirtualCamera? best = null;
        for (int i = 0; i < virtualCameras.Count; i++)
        {
            var v = virtualCameras[i];
            if (v is null || (mask & (1 << v.gameObject.layer)) == 0) continue;
            if (best is null || v.Priority > best.Priority || (v.Priority == best.Priority && v.enableOrder > best.enableOrder)) best = v;
        }
        return best;
    }

    private void Update()
    {
        var main = MainBrain;
        float vcamDt = main?.FrameDelta(engine.Time) ?? engine.Time.deltaTime;

        int n = virtualCameras.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++) virtualCameras[i]?.UpdateState(vcamDt);
        }
        finally
        {
            virtualCameras.EndWalk();
        }

        n = brains.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = brains[i];
                if (b is null) continue;
                try
                {
                    b.ManualUpdate(PickBest(b), b.FrameDelta(engine.Time));
                }
                catch (Exception ex) when (!engine.ThrowOnCallbackError)
                {
                    engine.ReportError(ex, "CameraBrain");
                }
            }
        }
        finally
        {
            brains.EndWalk();
        }
    }
}
