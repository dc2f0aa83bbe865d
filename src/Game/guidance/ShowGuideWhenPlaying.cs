using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>Shows the guidance item on the same object once play has begun (after a short delay).</summary>
public sealed class ShowGuideWhenPlaying : Behaviour
{
    public float delay = 1f;

    protected override void Start() => StartCoroutine(Show());

    private IEnumerator<Wait> Show()
    {
        yield return Wait.Until(() => LevelController.instance is { playing: true });
        yield return Wait.Seconds(delay);
        GetComponent<GuidanceItemController>()?.ShowGuide();
    }
}
