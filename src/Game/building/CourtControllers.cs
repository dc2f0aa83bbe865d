using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

internal static class CourtPlayers
{
    /// <summary>A template at random among all but the last (a single template is always taken).</summary>
    public static GameObject? Pick(List<GameObject> templates)
    {
        if (templates.Count == 0) return null;
        if (templates.Count == 1) return templates[0];
        return templates[Rng.Range(0, templates.Count - 1)];
    }

    public static CharacterController? Spawn(List<GameObject> templates, Transform parent, Vector3 at)
    {
        var t = Pick(templates);
        if (t is null) return null;
        var go = EngineObject.Instantiate(t, parent);
        go.transform.position = at;
        go.SetActive(true);
        return go.GetComponent<CharacterController>();
    }
}

/// <summary>A basketball court that fills with shooting players once bought.</summary>
public sealed class BasketCourtController : Behaviour
{
    public List<Vector3> playerSpawnPoints = [];
    public List<Vector3> playerShootPoints = [];
    public Vector3 basketPoint1;
    public List<GameObject> basketPlayers = [];
    public List<CharacterController> players = [];
    public Cloth? cloth;
    /// <summary>The net that sways when a ball drops through the ring.</summary>
    public NetSway? net;

    private bool started;
    private UnlockableController? unlockable;

    protected override void Awake()
    {
        // Filled once the pay-zone on this object is bought, at load or in play.
        unlockable = GetComponent<UnlockableController>();
        unlockable?.OnUnlock.AddListener(InitCourt);
    }

    protected override void Start()
    {
        if (unlockable is { IsUnlocked: true }) InitCourt();
    }

    protected override void OnDestroy() => unlockable?.OnUnlock.RemoveListener(InitCourt);

    public void InitCourt()
    {
        if (started) return;
        started = true;
        for (int i = 0; i < playerSpawnPoints.Count; i++)
        {
            var p = CourtPlayers.Spawn(basketPlayers, transform, playerSpawnPoints[i]);
            if (p is null) continue;
            p.shootPoint = i < playerShootPoints.Count ? playerShootPoints[i] : playerSpawnPoints[i];
            p.basketPoint = basketPoint1;
            if (p.ball?.GetComponent<BasketBallController>() is { } b) b.player = p;
            players.Add(p);
        }
        cloth ??= GetComponentInChildren<Cloth>(true);
        if (cloth is not null)
            cloth.sphereColliders = players
                .Select(p => new ClothSphereColliderPair(p.ball?.GetComponent<SphereCollider>()))
                .ToArray();
        net ??= GetComponentInChildren<NetSway>(true);
        if (net is not null) net.balls = players.Where(p => p.ball is not null).Select(p => p.ball!.transform).ToList();
        StartCoroutine(StartAnims());
    }

    private IEnumerator<Wait> StartAnims()
    {
        if (players.Count == 0) yield break;
        int next = 0;
        while (true)
        {
            yield return Wait.Seconds(1.1f);
            var p = players[next];
            next = (next + 1) % players.Count;
            if (p && !p.playing) p.PlayBasket();
        }
    }
}

/// <summary>A tennis court: two players rallying a ball once bought.</summary>
public sealed class TennisCourtController : Behaviour
{
    public List<Vector3> playerPoints = [];
    public Vector3 tennisPoint1;
    public Vector3 tennisPoint2;
    public List<GameObject> tennisPlayers = [];
    public List<CharacterController> players = [];
    public GameObject? ball;

    private bool started;

    public void InitCourt()
    {
        if (started) return;
        started = true;
        foreach (var at in playerPoints)
        {
            var p = CourtPlayers.Spawn(tennisPlayers, transform, at);
            if (p is null) continue;
            p.tennisTargetPoint = Vector3.Distance(at, tennisPoint1) < Vector3.Distance(at, tennisPoint2) ? tennisPoint2 : tennisPoint1;
            // A template cannot know where it will stand: unset, the ball meets the racket at its forehand.
            if (p.ballTarget == Vector3.Zero) p.ballTarget = ForehandOf(at, p.tennisTargetPoint);
            players.Add(p);
        }
        StartCoroutine(StartAnims());
    }

