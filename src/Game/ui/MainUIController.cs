/*
 * Loops the text's alpha between 1 and 0.2 in a coroutine that OnEnable starts and OnDisable
 * stops, both killing leftover fades so that each activation begins opaque.
 */
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>Pulses a tap-to-start text while its object is active.</summary>
public sealed class MainUIController : Behaviour
{
    public Text? tapToStartText;

    private Coroutine? pulse;

    protected override void OnEnable()
    {
        if (tapToStartText == null) return;
        tapToStartText.KillTweens();
        tapToStartText.color = tapToStartText.color.WithAlpha(1f);
        pulse = StartCoroutine(Pulse());
    }

    protected override void OnDisable()
    {
        if (pulse is not null) StopCoroutine(pulse);
        pulse = null;
        tapToStartText?.KillTweens();
    }

    private IEnumerator<Wait> Pulse()
    {
        yield return Wait.Seconds(0.5f);
        while (gameObject.activeInHierarchy && tapToStartText != null)
        {
            tapToStartText.TweenFade(0.2f, 0.6f);
            yield return Wait.Seconds(0.6f);
            tapToStartText.TweenFade(1f, 0.6f);
            // The fade up takes 0.6 s of this wait, so the text rests at full alpha for 0.4 s; a
            // cycle lasts 1.6 s.
            yield return Wait.Seconds(1f);
        }
    }
}
