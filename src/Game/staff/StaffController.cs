/*
 * Runs one worker as a state machine on status. While it is idle, LateUpdate calls FindNewCustomer
 * at intervals, which sends it to a customer, a machine or a shelf; Update then acts on the status
 * once the agent has arrived. Waiting at a shelf or machine is done by methods that schedule
 * themselves again and check the status or the job's fields first, so a late call from an old job
 * drops out. The stackedObjects and stackedAccessories lists describe the same column and must
 * change together. Jobs end in SetStaffToIdle, which clears the targets but keeps the carried
 * stack.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// A hired worker of a shop: walks on its own, fills its stack at the shop's shelves, runs raw
/// products through an accessory machine when a customer needs that, and serves seated
/// customers through their own dress-up, as the player does by hand.
/// </summary>
public sealed partial class StaffController : Behaviour
{
    /// <summary>
    /// Update reacts to the four move_to values on arrival. The values waiting_for_stack and
    /// waiting_for_machine_stack match no case there; they are what the scheduled stacking calls
    /// check before doing anything.
    /// </summary>
    public enum StaffStatus
    {
        move_to_shelf = 0,
        move_to_customer = 1,
        move_to_machine = 2,
        move_to_machine_produce_area = 3,
        waiting_for_stack = 4,
        waiting_for_machine_stack = 5,
        waiting_for_machine_product = 6,
        waiting_for_customers_sitting = 7,
        idle = 8,
    }

    public GameObject? stackArea;
    public Transform? rightHandle;
    public Transform? leftHandle;
    public Vector3 rightHandRotation;
    public Vector3 leftHandRotation;
    /// <summary>
    /// Index 0 is the bottom of the column, and entry i here is the model of the kind at
    /// stackedAccessories[i]. Adding to or removing from one list alone would hand customers the
    /// wrong model.
    /// </summary>
    public List<GameObject> stackedObjects = [];
    public List<Accessory> stackedAccessories = [];
    public Animator? animator;
    public NavMeshAgent? navMeshAgent;
    public StaffStatus status = StaffStatus.idle;
    public SittingPoint? sittingPoint;
    /// <summary>The customer whose order this worker is on, in the life it ordered in: null once it has come back as someone else.</summary>
    public CustomCharacterController? customCharacterController
    {
        get => job.SameLife ? job.Object : null;
        set => job = new Handle<CustomCharacterController>(value);
    }
    /// <summary>
    /// Read the customer through the property above, which checks SameLife; job.Object on its own
    /// could still give an object that now stands for another customer.
    /// </summary>
    private Handle<CustomCharacterController> job;
    public AccessoryMachineController? accessoryMachineController;
    public ShelfController? shelfController;
    public BuildingController? buildingController;
    public float staffSpeed;
    public int stackSize;
    /// <summary>
    /// A negative value means the agent's own settings have not been captured yet. SetStaffSettings
    /// tests only this field and then fills all four defaults together.
    /// </summary>
    public float defaultSpeed = -1f;
    public float defaultStoppingDistance = -1f;
    public float defaultAngularSpeed = -1f;
    public float defaultAcceleration = -1f;
    /// <summary>
    /// Idle seconds between two searches for work.
    /// </summary>
    public float waitForNewStaff = 0.4f;
    /// <summary>
    /// Counts up while idle. Awake starts it below zero, so a draw of 2 puts the first search after
    /// about 2.4 idle seconds instead of 0.4.
    /// </summary>
    public float currentWaitForStaff;
    public VisibilityController? visibilityController;
    /// <summary>Whether the player sees this worker now (<see cref="SeenRule"/>).</summary>
    public bool visible => SeenRule.SeesPerson(transform);

    /// <summary>Written to the animation's "speed" while walking (the rig's stride blend, 0 to 1).</summary>
    public float walkBlend = 0.8f;

    public int _stackSize => stackSize;
    public int _stackedAccessriesCount => stackedAccessories.Count;

    /// <summary>Spacing of the carried column.</summary>
    public const float StackStep = 0.5f;

    protected override void Awake()
    {
        buildingController = GetComponentInParent<BuildingController>(true);
        visibilityController = GetComponentInChildren<VisibilityController>(true);
        // Staggers the first search of workers created together.
        currentWaitForStaff = -Rng.Range(1, 5);
    }

    protected override void Start()
    {
        animator ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
        navMeshAgent ??= GetComponent<NavMeshAgent>();
        Play("idle");
    }


    // ---- settings from the desk ----

    public void SetStaffSettings(int size, float speedMultiplier)
    {
        // Set before the agent check, so the capacity takes effect even on a worker without an
        // agent.
        stackSize = size;
        var agent = navMeshAgent ??= GetComponent<NavMeshAgent>();
        if (agent is null) return;
        // The base values are captured once, so later multipliers apply to them and do not
        // compound. With a base speed of 4, a call with 1.05 gives 4.2 and a later one with 1.1
        // gives 4.4, not 4.62.
        if (defaultSpeed < 0f)
        {
            defaultSpeed = agent.speed;
            defaultAngularSpeed = agent.angularSpeed;
            defaultAcceleration = agent.acceleration;
            defaultStoppingDistance = agent.stoppingDistance;
        }
        // NaN, infinite and negative multipliers fall back to the base speed. Zero is let through
        // and brings all four values to zero.
        if (!float.IsFinite(speedMultiplier) || speedMultiplier < 0f) speedMultiplier = 1f;
        agent.speed = defaultSpeed * speedMultiplier;
        agent.angularSpeed = defaultAngularSpeed * speedMultiplier;
        agent.acceleration = defaultAcceleration * speedMultiplier;
        // The stopping distance is also the radius Arrived tests, so a faster worker counts as
        // arrived from a little further away.
        agent.stoppingDistance = defaultStoppingDistance * speedMultiplier;
    }

    public void SetPriority(int priority)
    {
        navMeshAgent = GetComponent<NavMeshAgent>();
        if (navMeshAgent is not null) navMeshAgent.avoidancePriority = priority;
    }

    /// <summary>The player served this worker's customer first.</summary>
    public void StaffCustomerCompleted()
    {
        // Later in a machine job the raw product has already been handed in, so the worker goes on
        // to collect the result; MoveToCustomer then checks the customer again. In a shelf trip
        // there is no customer to give up.
        if (status is StaffStatus.move_to_customer or StaffStatus.move_to_machine) SetStaffToIdle();
    }

    // ---- every frame ----

    protected override void Update()
    {
        if (animator is not null && navMeshAgent is not null)
        {
            // The squared speed is compared, so 0.01 means 0.1 units a second; slower drift shows
            // as standing.
            bool walking = !navMeshAgent.isStopped && navMeshAgent.velocity.LengthSquared() > 0.01f;
            animator.SetFloat("speed", walking ? walkBlend : 0f);
        }
        if (!Arrived()) return;
        switch (status)
        {
            case StaffStatus.move_to_shelf:
                if (shelfController is null || !shelfController)
                {
                    SetStaffToIdle();
                    return;
                }
                shelfController.waitTime = 0f;
                // The status changes before StackFromShelf is called, because that method does
                // nothing under any other status. It also stops this case from running again next
                // frame and starting a second chain of scheduled calls.
                status = StaffStatus.waiting_for_stack;
                StopAgent();
                Play("idle");
                StackFromShelf();
                break;
            case StaffStatus.move_to_customer:
                // Every path through ThrowAccessory ends idle, so this runs once per arrival.
                ThrowAccessory(customCharacterController);
                break;
            case StaffStatus.move_to_machine:
                DropObjectToMachine();
                break;
            case StaffStatus.move_to_machine_produce_area:
                // As at the shelf, the status has to change first, or StackFromMachine would
                // return at once.
                status = StaffStatus.waiting_for_machine_stack;
                StopAgent();
                Play("idle");
                StackFromMachine();
                break;
        }
    }

    private bool Arrived()
    {
        var a = navMeshAgent;
        if (a is null || !a.isActiveAndEnabled) return false;
        // While a path is still being computed the remaining distance says nothing about the new
        // destination. An agent that still holds a path must also have slowed below 1 unit a
        // second, so one passing through the radius at speed has not arrived.
        return !a.pathPending && a.remainingDistance <= a.stoppingDistance && (!a.hasPath || a.velocity.LengthSquared() < 1f);
    }

    protected override void LateUpdate()
    {
        if (status != StaffStatus.idle) return;
        currentWaitForStaff += Time.deltaTime;
        if (currentWaitForStaff > waitForNewStaff)
        {
            FindNewCustomer();
            // A search that sent the worker off leaves it busy; an idle one waits the full interval.
            currentWaitForStaff = 0f;
        }
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        var a = animator;
        // With nothing carried no goals are set, and the hands follow the animation.
        if (a is null || stackedObjects.Count == 0) return;
        // The hand angles are in degrees relative to the stack area, so the grip turns with the
        // load; without an area the worker's own rotation serves.
        var baseRot = stackArea?.transform.rotation ?? transform.rotation;
        if (leftHandle is not null) Goal(a, AvatarIKGoal.LeftHand, leftHandle.position, baseRot * MathX.Euler(leftHandRotation));
        if (rightHandle is not null) Goal(a, AvatarIKGoal.RightHand, rightHandle.position, baseRot * MathX.Euler(rightHandRotation));
    }

    private static void Goal(Animator a, AvatarIKGoal goal, Vector3 pos, Quaternion rot)
    {
        a.SetIKPosition(goal, pos);
        a.SetIKRotation(goal, rot);
        a.SetIKPositionWeight(goal, 1f);
        a.SetIKRotationWeight(goal, 1f);
    }

    // ---- choosing a job ----

    public void FindNewCustomer()
    {
        var building = buildingController;
        if (building is null) return;
        // Customers come before restocking: a shelf is considered only when this search yields no
        // live customer. The carried kinds go along as input to the choice.
        var entry = building.GetNewCustomerForStaff(stackedAccessories);
        if (entry?.customer is { } customer && customer)
        {
            // The job fields are filled before either Move call, since those read the seat,
            // customer and machine from them.
            sittingPoint = entry.sittingPoint;
            customCharacterController = customer;
            shelfController = entry.shelf;
            accessoryMachineController = entry.machine;
            // Marks the customer as taken by this worker. ThrowAccessory clears the mark if it
            // turns out there is nothing to hand over.
            customer.staffController = this;
            var product = entry.shelf?.accessory?.Produce;
            // The machine trip is skipped when the finished product is already in the stack, for
            // instance one left from an order that fell through. If the product is unknown, the
            // worker goes to the machine.
            if (entry.machine is not null && (product is null || !Carries(product))) MoveToMachine();
            else MoveToCustomer();
            return;
        }
        // A full worker without a customer stays idle and searches again after the next interval.
        if (stackedAccessories.Count < stackSize)
        {
            var bottom = stackedAccessories.Count > 0 ? stackedAccessories[0] : null;
            var shelf = building.GetNewShelfInBuilding(bottom);
            // A shop without an unlocked shelf has nothing to fetch: stay put and look again later.
            if (shelf is null) return;
            shelfController = shelf;
            MoveToShelf();
        }
    }

    /// <summary>
    /// Compares by reference: two separate Accessory objects with the same content count as
    /// different kinds.
    /// </summary>
    private bool Carries(Accessory kind) => stackedAccessories.Exists(a => ReferenceEquals(a, kind));

    // ---- walking ----

    public void MoveToShelf()
    {
        if (shelfController is null) return;
        status = StaffStatus.move_to_shelf;
        Walk(shelfController.transform.position);
    }

    public void MoveToCustomer()
    {
        // On failure CheckCustomer has already made the worker idle, so nothing is left to undo
        // here.
        if (!CheckCustomer()) return;
        status = StaffStatus.move_to_customer;
        var seat = sittingPoint?.sittingPosition?.transform;
        // Aims one unit to the seat's right so that the worker stands beside it. Without a seat it
        // walks to the customer, which CheckCustomer has just shown to be non-null.
        var target = seat is not null ? seat.position + seat.right : customCharacterController!.transform.position;
        Walk(target);
    }

    public void MoveToMachine()
    {
        if (!CheckCustomer()) return;
        var machine = accessoryMachineController;
        if (machine is null)
        {
            SetStaffToIdle();
            return;
        }
        status = StaffStatus.move_to_machine;
        Walk((machine.stackArea ?? machine.gameObject).transform.position);
    }

    /// <summary>
    /// More than a test: when the customer is gone, has begun another life or is not ready for
    /// dress-up, the current job is dropped and the worker becomes idle.
    /// </summary>
    public bool CheckCustomer()
    {
        var c = customCharacterController;
        if (c is not null && c && c.readyForDressUp) return true;
        SetStaffToIdle();
        return false;
    }

    private void Walk(Vector3 destination)
    {
        var agent = navMeshAgent;
        if (agent is not null)
        {
            if (!agent.enabled) agent.enabled = true;
            // StopAgent leaves isStopped set, and a stopped agent would stand still despite a new
            // destination.
            agent.isStopped = false;
            agent.SetDestination(destination);
        }
        Play("walk");
    }

    private void StopAgent()
    {
        if (navMeshAgent is not null && navMeshAgent.isActiveAndEnabled) navMeshAgent.isStopped = true;
    }

    private void Play(string state)
    {
        if (animator is null || !animator.isActiveAndEnabled) return;
        animator.Play(state);
        // Update may have written the walking value earlier in the same frame, so it is cleared
        // here instead of one frame later.
        if (state == "idle") animator.SetFloat("speed", 0f);
    }

    // ---- shelves ----

    /// <summary>Takes one product from the shelf the worker stands at; scheduled again while it waits.</summary>
    public void StackFromShelf()
    {
        var shelf = shelfController;
        // A call left over from an earlier job does nothing.
        if (status != StaffStatus.waiting_for_stack || shelf is null || !shelf) return;
        // The status is left as it is, so the worker keeps its place at the shelf and tries again
        // after a second.
        if (!shelf.CanStack())
        {
            Invoke(nameof(StackFromShelf), 1f);
            return;
        }
        shelf.StartStack(out var template, out var shelfModel);
        var area = (stackArea ?? gameObject).transform;
        // Counted before the new copy is added, so it is the slot that copy will take: with two
        // products carried, the third goes 1.0 up.
        int n = stackedObjects.Count;
        if (shelfModel is not null)
        {
            var target = area.position + area.up * (StackStep * n);
            // Saved before the model is tweened or moved, because Stacked is given the place it
            // started from.
            var start = shelfModel.transform.position;
            if (visible)
            {
                var t = shelfModel.transform;
                // Travel time is the distance at 40 units a second, so 10 units take 0.25 seconds.
                // An unseen worker skips the flight and the model jumps to its target.
                t.TweenMove(target, Vector3.Distance(start, target) / 40f).SetEase(Ease.InExpo);
            }
            else shelfModel.transform.position = target;
            shelf.Stacked(shelfModel, start);
        }
        if (template is not null && shelf.accessory is { } kind)
        {
            // The shelf's model only plays the flight; what the worker carries is this separate
            // copy, parented to its stack area.
            var copy = Instantiate(template, area);
            copy.SetActive(true);
            copy.transform.localScale = kind.stackScale;
            if (visible) copy.transform.TweenPunchScale(new Vector3(0.5f), 0.2f, 2, 1f);
            stackedObjects.Add(copy);
            stackedAccessories.Add(kind);
            SetStackedList(false);
        }
        shelf.waitTime += 0.5f;

        int count = stackedAccessories.Count;
        // Halfway through a fill the worker changes to another shelf if there is one, so the stack
        // can hold two kinds. With a size of 4 this happens at 2 products. With a size of 1 the
        // half is 0, which a count of one does not match. The test is for equality, so filling on
        // past the half does not trigger it again.
        if (count == stackSize / 2)
        {
            var other = buildingController?.GetNewShelfInBuilding(shelf.accessory);
            if (other is not null && !ReferenceEquals(other, shelf))
            {
                shelfController = other;
                // No call is scheduled on this path; stacking starts again when the worker arrives
                // at the new shelf.
                MoveToShelf();
                return;
            }
        }
        if (count >= stackSize)
        {
            SetStaffToIdle();
            return;
        }
        Invoke(nameof(StackFromShelf), 1f);
    }

    // ---- the accessory machine ----

    /// <summary>Takes this job's product off the machine's output tray; scheduled again while none is ready.</summary>
    public void StackFromMachine()
    {
        var machine = accessoryMachineController;
        if (status != StaffStatus.waiting_for_machine_stack || machine is null || !machine) return;
        var item = machine.GetAccessory(shelfController?.accessory?.Produce, true);
        if (item is null)
        {
            Invoke(nameof(StackFromMachine), 0.5f);
            return;
        }
        // An entry without a model or kind cannot be carried. It goes through StackProduct like a
        // good one, and the worker asks again in half a second.
        if (item.model is null || !item.model || item.accessory is null)
        {
            machine.StackProduct(item);
            Invoke(nameof(StackFromMachine), 0.5f);
            return;
        }
        var area = (stackArea ?? gameObject).transform;
        var model = item.model.transform;
        // Ends tweens still running on the model, which would otherwise pull against the flight to
        // the stack.
        model.KillTweens();
        // Keeps the world position while changing parent, so the flight starts at the tray and not
        // inside the stack.
        model.SetParent(area, true);
        var local = MathX.Up * (StackStep * stackedObjects.Count);
        float duration = Vector3.Distance(model.position, local) / 80f;
        model.TweenLocalMove(local, duration).SetEase(Ease.InExpo);
        model.TweenLocalRotate(Vector3.Zero, duration * 0.5f).SetEase(Ease.InExpo);
        machine.StackProduct(item);
        // Delayed until just after the move has ended, so the punch plays on the landed product.
        model.TweenPunchScale(new Vector3(0.5f), 0.2f, 2, 1f).SetDelay(duration + 0.01f);
        stackedObjects.Add(item.model);
        stackedAccessories.Add(item.accessory);
        // If the customer has gone meanwhile, this makes the worker idle with the product still in
        // its stack, where a later order can use it.
        MoveToCustomer();
    }

    /// <summary>Hands one raw product of this job to the machine; scheduled again while the machine refuses.</summary>
    public void DropObjectToMachine()
    {
        var machine = accessoryMachineController;
        var wanted = customCharacterController is { } c && c ? c.accessory : null;
        if (machine is null || !machine || wanted is null) return;
        // Looks for a raw kind whose Produce is the accessory the customer wants, from the bottom
        // of the column up.
        int i = stackedAccessories.FindIndex(a => ReferenceEquals(a.Produce, wanted));
        if (i < 0) return;
        var kind = stackedAccessories[i];
        var product = stackedObjects[i];
        // The product leaves the lists only when both calls accept it; a refusal leaves the stack
        // untouched.
        if (machine.CanMakeNewAccessory(product, kind, true) && machine.MakeNewAccessory(product, kind, true))
        {
            stackedObjects.RemoveAt(i);
            stackedAccessories.RemoveAt(i);
            // Closes the gap: if the lowest of three was taken, the others drop to heights 0 and
            // 0.5.
            SetStackedList(false);
            status = StaffStatus.move_to_machine_produce_area;
            // Set directly and not through Walk: the agent was not stopped on reaching the
            // machine, so there is no stop to clear.
            navMeshAgent?.SetDestination((machine.produceArea ?? machine.gameObject).transform.position);
            return;
        }
        Invoke(nameof(DropObjectToMachine), 0.5f);
    }

    // ---- serving ----

    public void ThrowAccessory(CustomCharacterController? customer)
    {
        if (customer is null || !customer || customer.accessory is null)
        {
            SetStaffToIdle();
            return;
        }
        // Takes the topmost match, so the fewest products above it have to move down.
        int i = stackedAccessories.FindLastIndex(a => ReferenceEquals(a, customer.accessory));
        if (i < 0)
        {
            // Nothing to hand over: let another worker take the order.
            if (ReferenceEquals(customer.staffController, this)) customer.staffController = null;
            SetStaffToIdle();
            return;
        }
        var product = stackedObjects[i];
        // Removed from both lists before DressUp, so the SetStackedList call below does not pull
        // the product back from the customer.
        stackedObjects.RemoveAt(i);
        stackedAccessories.RemoveAt(i);
        customer.DressUp(product, true);
        SetStackedList(false);
        SetStaffToIdle();
    }

    /// <summary>Lays the carried products out as one straight column in the stack area.</summary>
    public void SetStackedList(bool changeStackArea)
    {
        var area = stackArea?.transform;
        if (area is null) return;
        if (changeStackArea)
            foreach (var o in stackedObjects) o.transform.SetParent(area, true);
        for (int i = 0; i < stackedObjects.Count; i++)
        {
            var t = stackedObjects[i].transform;
            t.SetParent(area, true);
            t.localPosition = MathX.Up * (StackStep * i);
            t.localRotation = Quaternion.Identity;
        }
    }

    public void SetStaffToIdle()
    {
        // Scheduled calls are not cancelled here. They find the status idle or the machine cleared
        // and return without effect.
        sittingPoint = null;
        customCharacterController = null;
        accessoryMachineController = null;
        shelfController = null;
        status = StaffStatus.idle;
        Play("idle");
        StopAgent();
        currentWaitForStaff = 0f;
    }
}
