/*
 * Plays a two-second show-and-hide animation on a pay-zone's icon. Build makes the object tree and
 * leaves it hidden; SetUI is the coroutine that swaps the icon, animates the group and hides the
 * object again. SetUI neither activates the object nor stores itself in popUpCoroutine, so whoever
 * starts it must do both for the one-at-a-time rule to hold.
 */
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

    /// <summary>
    /// Holder whose Value can return to null while the holder itself stays in running; Running
    /// creates it on first use.
    /// </summary>
    private sealed class Slot
    {
        public Coroutine? Value;
    }

    private static readonly PerEngine<Slot> running = new();
    private static Slot Running => running.Value ??= new Slot();

    public Ease punchEaseing = Ease.OutQuad;
    public Ease scaleEasing = Ease.OutBack;
    public FeedbackPlayer unlockFeedbacks = new("UnlockFeedbacks");

    public IEnumerator<Wait> SetUI(Sprite? icon)
    {
        var previous = popUpCoroutine;
        // The running sequence may belong to another pop-up, so it is stopped through its own
        // Owner.
        if (previous is { IsRunning: true }) previous.Owner.StopCoroutine(previous);
        if (iconImage is not null) iconImage.sprite = icon;
        var group = iconGroup ?? transform;
        // Scale tweens left by a stopped sequence would otherwise compete with the new ones.
        group.KillTweens();
        group.localScale = new Vector3(0.5f);
        group.TweenScale(Vector3.One, 0.5f).SetEase(scaleEasing);
        // Delayed by 0.5 s to start as the grow ends; it is over at 0.8 s, before the 1 s wait
        // runs out.
        group.TweenPunchScale(new Vector3(0.3f), 0.3f, 10, 1f).SetDelay(0.5f).SetEase(punchEaseing);
        yield return Wait.Seconds(1f);
        unlockFeedbacks.Play();
        yield return Wait.Seconds(0.5f);
        group.TweenScale(Vector3.Zero, 0.5f).SetEase(scaleEasing);
        // Matches the shrink time, so the object is hidden at 1 + 0.5 + 0.5 = 2 s, when the scale
        // has reached zero.
        yield return Wait.Seconds(0.5f);
        popUpCoroutine = null;
        gameObject.SetActive(false);
    }

    /// <summary>Builds the pop-up (hidden) under <paramref name="canvas"/>: a round badge with the icon, high in the middle.</summary>
    public static UnlockPopUpController Build(Transform canvas)
    {
        var root = UIObject.Create("UnlockPopUp", canvas);
        UiKit.Place(root, UiKit.Top, new Vector2(0, -150), new Vector2(260, 260), new Vector2(0.5f, 0.5f));
        var popUp = root.AddComponent<UnlockPopUpController>();
        var group = UIObject.Create("Icon Group", root.transform);
        UiKit.Place(group, UiKit.Center, Vector2.Zero, new Vector2(260, 260), new Vector2(0.5f, 0.5f));
        popUp.iconGroup = group.transform;
        var badge = UiKit.Box(group.transform, "Badge", UiKit.Panel, UiKit.Center, Vector2.Zero, new Vector2(200, 200), Sprite.Icon("circle"));
        badge.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        // 212 against the badge's 200 leaves a 6-unit edge all round.
        var rim = UiKit.Box(group.transform, "Rim", UiKit.Gold, UiKit.Center, Vector2.Zero, new Vector2(212, 212), Sprite.Icon("ring"));
        rim.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        popUp.iconImage = UiKit.Box(group.transform, "Icon", Color.white, UiKit.Center, new Vector2(0, 12), new Vector2(120, 120), Sprite.Icon("star"));
        popUp.iconImage.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        var ribbon = UiKit.Box(group.transform, "Ribbon", UiKit.Accent, UiKit.Center, new Vector2(0, -88), new Vector2(220, 52), Sprite.Icon("rounded"));
        ribbon.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        UiKit.Label(ribbon.transform, "Text", "New!", 32, Color.white, UiKit.Center, Vector2.Zero, new Vector2(220, 52), bold: true);
        root.SetActive(false);
        return popUp;
    }
}