    /// <summary>Where a player standing at <paramref name="at"/> and facing <paramref name="facing"/> hits the ball: in front, to the right, at waist height.</summary>
    public static Vector3 ForehandOf(Vector3 at, Vector3 facing)
    {
        var forward = MathX.SafeNormalize((facing - at) with { Y = 0 });
        var right = Vector3.Cross(MathX.Up, forward);
        return at + forward * 0.6f + right * 0.45f + MathX.Up * 1.0f;
    }

    private IEnumerator<Wait> StartAnims()
    {
        foreach (var p in players)
        {
            p.PlayTennis();
            yield return Wait.NextFrame;
        }
        if (players.Count < 2 || ball is null) yield break;
        var a = players[0];
        var b = players[1];
        ball.transform.position = a.ballTarget;
        while (true)
        {
            ball.SetActive(true);
            a.Serve();
            yield return Wait.Seconds(0.8f);
            ball.transform.TweenJump(b.ballTarget, 5f, 1, 1f);
            yield return Wait.Seconds(0.2f);
            b.Serve();
            yield return Wait.Seconds(0.8f);
            ball.transform.TweenJump(a.ballTarget, 5f, 1, 1f);
            yield return Wait.Seconds(0.2f);
        }
    }
}

/// <summary>A skate park that fills with skaters doing tricks once bought.</summary>
public sealed class SkateCourtController : Behaviour
{
    public List<Vector3> playerPoints = [];
    public List<GameObject> skaters = [];
    public Transform? skatersParent;
    public List<CharacterController> players = [];

    private bool started;

    public void InitCourt()
    {
        if (started) return;
        started = true;
        for (int i = 0; i < playerPoints.Count; i++)
        {
            var p = CourtPlayers.Spawn(skaters, skatersParent ?? transform, playerPoints[i]);
            if (p is null) continue;
            players.Add(p);
            p.StartSkating(i + 1);
        }
    }
}

/// <summary>
/// A basketball net as a ring of spring-hung strands: a ball dropping through the ring (or a
/// <see cref="Kick"/>) sets them swinging, and they settle back.
/// </summary>
[DrawnOnly]
public sealed class NetSway : Behaviour
{
    public float stiffness = 60f;
    public float damping = 6f;
    public float ringRadius = 0.35f;
    public List<Transform> strands = [];
    public List<Transform> balls = [];

    private Vector3[] offset = [];
    private Vector3[] speed = [];
    private Vector3[] rest = [];
    private readonly Dictionary<Transform, float> lastHeight = [];

    /// <summary>Current sideways swing of the strands (0 at rest).</summary>
    public float Swing => offset.Length == 0 ? 0f : offset.Max(o => o.Length());

    protected override void Start()
    {
        offset = new Vector3[strands.Count];
        speed = new Vector3[strands.Count];
        rest = strands.Select(s => s.localPosition).ToArray();
    }

    /// <summary>Pushes the strands outwards (a ball went through).</summary>
    public void Kick(float strength = 1.5f)
    {
        for (int i = 0; i < speed.Length; i++)
        {
            var out_ = rest[i] with { Y = 0 };
            speed[i] += MathX.SafeNormalize(out_) * strength + new Vector3(0, -0.5f * strength, 0);
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        foreach (var b in balls)
        {
            if (b is null || !b.gameObject.activeInHierarchy) continue;
            var local = transform.InverseTransformPoint(b.position);
            float y = local.Y;
            if (lastHeight.TryGetValue(b, out var before) && before > 0f && y <= 0f
                && new Vector2(local.X, local.Z).Length() < ringRadius * 1.5f)
                Kick();
            lastHeight[b] = y;
        }
        for (int i = 0; i < offset.Length; i++)
        {
            var a = -stiffness * offset[i] - damping * speed[i];
            speed[i] += a * dt;
            offset[i] += speed[i] * dt;
            if (strands[i] is { } s) s.localPosition = rest[i] + offset[i];
        }
    }
}
