using System.Globalization;
using System.Numerics;
using SoleStreet.Platform;
using SoleStreet.Platform.UI;

namespace SoleStreet.Game;

/// <summary>
/// A vacuum robot: it drives from one reported money spot to the nearest next, claims every pile
/// it touches, runs on a battery counted in seconds of work and goes home to recharge.
/// </summary>
public sealed class VacoomController : Behaviour
{
    public enum VacoomStatus { On = 0, Off = 1, Charging = 2, Working = 3, BackToCharging = 4 }

    /// <summary>Turn at the start of a leg: the agent waits this long, then the turn runs this long.</summary>
    public const float TurnWait = 0.8f;
    public const float TurnDuration = 0.7f;

    /// <summary>No robot is handed more places than this.</summary>
    public const int MaxDestinations = 1000;

    public List<Vector3> customerMoneyDestinations = [];
    public NavMeshAgent? navMeshAgent;
    public float defaultSpeed = -1f;
    public float defaultAngularSpeed = -1f;
    public float defaultAcceleration = -1f;
    public float defaultStoppingDistance = -1f;
    public int batteryPower;
    public float chargingTime;
    public float chargingTimer;
    public float batteryTimer;
    public bool paddleActivated;
    public VacoomStatus status = VacoomStatus.Off;
    public bool reachedDestination = true;
    public Vector3 lastDestination;
    public Text? batterPercentageText;
    public Image? fillBarImage;
    public GameObject? vacoomSprite;
    public Vector3 defaultLocation;
    public Vector3 defaultAngle;

    // One fitting (turn, then slide in) per homecoming; re-armed when the robot leaves the dock.
    private bool fitting;

    public VacoomStatus GetStatus() => status;

    public void SetStatus(VacoomStatus newStatus) => status = newStatus;

    /// <summary>Applies the station's levels; with <paramref name="init"/> the robot's pose becomes its dock.</summary>
    public void SetVacoomSettings(bool init, float speedMultiplier, int batteryPower, float chargingTime)
    {
        if (init)
        {
            navMeshAgent ??= GetComponent<NavMeshAgent>();
            defaultLocation = transform.position;
            defaultAngle = transform.eulerAngles;
            paddleActivated = false;
            vacoomSprite?.SetActive(false);
        }
        this.chargingTime = chargingTime;
        this.batteryPower = batteryPower;
        var agent = navMeshAgent;
        if (agent is not null)
        {
            if (defaultSpeed < 0)
            {
                defaultSpeed = agent.speed;
                defaultAngularSpeed = agent.angularSpeed;
                defaultAcceleration = agent.acceleration;
                defaultStoppingDistance = agent.stoppingDistance;
            }
            // A broken multiplier keeps the authored values rather than stopping the robot.
            float m = float.IsFinite(speedMultiplier) && speedMultiplier > 0 ? speedMultiplier : 1f;
            agent.speed = defaultSpeed * m;
            agent.angularSpeed = defaultAngularSpeed * m;
            agent.acceleration = defaultAcceleration * m;
            agent.stoppingDistance = defaultStoppingDistance * m;
        }
        ShowBattery();
    }

    /// <summary>Another place to visit; an idle robot starts working.</summary>
    public void AddMoneyDestination(Vector3 moneyPos)
    {
        if (!NavGridFinite(moneyPos)) return;
        customerMoneyDestinations.Add(moneyPos);
        if (status == VacoomStatus.On) status = VacoomStatus.Working;
    }

    public int GetDestinationCount() => customerMoneyDestinations.Count;

    /// <summary>Scheduled by name once the robot has slid into its dock.</summary>
    public void SetCharging()
    {
        status = VacoomStatus.Charging;
        chargingTimer = 0;
    }

