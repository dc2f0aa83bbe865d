using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>The pop-up that shows a pay-zone's icon when it first becomes purchasable.</summary>
public sealed class UnlockPopUpController : Behaviour
{
    public Image? iconImage;
    public Transform? iconGroup;

    /// <summary>The pop-up sequence running now, if any (one at a time across the game).</summary>
    public static Coroutine? popUpCoroutine
    {
        get => Running.Value;
        set => Running.Value = value;
    }

    private sealed class Slot
    {
        public Coroutine? Value;
    }

    private static Slot Running => PerEngine<Slot>.Value ??= new Slot();

    public Ease punchEaseing = Ease.OutQuad;
    public Ease scaleEasing = Ease.OutBack;
    public FeedbackPlayer unlockFeedbacks = new("UnlockFeedbacks");

    public IEnumerator<Wait> SetUI(Sprite? icon)
    {
        var previous = popUpCoroutine;
        if (previous is { IsRunning: true }) previous.Owner.StopCoroutine(previous);
        if (iconImage is not null) iconImage.sprite = icon;
        var group = iconGroup ?? transform;
        group.DOKill();
        group.localScale = new Vector3(0.5f);
        group.DOScale(Vector3.One, 0.5f).SetEase(scaleEasing);
        group.DOPunchScale(new Vector3(0.3f), 0.3f, 10, 1f).SetDelay(0.5f).SetEase(punchEaseing);
        yield return Wait.Seconds(1f);
        unlockFeedbacks.Play();
        yield return Wait.Seconds(0.5f);
        group.DOScale(Vector3.Zero, 0.5f).SetEase(scaleEasing);
        yield return Wait.Seconds(0.5f);
        popUpCoroutine = null;
        gameObject.SetActive(false);
    }
}
