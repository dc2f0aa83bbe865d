using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>
/// A small pile of boards that refills itself: child 0 is the base, children 1 and up are the
/// boards picked one by one; a refill brings them all back after a wait shown on a slider.
/// </summary>
public sealed class PickableController : Behaviour
{
    public GameObject? arrowObject;
    /// <summary>The refill slider (a filled bar).</summary>
    public Image? reFillSlider;
    /// <summary>Seconds of refill per missing board.</summary>
    public float regenerationDuration = 5f;
    public int boardCount;
    public int readyBoardCount;
    public bool generating;

    public int _readyBoardCount => readyBoardCount;

    protected override void Start()
    {
        boardCount = transform.childCount;
        readyBoardCount = boardCount - 1;
    }

    public bool CanPick() => readyBoardCount > 0;

    public void Pick()
    {
        if (arrowObject is not null && arrowObject.activeSelf) arrowObject.SetActive(false);
        readyBoardCount -= 1;
    }

    /// <summary>The first board still shown, or null when all are taken.</summary>
    public GameObject? GetNextBoard()
    {
        for (int i = 1; i < boardCount && i < transform.childCount; i++)
        {
            var c = transform.GetChild(i).gameObject;
            if (c.activeSelf) return c;
        }
        return null;
    }

    public void ReGenerateObjects() => StartCoroutine(Regenerate());

    private IEnumerator<Wait> Regenerate()
    {
        if (generating) yield break;
        generating = true;
        float duration = regenerationDuration * (boardCount - readyBoardCount);
        var slider = reFillSlider;
        if (slider is not null)
        {
            slider.gameObject.SetActive(true);
            slider.fillAmount = 0f;
            Tween.To(() => slider.fillAmount, v => slider.fillAmount = v, 1f, duration).SetTarget(slider);
        }
        yield return Wait.Seconds(duration);
        Log.Info($"readyBoardCount : {readyBoardCount}, boardCount : {boardCount}");
        for (int i = 1; i < transform.childCount && readyBoardCount < boardCount - 1; i++)
        {
            var c = transform.GetChild(i).gameObject;
            if (c.activeSelf) continue;
            c.SetActive(true);
            readyBoardCount += 1;
        }
        generating = false;
        slider?.gameObject.SetActive(false);
        var col = GetComponent<Collider>();
        if (col is null) yield break;
        col.enabled = false;
        yield return Wait.FixedStep;
        col.enabled = true;
    }
}