    /// <summary>Scheduled by name at the end of the pause before a leg.</summary>
    public void SetNavmeshStoppedFalse()
    {
        if (navMeshAgent is { } agent) agent.isStopped = false;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        var agent = navMeshAgent;
        if (status == VacoomStatus.Working)
        {
            if (customerMoneyDestinations.Count > 0 && reachedDestination)
            {
                reachedDestination = false;
                fitting = false;
                lastDestination = customerMoneyDestinations[NearestIndex()];
                var p = transform.position;
                var target = new Vector3(lastDestination.X, p.Y, lastDestination.Z);
                agent?.SetDestination(target);
                StartTurn(target);
                if (!paddleActivated)
                {
                    paddleActivated = true;
                    vacoomSprite?.SetActive(true);
                }
            }

            batteryTimer += dt;
            if ((int)batteryTimer < batteryPower) ShowBattery();
            if (batteryTimer > batteryPower)
            {
                SetLabel(0, 0f);
                status = VacoomStatus.BackToCharging;
                batteryTimer = 0;
                customerMoneyDestinations.Remove(lastDestination);
                fitting = false;
                agent?.SetDestination(defaultLocation - Vector3.UnitZ);
            }
        }

        if (!reachedDestination && Arrived() && status == VacoomStatus.Working)
        {
            customerMoneyDestinations.Remove(lastDestination);
            reachedDestination = true;
        }

        if (status == VacoomStatus.BackToCharging && Arrived())
        {
            if (!fitting)
            {
                fitting = true;
                transform.KillTweens();
                transform.TweenRotateQuaternion(MathX.Euler(defaultAngle.X, defaultAngle.Y, defaultAngle.Z), 0.5f);
                transform.TweenMove(defaultLocation, 1f).SetDelay(0.5f);
            }
            // Every frame home and not yet charging schedules one more; charging counts from the last.
            Invoke(nameof(SetCharging), 1.5f);
        }

        if (status == VacoomStatus.Charging)
        {
            if (paddleActivated)
            {
                paddleActivated = false;
                vacoomSprite?.SetActive(false);
            }
            chargingTimer += dt;
            if (chargingTime > (int)chargingTimer) SetLabel(chargingTimer / chargingTime, chargingTimer / chargingTime);
            if (chargingTimer > chargingTime)
            {
                SetLabel(1f, 1f);
                reachedDestination = true;
                status = customerMoneyDestinations.Count > 0 ? VacoomStatus.Working : VacoomStatus.On;
            }
        }
    }

    /// <summary>The first place nearest in the ground plane.</summary>
    public int NearestIndex()
    {
        var p = transform.position;
        int best = 0;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < customerMoneyDestinations.Count; i++)
        {
            var d = customerMoneyDestinations[i];
            float dist = Vector3.Distance(p, new Vector3(d.X, p.Y, d.Z));
            if (dist < bestD)
            {
                bestD = dist;
                best = i;
            }
        }
        return best;
    }

    private bool Arrived() => navMeshAgent is { } a && a.isActiveAndEnabled && a.hasArrived;

    private void StartTurn(Vector3 target)
    {
        if (navMeshAgent is { } agent) agent.isStopped = true;
        Invoke(nameof(SetNavmeshStoppedFalse), TurnWait);
        // Face the place the leg heads for; the agent steers from there once it moves.
        var to = target - transform.position;
        to.Y = 0;
        if (to.LengthSquared() < 1e-6f) return;
        float yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        transform.TweenRotateQuaternion(MathX.Euler(0, yaw, 0), TurnDuration).SetDelay(TurnWait);
    }

    private void ShowBattery()
    {
        if (batteryPower <= 0)
        {
            SetLabel(0, 0);
            return;
        }
        float left = (batteryPower - batteryTimer) / batteryPower;
        SetLabel(left, left);
    }

    private void SetLabel(float percent01, float fill)
    {
        int percent = (int)(percent01 * 100f);
        // A new text every frame would lay the label out again every frame: only a new whole percent does.
        if (batterPercentageText is not null && (percent != shownPercent || batterPercentageText.text.Length == 0))
        {
            shownPercent = percent;
            batterPercentageText.text = PercentText(percent);
        }
        if (fillBarImage is not null) fillBarImage.fillAmount = Math.Clamp(fill, 0f, 1f);
    }

    private int shownPercent = int.MinValue;

    private static readonly string[] PercentTexts = Enumerable.Range(0, 101).Select(i => "%" + i.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string PercentText(int percent) =>
        percent is >= 0 and <= 100 ? PercentTexts[percent] : "%" + percent.ToString(CultureInfo.InvariantCulture);

    protected override void OnTriggerEnter(Collider other) => TryClaim(other);

    // A pile that lands under a robot standing on it is on the money layer only after the robot touched it.
    protected override void OnTriggerStay(Collider other) => TryClaim(other);

    private void TryClaim(Collider other)
    {
        if (other is null || other == null) return;
        if (status != VacoomStatus.Working && status != VacoomStatus.BackToCharging) return;
        if (other.gameObject.layer != MoneyController.MoneyLayer) return;
        var pile = other.GetComponent<MoneyController>();
        if (pile is null || pile.vacoomed || pile.picked || status != VacoomStatus.Working) return;
        pile.SetVacoom(transform);
    }

    private static bool NavGridFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
