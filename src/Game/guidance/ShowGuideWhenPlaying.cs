using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>Shows the guidance item on the same object once play has begun (after a short delay).</summary>
public sealed class ShowGuideWhenPlaying : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    public float delay = 1f;

    protected override void Start() => StartCoroutine(Show());

    private IEnumerator<Wait> Show()
    {
        yield return Wait.Until(() => Context.Level is { playing: true });
        yield return Wait.Seconds(delay);
        GetComponent<GuidanceItemController>()?.ShowGuide();
    }
}
