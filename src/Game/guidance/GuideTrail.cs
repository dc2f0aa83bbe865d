using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// Dots on the floor from the player to what the guide shows, along the walkable path, so the
/// way never runs through a wall. Lives on the player; the dots are scene objects of their own.
/// <para>
/// What a person sees, readable by code (a bot that plays by the screen): <see cref="Target"/> and
/// <see cref="TargetPosition"/> are what the guide shows now (the queued target, or what earns
/// while the queued pad is unaffordable; none while nothing is shown); <see cref="Points"/> are
/// the dots in world space, the first nearest the player, the last nearest the target (empty
/// while no trail shows). Both change at most every <see cref="RefreshEvery"/> seconds of play or
/// when the target changes.
/// </para>
/// <para>
/// With nothing queued, while play runs free and no guided sequence is under way, the trail shows
/// what to do next all the same (<see cref="GuideTargetPicker.Idle"/>): an affordable pad, else
/// what earns.
/// </para>
/// </summary>
[DrawnOnly]
public sealed class GuideTrail : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    /// <summary>Seconds between two path searches while the player and target stay put.</summary>
    public const float RefreshEvery = 0.25f;
    /// <summary>Metres the player may walk before the path is searched again at once.</summary>
    public const float MoveBeforeRefresh = 1f;
    public const float DotSpacing = 1.1f;
    /// <summary>No dot under the player's feet, none on top of the target.</summary>
    public const float ClearOfPlayer = 1.3f;
    public const float ClearOfTarget = 0.9f;
    public const int MaxDots = 48;
    public const string DotHex = "#FFB000";

    private readonly GuideTargetPicker picker = new();
    private readonly NavMeshPath path = new();
    private readonly List<Vector3> points = new(MaxDots);
    private readonly List<GameObject> dots = new(MaxDots);
    private GameObject? root;
    private PlayerController? player;
    private GameObject? head;
    private GameObject? target;
    private Vector3 searchedFrom = new(float.NaN);
    private Vector3 searchedTo = new(float.NaN);
    private GameObject? searchedFor;
    private float sinceSearch;
    private int shownDots = -1;

    /// <summary>What the guide shows now; null while nothing is shown.</summary>
    public GameObject? Target => target is not null && !target.IsDestroyed ? target : null;

    /// <summary>Where the shown target stands; null while nothing is shown.</summary>
    public Vector3? TargetPosition => Target?.transform.position;

    /// <summary>The dots on the floor in world space, from the player towards the target.</summary>
    public IReadOnlyList<Vector3> Points => points;

    /// <summary>
    /// Where the first leg of the walkable path heads (its first turn, or the target itself when
    /// the way is straight); null while no path is known. The player's arrow points this way, so
    /// it never points through a wall either.
    /// </summary>
    public Vector3? NextTurn => Target is null || !hasTurn ? null : nextTurn;

    private Vector3 nextTurn;
    private bool hasTurn;

    /// <summary>The trail of the current zone's player, if there is one.</summary>
    public static GuideTrail? Current => LevelController.instance?.playerController?.GetComponent<GuideTrail>();

    /// <summary>What the player's guide arrow should point at for the queue head <paramref name="queued"/>.</summary>
    public GameObject? Shown(GameObject queued)
    {
        if (!ReferenceEquals(queued, head) || target is null || target.IsDestroyed) Choose(queued);
        return Target;
    }

    protected override void Awake()
    {
        player = GetComponent<PlayerController>();
        root = new GameObject("Guide Trail");
        // Same lifetime as the player: the dots go where it goes, across zone loads too.
        if (transform.parent is { } parent) root.transform.SetParent(parent, false);
        for (int i = 0; i < MaxDots; i++)
        {
            var dot = Blocks.Make("Dot", MeshKind.Cylinder, Vector3.Zero, new Vector3(0.42f, 0.03f, 0.42f), DotHex, root.transform, shadow: false);
            if (dot.GetComponent<MeshRenderer>() is { } r) r.material.emission = Color.FromHex("#6A4A00");
            dot.SetActive(false);
            dots.Add(dot);
        }
    }

    protected override void OnDestroy()
    {
        if (root is not null && !root.IsDestroyed) Destroy(root);
    }

    protected override void OnDisable() => Hide();

    protected override void Update()
    {
        var p = player;
        if (p is null) return;
        var queue = p.waitingMissions;
        var first = queue.Count > 0 ? queue[0] : null;
        sinceSearch += Time.deltaTime;
        bool due = sinceSearch >= RefreshEvery;
        if (first is null || first.IsDestroyed)
        {
            // Nothing queued: while play runs free, show what to do next rather than nothing.
            if (head is not null || !IdleAllowed(p))
            {
                head = null;
                target = null;
                picker.ResetIdle();
                if (!IdleAllowed(p))
                {
                    Hide();
                    return;
                }
                due = true;
            }
            if (due || (target is not null && (target.IsDestroyed || !target.activeInHierarchy))) target = picker.Idle(p, Time.time);
        }
        else
        {
            if (head is null) picker.ResetIdle();
            if (!ReferenceEquals(first, head) || target is null || target.IsDestroyed || due) Choose(first);
        }
        if (Target is not { } t)
        {
            // Nothing to show: look again at the next refresh, not on every frame.
            if (due) sinceSearch = 0f;
            Hide();
            return;
        }
        var from = transform.position;
        var to = t.transform.position;
        // Written as "not within" so the first search (no previous position) always runs.
        if (due || !ReferenceEquals(t, searchedFor) || !(FlatDistance(from, searchedFrom) <= MoveBeforeRefresh) || !(FlatDistance(to, searchedTo) <= 0.3f))
        {
            searchedFor = t;
            Search(from, to);
        }
        Show();
    }

    /// <summary>
    /// The idle guide waits while the game holds the player (a window, a pop-up) and while a guided
    /// sequence leads the way itself.
    /// </summary>
    private bool IdleAllowed(PlayerController p)
    {
        var level = Context.Level;
        if (level is not { playing: true } || !p.playing) return false;
        if (level.guiadanceController is { } g && (g.isActive || g.guides.Count > 0)) return false;
        return !picker.SequenceRuns();
    }

    private void Choose(GameObject queued)
    {
        head = queued;
        target = player is null ? queued : picker.Pick(player, queued);
    }

    /// <summary>Path from the player to the target, laid out as evenly spaced dots.</summary>
    private void Search(Vector3 from, Vector3 to)
    {
        sinceSearch = 0f;
        searchedFrom = from;
        searchedTo = to;
        points.Clear();
        hasTurn = false;
        if (!NavMesh.CalculatePath(from, to, path) || path.cornerCount < 2) return;
        for (int i = 1; i < path.cornerCount && !hasTurn; i++)
        {
            var c = path.GetCorner(i);
            if (FlatDistance(c, from) <= 0.5f && i < path.cornerCount - 1) continue;
            nextTurn = c;
            hasTurn = true;
        }
        float walked = 0f, next = ClearOfPlayer;
        float total = path.length;
        for (int i = 1; i < path.cornerCount && points.Count < MaxDots; i++)
        {
            var a = path.GetCorner(i - 1);
            var b = path.GetCorner(i);
            float len = FlatDistance(a, b);
            while (next <= walked + len && next <= total - ClearOfTarget && points.Count < MaxDots)
            {
                float f = len > 1e-5f ? (next - walked) / len : 0f;
                var q = Vector3.Lerp(a, b, f);
                points.Add(q with { Y = q.Y + 0.05f });
                next += DotSpacing;
            }
            walked += len;
        }
        shownDots = -1;
    }

    private void Show()
    {
        if (shownDots == points.Count) return;
        for (int i = 0; i < dots.Count; i++)
        {
            bool on = i < points.Count;
            if (on) dots[i].transform.position = points[i];
            if (dots[i].activeSelf != on) dots[i].SetActive(on);
        }
        shownDots = points.Count;
    }

    private void Hide()
    {
        points.Clear();
        hasTurn = false;
        if (shownDots == 0) return;
        foreach (var d in dots)
            if (d.activeSelf) d.SetActive(false);
        shownDots = 0;
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
