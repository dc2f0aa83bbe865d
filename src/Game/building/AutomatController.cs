/*
 * Lets a customer play three timed shots on a machine, then banks the price as stock shown by a
 * pile of money packs. `PlaySequence` ends in `PayIn`, which reveals packs and raises
 * `currentStock`; `GetMoney` pays the stock out again pack by pack. `Init` must come first, as it
 * builds the `monies` list both of them index. Packs appear from the front of that list and go
 * from its back, so the visible ones stay together at its start.
 */
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>A basketball machine customers play on; its money store fills per game.</summary>
public partial class AutomatController : UnlockableController
{
    public int maxStockSize;
    public int pricePerCustomer;
    public int currentStock;
    public GameObject? moneyContainer;
    public List<GameObject> monies = [];
    public float earnPerPack;
    public Image? fillBar;
    public Text? stockText;
    public GameObject? uiParent;
    public GameObject? customerStopPoint;
    public GameObject? basketPoint;
    public GameObject? dropPoint;
    public GameObject? pickMoneyParticle;
    public bool isAvailable = true;
    public VoidEvent OnStockReachedMax = new();

    /// <summary>Raised each time a shot goes through the hoop (the net sways).</summary>
    public event Action? BallScored;

    /// <summary>Free, not full and standing in an open room.</summary>
    public bool _isAvailable => isAvailable && currentStock < maxStockSize
        && (transform.parent is null || transform.parent.gameObject.activeInHierarchy);

    public GameObject? _customerStopPoint => customerStopPoint;
    public int _currentStock => currentStock;

    /// <summary>
    /// Pack order matters: sorted by height, then Z, then X, the pile grows from its lowest layer
    /// and `GetMoney` empties it from the top.
    /// </summary>
    public void Init()
    {
        var packs = moneyContainer is null ? [] : moneyContainer.transform.Children.Select(c => c.gameObject).ToList();
        // Both operands are ints, so the share is rounded down: a store of 100 over 8 packs gives
        // 12. With no packs it is 0, and `PayIn` then reveals nothing by price.
        earnPerPack = packs.Count == 0 ? 0 : maxStockSize / packs.Count;
        monies = packs
            .OrderBy(p => p.transform.position.Y)
            .ThenBy(p => p.transform.position.Z)
            .ThenBy(p => p.transform.position.X)
            .ToList();
        // The store starts empty, so do the packs.
        foreach (var p in monies) p.SetActive(false);
        SetStockText();
        SetUnlock();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The store is not saved: an enabled machine starts empty.
        currentStock = 0;
        foreach (var p in monies) if (p is not null) p.SetActive(false);
        if (fillBar is not null) fillBar.fillAmount = 0f;
        SetStockText();
        if (uiParent is not null) LevelController.RefreshLayoutGroupsImmediateAndRecursive(uiParent);
    }

    private void SetStockText()
    {
        if (fillBar is not null)
        {
            // A fill still running would compete with the new one for the bar, so it is killed
            // first. A capacity of 0 shows an empty bar rather than dividing by zero.
            fillBar.KillTweens();
            fillBar.TweenFillAmount(maxStockSize <= 0 ? 0f : (float)currentStock / maxStockSize, 1f);
        }
        if (stockText is not null)
            stockText.text = LevelController.GetMoneyStr(currentStock) + "/" + LevelController.GetMoneyStr(maxStockSize);
    }

    public void ToggleStatus(bool isAvailable) => this.isAvailable = isAvailable;

    public void PlayPickEffect()
    {
        if (pickMoneyParticle is null) return;
        pickMoneyParticle.SetActive(false);
        pickMoneyParticle.SetActive(true);
    }

    /// <summary>A customer that arrived at the machine plays three shots, then pays into the store.</summary>
    public void Play(CustomCharacterController customer) => StartCoroutine(PlaySequence(customer));

    /// <summary>
    /// Lasts 0.3 s to turn, 1.8 s for each of three shots and 0.3 s before the second and third:
    /// 0.3 + 5.4 + 0.6 = 6.3 s. Without a rig or ball the waits and the payment still happen.
    /// </summary>
    private IEnumerator<Wait> PlaySequence(CustomCharacterController customer)
    {
        var rig = customer.customCharacterAnimator;
        var ball = rig?.basketball;
        var face = transform.position - customer.transform.position;
        face.Y = 0;
        if (face.LengthSquared() > 1e-6f)
            customer.transform.TweenRotateQuaternion(MathX.LookRotation(Vector3.Normalize(face), MathX.Up), 0.3f);
        customer.animator?.Play("idle");
        ball?.SetActive(true);
        if (rig is not null) rig.holdingBall = true;
        var rest = ball?.transform.position ?? Vector3.Zero;
        yield return Wait.Seconds(0.3f);

        for (int shot = 0; shot < 3; shot++)
        {
            if (shot > 0)
            {
                if (rig is not null) rig.holdingBall = true;
                yield return Wait.Seconds(0.3f);
            }
            if (ball is not null && ball && basketPoint is not null)
                ball.transform.TweenJump(basketPoint.transform.position, 5f, 1, 1.5f);
            // This 0.3 s and the 1.2 s below add up to the 1.5 s jump, so `BallScored` fires as
            // the ball reaches the basket. Change the three together.
            yield return Wait.Seconds(0.3f);
            if (rig is not null) rig.holdingBall = false;
            yield return Wait.Seconds(1.2f);
            BallScored?.Invoke();
            if (ball is not null && ball && dropPoint is not null)
                ball.transform.TweenMove(dropPoint.transform.position, 0.3f);
            yield return Wait.Seconds(0.3f);
            if (ball is not null && ball)
            {
                ball.transform.KillTweens();
                ball.transform.position = rest;
            }
        }

        PayIn();

        isAvailable = true;
        if (ball is not null && ball) ball.SetActive(false);
        if (rig is not null) rig.holdingBall = false;
        // The customer can be destroyed during the waits; the machine is paid and freed before
        // this test, so it doesn't stay busy.
        if (customer) customer.AutomatCompleted();
    }

