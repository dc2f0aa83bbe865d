using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// An effect object that hides itself once it has played, so the next time it is shown it plays
/// again (the unlock sequence only ever switches its effects on).
/// </summary>
public sealed class OneShotEffect : Behaviour
{
    public float duration = 1f;

    protected override void OnEnable() => StartCoroutine(HideLater());

    private IEnumerator<Wait> HideLater()
    {
        yield return Wait.Seconds(duration);
        gameObject.SetActive(false);
    }
}
