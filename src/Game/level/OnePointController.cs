/*
 * Start launches a single coroutine that writes the label, starts the move and later deactivates
 * the object, so point and the animation fields must be set before Start runs.
 */
using System.Globalization;
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>A short "+1" popup: it drifts off in one direction and hides itself.</summary>
public sealed class OnePointController : Behaviour
{
    public int point = 1;
    public Vector3 animationDirection = new(0, 80, 0);
    public float animationDuration = 0.8f;
    public Ease easeSettings = Ease.OutCubic;
    public Text? text;
    public Image? image;

    protected override void Start() => StartCoroutine(Play());

    private IEnumerator<Wait> Play()
    {
        if (text is not null) text.text = "+" + point.ToString(CultureInfo.InvariantCulture);
        transform.TweenLocalMove(animationDirection, animationDuration).SetEase(easeSettings);
        // The tween and this wait share animationDuration, so the popup isn't hidden mid-move: at
        // 0.8 it goes one fixed step after 0.8 seconds.
        yield return Wait.Seconds(animationDuration);
        yield return Wait.FixedStep;
        gameObject.SetActive(false);
    }
}
