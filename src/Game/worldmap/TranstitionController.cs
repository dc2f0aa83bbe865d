using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>
/// The full-screen wipe that covers opening and closing the map (and the zone swap behind it):
/// it closes, flips the map, opens again, and switches itself off. Active exactly while it runs.
/// </summary>
public sealed class TranstitionController : Behaviour
{
    public Animator? animator;
    public BoolEvent OnHide = new();

    /// <summary>The map's state after the next flip.</summary>
    public bool status;

    /// <summary>The sliding panel (authored); it covers the screen between "Close" and "Open".</summary>
    public RectTransform? panel;

    /// <summary>Seconds the panel takes to slide in or out.</summary>
    public float slideSeconds = 0.3f;

    /// <summary>How far off screen the panel rests (reference units).</summary>
    public float offscreen = 1500f;

    protected override void Awake() => animator ??= GetComponent<Animator>();

    protected override void OnEnable() => StartCoroutine(Transtition());

    private IEnumerator<Wait> Transtition()
    {
        Play("Close");
        yield return Wait.Seconds(1f);
        status = !status;
        OnHide.Invoke(status);
        Play("Open");
        yield return Wait.Seconds(1f);
        gameObject.SetActive(false);
    }

    private void Play(string state)
    {
        animator?.Play(state);
        if (panel is null) return;
        panel.KillTweens();
        if (state == "Close")
        {
            // In from the right, out to the left: the wipe reads as one sweep.
            panel.anchoredPosition = new System.Numerics.Vector2(offscreen, 0);
            panel.TweenAnchorPosX(0f, slideSeconds).SetEase(Ease.OutCubic);
        }
        else
        {
            panel.anchoredPosition = System.Numerics.Vector2.Zero;
            panel.TweenAnchorPosX(-offscreen, slideSeconds).SetEase(Ease.InCubic);
        }
    }
}