    /// <summary>One finished game: packs revealed, the store raised and clamped at its capacity.</summary>
    internal void PayIn()
    {
        // With no hidden pack the search gives -1, and the reveal replays on packs from the front.
        int at = monies.FindIndex(p => p is not null && !p.activeSelf);
        if (at < 0) at = 0;
        float n = earnPerPack > 0 ? (float)pricePerCustomer / earnPerPack : 0f;
        int k = 0;
        // Part of a pack counts as a whole one: price 30 at 12 a pack gives n = 2.5, so three
        // packs appear, started 0.2 s apart.
        while (n > 0f && at < monies.Count)
        {
            RevealPack(monies[at], k * 0.2f);
            at++;
            k++;
            n -= 1f;
        }

        currentStock = Saturating.Add(currentStock, pricePerCustomer);
        SetStockText();
        if (stockText is not null)
        {
            stockText.transform.KillTweens(true);
            stockText.transform.TweenPunchScale(Vector3.One / 3f, 0.3f, 1, 1f);
        }

        // Whatever exceeds the capacity is dropped: 95 + 10 in a store of 100 becomes 100. Packs
        // the rounded shares left hidden are shown as well.
        if (currentStock > maxStockSize)
        {
            currentStock = maxStockSize;
            SetStockText();
            int j = 0;
            for (int i = at; i < monies.Count; i++)
            {
                if (monies[i] is null || monies[i].activeSelf) continue;
                RevealPack(monies[i], j * i * 0.2f);
                j++;
            }
        }
        if (currentStock == maxStockSize) OnStockReachedMax.Invoke();
    }

    private static void RevealPack(GameObject pack, float delay)
    {
        if (pack is null) return;
        var t = pack.transform;
        var size = Vector3.One;
        t.KillTweens(true);
        pack.SetActive(true);
        t.localScale = Vector3.Zero;
        t.TweenScale(size, 0.2f).SetDelay(delay)
            .OnComplete(() => t.TweenPunchScale(Vector3.One / 5f, 0.2f, 10, 1f));
    }

    /// <summary>Money taken off this machine since it was loaded, for the economy report.</summary>
    public long Collected { get; private set; }

    /// <summary>Takes one pack: an equal share of the store per visible pack.</summary>
    public int GetMoney()
    {
        if (currentStock <= 0) return 0;
        int visible = monies.Count(p => p is not null && p.activeSelf);
        var last = monies.LastOrDefault(p => p is not null && p.activeSelf);
        if (last is not null)
        {
            FlyToPlayer(last);
            last.SetActive(false);
        }
        // `visible` still counts the pack just hidden, so the final pack carries the remainder:
        // 100 over three packs pays 33, then 67 / 2 = 33, then 34 / 1 = 34.
        int amount = visible == 0 ? 0 : currentStock / visible;
        currentStock -= amount;
        Collected += amount;
        SetStockText();
        if (uiParent is not null) LevelController.RefreshLayoutGroupsImmediateAndRecursive(uiParent);
        return amount;
    }

    /// <summary>
    /// A copy flies so that the pack itself can be hidden at once and reused. Having no parent, it
    /// takes the pack's world scale, and it is destroyed after 0.4 s, when its jump ends.
    /// </summary>
    private void FlyToPlayer(GameObject pack)
    {
        var player = Level?.playerController;
        var copy = Instantiate(pack, null);
        copy.transform.position = pack.transform.position;
        copy.transform.rotation = pack.transform.rotation;
        copy.transform.localScale = pack.transform.lossyScale;
        copy.SetActive(true);
        var to = (player?.transform.position ?? pack.transform.position) + new Vector3(0, 2f, 0);
        copy.transform.TweenJump(to, 3f, 1, 0.4f);
        copy.transform.TweenScale(0.1f, 0.3f).SetEase(Ease.InCirc);
        Destroy(copy, 0.4f);
    }
}
