using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>A short message over the HUD that fades out by itself ("Coming soon").</summary>
public sealed class HudToast : Behaviour
{
    public Text? label;
    public CanvasGroup? group;
    public float holdSeconds = 1.2f;
    public float fadeSeconds = 0.4f;

    private Coroutine? running;

    public void Show(string text) => Show(text, holdSeconds);

    /// <summary>Shows <paramref name="text"/> for <paramref name="hold"/> seconds before it fades.</summary>
    public void Show(string text, float hold)
    {
        if (label != null) label.text = text;
        gameObject.SetActive(true);
        if (running is not null) StopCoroutine(running);
        running = StartCoroutine(Run(hold));
    }

    private IEnumerator<Wait> Run(float hold)
    {
        if (group != null)
        {
            group.KillTweens();
            group.alpha = 1f;
        }
        yield return Wait.Seconds(hold);
        group?.TweenFade(0f, fadeSeconds);
        yield return Wait.Seconds(fadeSeconds);
        running = null;
        gameObject.SetActive(false);
    }
}
