using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>A guide arrow that can be chained: disabling one shows the next.</summary>
[DrawnOnly]
public sealed class ArrowController : Behaviour
{
    public List<ArrowController> nextArrowControllers = [];
    public VoidEvent Completed = new();
    public bool processed;
    public bool waiting;
    public ArrowController? parentArrowController;

    /// <summary>Chains <paramref name="next"/> after this arrow and returns it, so chains read left to right.</summary>
    public ArrowController SetNext(ArrowController next)
    {
        nextArrowControllers.Add(next);
        next.parentArrowController = this;
        waiting = true;
        return next;
    }

    public void Activate() => gameObject.SetActive(true);

    public void Disable()
    {
        Completed.Invoke();
        processed = true;
        gameObject.SetActive(false);
        if (nextArrowControllers.Count == 0) return;
        var next = nextArrowControllers[0];
        nextArrowControllers.RemoveAt(0);
        next.Activate();
    }

    // A gentle bob so the arrow catches the eye.
    private float baseY = float.NaN;

    protected override void Update()
    {
        if (float.IsNaN(baseY)) baseY = transform.localPosition.Y;
        var p = transform.localPosition;
        transform.localPosition = p with { Y = baseY + 0.25f * MathF.Sin(Time.time * 4f) };
    }
}
