using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>
/// What the player does when it touches the world: taking from shelves and machine trays,
/// feeding machines, serving customers and sweeping money nearby, keys, stack cleaners, and the
/// combo texts of quick serving.
/// </summary>
public sealed partial class PlayerController
{
    public const string StackCleanerTag = "StackCleaner";

    public Dictionary<ShelfController, Coroutine> pickCoroutines = [];
    public Coroutine? pickMachineCoroutine;
    public Coroutine? machineCoroutine;
    public Image? pickProgressSlider;
    public float serveTime;
    public int serveCount;
    public bool serveStarted;

    /// <summary>Serves further apart than this end a serving chain.</summary>
    public const float ServeChainGap = 2f;

    private static readonly Vector3 PunchBy = new(0.5f);

    // Reused every frame by the sweeps.
    private readonly List<Collider> sweepHits = [];

    // ---- contacts ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (!LevelPlaying || !playing || other is null || other == null) return;
        var go = other.gameObject;
        if (go.TryGetComponent<ShelfController>(out var shelf))
        {
            shelf.waitTime = 0f;
            StorePickLoop(shelf, StartCoroutine(PickObjectCoroutine(shelf)));
            return;
        }
        if (go.TryGetComponent<AccessoryMachineProduceAreaController>(out var area))
        {
            if (area.accessoryMachineController is { } owner)
                pickMachineCoroutine = StartCoroutine(PickObjectCoroutine(owner));
            return;
        }
        if (go.TryGetComponent<AccessoryMachineController>(out var machine))
        {
            machineCoroutine = StartCoroutine(DropObjectToMachineCoroutine(machine));
            return;
        }
        bool handled = false;
        OnWorldMapContact(other, ref handled);
        if (handled) return;
        OnBoosterContact(other, ref handled);
        if (handled) return;
        OnGameMachineContact(other, ref handled);
        if (handled) return;
        if (go.TryGetComponent<KeySpawnController>(out var key))
        {
            key.GetKey();
            return;
        }
        if (go.CompareTag(StackCleanerTag)) ClearStackedList();
    }

    /// <summary>The world map trigger; filled in with the world map.</summary>
    partial void OnWorldMapContact(Collider other, ref bool handled);

    /// <summary>A booster pick-up; filled in with the boosters.</summary>
    partial void OnBoosterContact(Collider other, ref bool handled);

    /// <summary>A game machine with money in stock; one without falls through to the next cases.</summary>
    partial void OnGameMachineContact(Collider other, ref bool handled);

    /// <summary>Leaving a game machine; filled in with the game machines.</summary>
    partial void OnGameMachineExit(Collider other);

    protected override void OnTriggerExit(Collider other)
    {
        if (other is null || other == null) return;
        var go = other.gameObject;
        if (go.TryGetComponent<ShelfController>(out var shelf))
        {
            if (!pickCoroutines.Remove(shelf, out var loop)) return;
            StopCoroutine(loop);
            HidePickProgress();
            SetStackedList(false);
            return;
        }
        if (go.TryGetComponent<AccessoryMachineProduceAreaController>(out _))
        {
            if (pickMachineCoroutine is not { IsRunning: true } pick) return;
            StopCoroutine(pick);
            pickMachineCoroutine = null;
            HidePickProgress();
            SetStackedList(false);
            return;
        }
        if (go.TryGetComponent<AccessoryMachineController>(out _))
        {
            if (machineCoroutine is null) return;
            StopCoroutine(machineCoroutine);
            HidePickProgress();
            SetStackedList(false);
            return;
        }
        OnGameMachineExit(other);
    }

    // A loop that ended at its first test removed its own entry already.
    private void StorePickLoop(ShelfController shelf, Coroutine loop)
    {
        if (loop.IsRunning) pickCoroutines[shelf] = loop;
    }

    // ---- shelves ----

    /// <summary>Takes from a shelf every <see cref="pickDuration"/> until the stack is full or the shelf has none left.</summary>
    internal IEnumerator<Wait> PickObjectCoroutine(ShelfController shelf)
    {
        // A locked shelf still holds its stock models; nothing may be taken from it.
        if (stackedObjects.Count + 1 >= currentStackSize || !shelf.IsUnlocked || !shelf.CanStack())
        {
            pickCoroutines.Remove(shelf);
            yield break;
        }
        if (showPickProgress) ShowPickProgress();
        yield return Wait.Seconds(pickDuration);
        StartCoroutine(PickAccessories(shelf));
        if (showPickProgress) HidePickProgress();
        StorePickLoop(shelf, StartCoroutine(PickObjectCoroutine(shelf)));
    }

    /// <summary>One product from a shelf: the shelf's model flies to the stack and a carried copy joins it.</summary>
    internal IEnumerator<Wait> PickAccessories(ShelfController shelf)
    {
        var kind = shelf.accessory;
        if (kind is null || CountOfKind(kind.Name) + 2 >= currentStackSize) yield break;
        Level?.accessoryPickFeedbacks.Play();
        shelf.StartStack(out var template, out var flown);
        if (flown is null)
        {
            shelf.waitTime = 0f;
            yield break;
        }
        int n = stackedObjects.Count;
        var p = flown.transform.position;
        var target = ShelfFlightTarget(n);
        flown.transform.TweenMove(target, Vector3.Distance(p, target) / 40f).SetEase(Ease.InExpo);
        shelf.Stacked(flown, p);
        yield return Wait.NextFrame;

        if (template is not null && stackArea is not null)
        {
            var copy = Instantiate(template, stackArea.transform);
            copy.SetActive(true);
            var t = copy.transform;
            t.localScale = kind.stackScale;
            t.localRotation = Quaternion.Identity;
            n = stackedObjects.Count;
            if (PushcartMode)
            {
                t.SetParent(transporterStackArea!.transform, false);
                t.localPosition = CartSlot(n);
            }
            else
            {
                t.localPosition = n == 0 ? Vector3.Zero : stackedObjects[n - 1].transform.localPosition + kind.stackOffset;
            }
            t.TweenPunchScale(PunchBy, 0.2f, 2, 1f);
            stackedObjects.Add(copy);
            stackedAccessories.Add(kind);
        }
        shelf.waitTime += 0.5f;
    }

    /// <summary>World point a shelf's model flies to when the stack holds <paramref name="n"/> products.</summary>
    internal Vector3 ShelfFlightTarget(int n)
    {
        if (PushcartMode)
        {
            var cart = transporterStackArea!.transform.position;
            return cart + MathX.Up * (0.5f * (n / 2)) + (n % 2 == 1 ? MathX.Right * 1.3f : Vector3.Zero);
        }
        var foot = (stackArea ?? gameObject).transform.position;
        return foot + MathX.Up * (0.5f * n);
    }

    /// <summary>Local place of the <paramref name="n"/>th product on the pushcart: two columns, 1.3 m apart.</summary>
    internal static Vector3 CartSlot(int n) =>
        MathX.Up * (0.5f * (n / 2)) + (n % 2 == 1 ? MathX.Forward * 1.3f : Vector3.Zero);

    private int CountOfKind(string name)
    {
        int c = 0;
        foreach (var a in stackedAccessories)
            if (string.Equals(a.Name, name, StringComparison.Ordinal)) c++;
        return c;
    }

    // ---- machine trays ----

    /// <summary>Polls a machine's output tray every 0.1 s and takes the player's products from it.</summary>
    internal IEnumerator<Wait> PickObjectCoroutine(AccessoryMachineController machine)
    {
        if (stackedObjects.Count + 1 < currentStackSize && machine.HaveAccessoryProduct())
        {
            if (showPickProgress) ShowPickProgress();
            yield return Wait.Seconds(pickDuration);
            StartCoroutine(PickAccessories(machine));
            if (showPickProgress) HidePickProgress();
        }
        else
        {
            yield return Wait.Seconds(0.1f);
        }
        pickMachineCoroutine = StartCoroutine(PickObjectCoroutine(machine));
    }

    /// <summary>One product off a machine's output tray onto the stack.</summary>
    internal IEnumerator<Wait> PickAccessories(AccessoryMachineController machine)
    {
        var item = machine.GetNextAccessory(false);
        var kind = item?.accessory;
        var model = item?.model;
        if (item is null || kind is null || model is null || model == null) yield break;
        if (CountOfKind(kind.Name) + 2 >= currentStackSize) yield break;
        Level?.accessoryPickFeedbacks.Play();

        int n = stackedObjects.Count;
        Vector3 target;
        Transform? parent;
        if (PushcartMode)
        {
            target = CartSlot(n);
            parent = transporterStackArea!.transform;
        }
        else
        {
            target = n == 0 ? Vector3.Zero : stackedAccessories[n - 1].targetStackPos + kind.stackOffset;
            parent = stackArea?.transform;
        }
        var t = model.transform;
        if (parent is not null) t.SetParent(parent, true);
        // The flight time reads the local target as a world point, which keeps flights short near the origin.
        float duration = Vector3.Distance(t.position, target) / 80f;
        t.KillTweens();
        t.TweenLocalMove(target, duration).SetEase(Ease.InExpo);
        t.TweenLocalRotateQuaternion(Quaternion.Identity, duration * 0.5f).SetEase(Ease.InExpo);
        machine.StackProduct(item);
        kind.targetStackPos = target;
        yield return Wait.NextFrame;
        t.TweenPunchScale(PunchBy, 0.2f, 2, 1f).SetDelay(duration + 0.01f);
        stackedObjects.Add(model);
        stackedAccessories.Add(kind);
    }

    /// <summary>Hands the lowest product the machine accepts over every 0.375 s while the player stands at it.</summary>
    internal IEnumerator<Wait> DropObjectToMachineCoroutine(AccessoryMachineController machine)
    {
        int i = -1;
        for (int k = 0; k < stackedObjects.Count; k++)
        {
            if (machine.CanMakeNewAccessory(stackedObjects[k], stackedAccessories[k], false))
            {
                i = k;
                break;
            }
        }
        if (i >= 0)
        {
            yield return Wait.Seconds(pickDuration * 0.5f);
            // The stack may have shrunk meanwhile (a serve): then nothing goes in this pass.
            if (i < stackedObjects.Count && machine.MakeNewAccessory(stackedObjects[i], stackedAccessories[i], false))
            {
                stackedObjects.RemoveAt(i);
                stackedAccessories.RemoveAt(i);
                SetStackedList(false);
                yield return Wait.Seconds(pickDuration);
            }
        }
        yield return Wait.EndOfFrame;
        machineCoroutine = StartCoroutine(DropObjectToMachineCoroutine(machine));
    }

    // ---- pick progress ----

    private void ShowPickProgress()
    {
        if (pickProgress is null) return;
        pickProgressSlider = pickProgress.transform.childCount > 0 ? pickProgress.transform.GetChild(0).GetComponent<Image>() : null;
        if (pickProgressSlider is not null) pickProgressSlider.fillAmount = 0f;
        pickableTimer = pickDuration;
        pickProgress.SetActive(true);
    }

    public void HidePickProgress()
    {
        pickableTimer = 0f;
        pickProgress?.SetActive(false);
    }

    private void UpdatePickProgress()
    {
        if (pickableTimer <= 0f) return;
        pickableTimer -= Time.deltaTime;
        if (pickProgressSlider is not null) pickProgressSlider.fillAmount = 1f - pickableTimer;
    }

    // ---- sweeps ----

    /// <summary>Serves every waiting customer in reach whose order is carried, in the order found.</summary>
    private void CustomerSweep()
    {
        if (stackedAccessories.Count == 0) return;
        Physics.OverlapSphere(transform.position, maxAccessoryThrowDistance, sweepHits, Physics.AllLayers, QueryTriggerInteraction.Collide);
        foreach (var hit in sweepHits)
        {
            if (hit == null || !hit.gameObject.TryGetComponent<CustomCharacterController>(out var customer)) continue;
            if (!customer.readyForDressUp || customer.accessory is not { } wanted) continue;
            if (HasAccessory(wanted)) ThrowAccessory(customer);
        }
        sweepHits.Clear();
    }

    /// <summary>Hands the topmost carried product of the customer's order over.</summary>
    public void ThrowAccessory(CustomCharacterController customer)
    {
        int top = stackedAccessories.Count - 1;
        while (top >= 0 && !ReferenceEquals(stackedAccessories[top], customer.accessory)) top--;
        if (top < 0) return;
        bool opensChain = false;
        if (!serveStarted)
        {
            serveStarted = true;
            serveCount = 0;
            opensChain = true;
        }
        var product = stackedObjects[top];
        stackedObjects.RemoveAt(top);
        stackedAccessories.RemoveAt(top);
        customer.DressUp(product, false);
        SetStackedList(false);
        serveCount += 1;
        if (!opensChain) SetCombos(serveTime);
        serveTime = 0f;
    }

    /// <summary>Collects every landed money pile in reach; each then flies in and credits itself.</summary>
    private void MoneySweep()
    {
        // Only landed piles can be taken, and landing puts them on their own layer.
        Physics.OverlapSphere(transform.position, moneyPickDistance, sweepHits, 1 << MoneyController.MoneyLayer, QueryTriggerInteraction.Collide);
        foreach (var hit in sweepHits)
        {
            if (hit == null || !hit.gameObject.TryGetComponent<MoneyController>(out var pile)) continue;
            if (!pile.bounce || pile.Arrived) continue;
            pile.picked = true;
            pile.BounceNow();
            hit.enabled = false;
        }
        sweepHits.Clear();
    }

    private void UpdateServingWindow()
    {
        if (!serveStarted) return;
        serveTime += Time.deltaTime;
        if (serveTime > ServeChainGap)
        {
            serveCount = 0;
            serveStarted = false;
        }
    }

    // ---- combos ----

    private static readonly string[] TopCombos = ["Awesome!", "Amazing!", "Perfect!"];

    /// <summary>Shows the combo text this serve earns, if any.</summary>
    public void SetCombos(float fastTime)
    {
        var text = ComboText(fastTime, serveCount, Rng.Range(0, TopCombos.Length));
        if (text is not null) Level?.ToggleCombo(text);
    }

    /// <summary>
    /// The combo text of a serve <paramref name="fastTime"/> s after the previous one, the
    /// <paramref name="count"/>th of its chain; <paramref name="pick"/> (0..2) chooses among the top three.
    /// </summary>
    internal static string? ComboText(float fastTime, int count, int pick)
    {
        if (fastTime < ServeChainGap)
        {
            if (count <= 4) return "Great!";
            if (count == 5) return "Amazing!";
            return TopCombos[Math.Clamp(pick, 0, TopCombos.Length - 1)];
        }
        return count >= 8 && count % 5 == 0 ? "Perfect!" : null;
    }
}
