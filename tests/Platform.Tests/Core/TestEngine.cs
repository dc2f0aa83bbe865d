namespace SoleStreet.Platform.Tests.Core;

/// <summary>A fresh engine on a manual clock that fails tests on callback errors.</summary>
internal static class TestEngine
{
    public static Engine Create(int seed = 1)
    {
        var e = new Engine(new ManualClock(), seed) { ThrowOnCallbackError = true };
        return e;
    }

    public static void Frames(this Engine e, int count, float dt = 0.02f)
    {
        for (int i = 0; i < count; i++) e.Tick(dt);
    }
}

/// <summary>Writes every callback it gets into a shared journal.</summary>
internal sealed class Recorder : Behaviour
{
    public List<string>? journal;
    public string label = "r";

    private void Note(string what) => journal?.Add($"{label}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
