using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// A machine that turns accessories into their product. Raw items dropped on the input tray go
/// in one at a time, the most recent drop first; products come out on the output tray and belong
/// to whoever dropped the raw item (the player or staff). Its area brings it to its saved status.
/// </summary>
public partial class AccessoryMachineController : UnlockableController
{
    /// <summary>One thing on a tray: its model, its kind and whether staff dropped it.</summary>
    public sealed class Item
    {
        public GameObject? model;
        public Accessory? accessory;
        public bool isStaff;

        public Item() { }

        public Item(Accessory accessory, GameObject model, bool isStaff)
        {
            this.accessory = accessory;
            this.model = model;
            this.isStaff = isStaff;
        }
    }

    public GameObject? stackArea;
    public GameObject? produceArea;
    public GameObject? jumpPoint;
    public GameObject? machineOutPoint;
    public Vector3 stackAreaVerticalFactor = new(0, 1, 0);
    public Vector3 stackAreaHorizontalFactor = new(0, 0, 1.5f);
    public Vector3 produceAreaVerticalFactor = new(0, 2, 0);
    public Vector3 produceAreaHorizontalFactor = new(0, 0, 2);
    public int maxStackSize = 20;
    public int maxProduceSize = 20;
    public ArrowController? stackArrowController;
    public ArrowController? produceArrowController;
    /// <summary>The status lamp; its drawn material takes the lamp colours.</summary>
    public MeshRenderer? lampMesh;
    public Color turnedOnColor = Color.FromHex("#52D273");
    public Color turnedOffColor = Color.FromHex("#E94F37");
    public Color turnedOnEmissionColor = Color.FromHex("#2E8B57");
    public Color turnedOffEmissionColor = Color.black;
    /// <summary>The working animation; it runs only while a production cycle does.</summary>
    public Behaviour? animator;

    public List<Item> stacks = [];
    public List<Item> produces = [];
    public bool machineTurnedOn;
    public AccessoryMachineProduceAreaController? accessoryMachineProduceAreaController;

    private Coroutine? cycle;

    /// <summary>Rotation of everything lying on a tray.</summary>
    private static readonly Vector3 TrayEuler = new(0, 90, 0);

    /// <summary>Below this distance a product is on its output slot already and arrives at once.</summary>
    private const float OnSlotDistance = 1e-3f;

    public GameObject? _stackArea => stackArea;
    public GameObject? _produceArea => produceArea;
    public ArrowController? _stackArrowController => stackArrowController;
    public ArrowController? _produceArrowController => produceArrowController;

    protected override void Awake()
    {
        base.Awake();
        MarkProduceArea();
        TurnOff();
    }

    // Trays fitted after creation are marked on the first frame.
    protected override void Start()
    {
        base.Start();
        MarkProduceArea();
    }

    private void MarkProduceArea()
    {
        if (produceArea is null) return;
        accessoryMachineProduceAreaController = produceArea.GetComponent<AccessoryMachineProduceAreaController>()
            ?? produceArea.AddComponent<AccessoryMachineProduceAreaController>();
        accessoryMachineProduceAreaController.accessoryMachineController = this;
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (stacks.Count > 0 && !machineTurnedOn) TurnOn();
        else if (stacks.Count == 0 && machineTurnedOn) TurnOff();
        // A cycle stopped with its object (deactivated mid-way) starts again.
        else if (machineTurnedOn && (cycle is null || !cycle.IsRunning)) TurnOn();
    }

    // ---- what pickers ask ----

    public bool CanMakeNewAccessory(GameObject? model, Accessory? accessory, bool isStaff)
    {
        if (accessory?.Produce is null || !IsUnlocked) return false;
        if (isStaff) return true;
        return stacks.Count < maxStackSize && produces.Count <= maxProduceSize;
    }

    /// <summary>Puts a carried item on the input tray; false when the player's drop is refused.</summary>
    public bool MakeNewAccessory(GameObject? model, Accessory? accessory, bool isStaff)
    {
        if (!isStaff && (stacks.Count >= maxStackSize || produces.Count > maxProduceSize)) return false;
        // Without a product (or a model) the cycle could never finish and the machine would jam.
        if (model is null || model == null || accessory?.Produce?.StackModel is null) return false;
        if (stackArrowController is not null && stackArrowController.gameObject.activeSelf) stackArrowController.Disable();
        if (stackArea is not null) Level?.playerController?.RemoveWaitingMission(stackArea);

        var t = model.transform;
        if (stackArea is not null) t.SetParent(stackArea.transform, true);
        t.KillTweens();
        t.TweenMove(InputSlot(stacks.Count), 0.3f);
        t.TweenRotate(TrayEuler, 0.3f);
        stacks.Add(new Item(accessory, model, isStaff));
        if (!isStaff) StartCoroutine(DropFeedback());
        return true;
    }

    private IEnumerator<Wait> DropFeedback()
    {
        yield return Wait.Seconds(0.3f);
        Level?.accessoryDropToMachineFeedbacks.Play();
    }

    public bool HaveAccessoryProduct() => produces.Count > 0;

    /// <summary>The most recent product made from a drop of this owner, or none.</summary>
    public Item? GetNextAccessory(bool isStaff)
    {
        for (int i = produces.Count - 1; i >= 0; i--)
            if (produces[i].isStaff == isStaff) return produces[i];
        return null;
    }

    /// <summary>The oldest product of this kind made from a drop of this owner, or none.</summary>
    public Item? GetAccessory(Accessory? accessory, bool isStaff) =>
        produces.Find(p => p.isStaff == isStaff && ReferenceEquals(p.accessory, accessory));

    /// <summary>The caller has taken <paramref name="item"/> off the output tray.</summary>
    public void StackProduct(Item? item)
    {
        if (produceArrowController is not null && produceArrowController.gameObject.activeSelf) produceArrowController.Disable();
        if (produceArea is not null) Level?.playerController?.RemoveWaitingMission(produceArea);
        if (item is not null) produces.Remove(item);
    }

    // ---- trays ----

    /// <summary>Slot k of a tray: rows of three centred on the tray, rows stepping along the vertical factor.</summary>
    public static Vector3 SlotOffset(int k, Vector3 vertical, Vector3 horizontal) =>
        vertical * (k / 3) + horizontal * (k % 3 - 1);

    public Vector3 InputSlot(int k) => TrayPosition(stackArea) + SlotOffset(k, stackAreaVerticalFactor, stackAreaHorizontalFactor);

    public Vector3 OutputSlot(int k) => TrayPosition(produceArea) + SlotOffset(k, produceAreaVerticalFactor, produceAreaHorizontalFactor);

    private Vector3 TrayPosition(GameObject? tray) => (tray ?? gameObject).transform.position;

    // ---- running ----

    private void TurnOn()
    {
        machineTurnedOn = true;
        if (animator is not null) animator.enabled = true;
        SetLamp(turnedOnColor, turnedOnEmissionColor);
        cycle = isActiveAndEnabled ? StartCoroutine(RunMachine()) : null;
    }

    private void TurnOff()
    {
        machineTurnedOn = false;
        if (animator is not null) animator.enabled = false;
        SetLamp(turnedOffColor, turnedOffEmissionColor);
    }

    private void SetLamp(Color color, Color emission)
    {
        if (lampMesh is null) return;
        lampMesh.material.color = color;
        lampMesh.material.emission = emission;
    }

    /// <summary>One production cycle; it starts its successor while raw items remain.</summary>
    private IEnumerator<Wait> RunMachine()
    {
        if (stacks.Count == 0)
        {
            TurnOff();
            yield break;
        }
        var item = stacks[^1];
        yield return Wait.Seconds(0.3f);
        var raw = item.model;
        var product = item.accessory?.Produce;
        if (raw == null || product?.StackModel is null)
        {
            // Its model went away meanwhile: drop the item rather than jam the machine.
            stacks.Remove(item);
            EndCycle();
            yield break;
        }

        var rt = raw.transform;
        rt.KillTweens(true);
        var jumpTo = (jumpPoint ?? gameObject).transform.position;
        rt.TweenJump(jumpTo, 4f, 1, 1f).SetEase(Ease.InOutExpo);
        yield return Wait.Seconds(1f);

        var outAt = (machineOutPoint ?? gameObject).transform.position;
        var move = rt.TweenMove(outAt, 1f);
        yield return Wait.Seconds(0.1f);
        // Cancelling the move puts the raw item back where it started.
        move.Rewind();
        move.Kill();

        var made = Instantiate(product.StackModel, rt.parent);
        made.transform.position = rt.position;
        made.transform.rotation = MathX.Euler(TrayEuler.X, TrayEuler.Y, TrayEuler.Z);
        made.SetActive(true);
        Destroy(raw);
        item.model = made;
        int k = produces.Count;
        var mt = made.transform;
        mt.TweenMove(outAt, 0.6f);
        yield return Wait.Seconds(0.6f);

        if (produceArea is not null) mt.SetParent(produceArea.transform, true);
        var slot = OutputSlot(k);
        float d = Vector3.Distance(mt.position, slot);
        if (d < OnSlotDistance)
        {
            mt.position = slot;
            mt.rotation = MathX.Euler(TrayEuler.X, TrayEuler.Y, TrayEuler.Z);
        }
        else
        {
            // A farther slot is reached faster.
            float time = 1f / d;
            mt.TweenMove(slot, time);
            mt.TweenRotate(TrayEuler, time);
            yield return Wait.Seconds(time);
        }

        stacks.Remove(item);
        item.accessory = product;
        produces.Add(item);
        EndCycle();
    }

    private void EndCycle()
    {
        if (stacks.Count == 0) TurnOff();
        else TurnOn();
    }
}

/// <summary>Marks a machine's output tray, so the player knows whose products lie there.</summary>
public sealed class AccessoryMachineProduceAreaController : Behaviour
{
    public AccessoryMachineController? accessoryMachineController;
}
