using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>Hides its object while the game is paused, the player is stopped or the map is open.</summary>
public sealed class HideWhenPauseGame : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    public bool hideWhenPauseGame;
    public bool hideWhenDisablePlayer;
    public bool hideWhenOpenMap;

    private LevelController? level;
    private PlayerController? player;
    private WorldMapController? map;

    protected override void Start()
    {
        level = Context.Level;
        if (hideWhenPauseGame && level is not null) level.OnToggleGame.AddListener(Follow);
        if (hideWhenDisablePlayer)
        {
            player = level?.playerController;
            player?.OnTogglePlayer.AddListener(Follow);
        }
        if (hideWhenOpenMap)
        {
            map = level?.worldMapController;
            map?.OnMapToggle.AddListener(FollowMap);
        }
    }

    protected override void OnDestroy()
    {
        level?.OnToggleGame.RemoveListener(Follow);
        player?.OnTogglePlayer.RemoveListener(Follow);
        map?.OnMapToggle.RemoveListener(FollowMap);
    }

    private void Follow(bool running) => gameObject.SetActive(running);
    private void FollowMap(bool open) => gameObject.SetActive(!open);
}

/// <summary>Turns its object to face the active virtual camera.</summary>
[DrawnOnly]
public sealed class LookAtCamera : Behaviour
{
    public Vector3 lookWorldUp = MathX.Up;
    public bool update = true;

    protected override void Start() => Face();

    protected override void LateUpdate()
    {
        if (update) Face();
    }

    private void Face()
    {
        var cam = CameraBrain.Active;
        if (cam is null) return;
        transform.LookAt(cam.transform.position, lookWorldUp);
    }
}

/// <summary>
/// The game's "seen" rule (a seen customer's order flies to it, a seen pile flies to its robot,
/// an unseen one is settled at once): the cameras' view of a box about a character or a pile,
/// worked out from where the cameras and the object stand now, never from a drawn pose or the
/// last drawn frame's visibility, so a world nobody draws plays the same game.
/// </summary>
public static class SeenRule
{
    /// <summary>Roughly the torso and head of a standing or seated person, about its feet.</summary>
    public static readonly Vector3 PersonCenter = new(0f, 1.05f, 0f), PersonHalfSize = new(0.35f, 0.6f, 0.35f);

    public static bool Sees(Transform t, Vector3 centerOffset, Vector3 halfSize)
    {
        var engine = Engine.CurrentOrNull;
        return engine is not null && Sight.Sees(engine, t.position + centerOffset, halfSize, t.gameObject.layer);
    }

    public static bool SeesPerson(Transform t) => Sees(t, PersonCenter, PersonHalfSize);
}

/// <summary>Reports whether its renderer is seen by a camera; raises an event on every change (drawing only: the game's rule is <see cref="SeenRule"/>).</summary>
public sealed class VisibilityController : Behaviour
{
    public bool visible = true;
    public event EventHandler? OnVisibilityChange;

    private Renderer? awaited;

    // Made once with the object (a recycled pile keeps it): each enable would make a new one.
    private readonly Action<Renderer> onFirstTest;

    public VisibilityController() => onFirstTest = OnFirstTest;

    public bool GetVisibilityStatus() => visible;

    protected override void OnEnable()
    {
        var r = GetComponent<Renderer>();
        if (r is null) return;
        // A renderer not yet tested (new, or back from an inactive object) knows nothing of the
        // view: keep what we have until the visibility pass has looked at it.
        if (r.visibilityTested)
        {
            Set(r.isVisible);
            return;
        }
        awaited = r;
        r.FirstVisibilityTest += onFirstTest;
    }

    protected override void OnDisable() => StopAwaiting();

    private void OnFirstTest(Renderer r)
    {
        StopAwaiting();
        Set(r.isVisible);
    }

    private void StopAwaiting()
    {
        if (awaited is null) return;
        awaited.FirstVisibilityTest -= onFirstTest;
        awaited = null;
    }

    protected override void OnBecameVisible() => Set(true);
    protected override void OnBecameInvisible() => Set(false);

    private void Set(bool v)
    {
        if (visible == v) return;
        visible = v;
        OnVisibilityChange?.Invoke(this, EventArgs.Empty);
    }
}

/// <summary>Something the tap handler can pick.</summary>
public sealed class ObjectController : Behaviour
{
    public bool picked;

    public bool IsPicked() => picked;
    public void Pick() => picked = true;
}

/// <summary>Authoring marker for ground the characters can't walk on; hidden at run time.</summary>
public sealed class NotWalkableArea : Behaviour
{
    protected override void Start() => gameObject.SetActive(false);
}

/// <summary>Authoring marker of a game area.</summary>
public sealed class GameArea : Behaviour;

/// <summary>
/// Swaps in a see-through material while a customer walks behind its object, and while the
/// zone's <see cref="SeeThroughFader"/> finds it between the camera and the player.
/// </summary>
public sealed class XRayController : Behaviour
{
    public MeshRenderer? meshRenderer;
    public Material? hoverMaterial;
    public int materialIndex = 1;

    private Material[]? originals;
    private Material? firstFound;
    private GameObject? lastCustomer;
    private bool customerBehind;
    private bool inTheWay;
    private bool fadingBack;

    /// <summary>The see-through helpers enabled in an engine's scenes, for the fader's per-frame test.</summary>
    internal sealed class Registry
    {
        public readonly List<XRayController> Enabled = [];

        public static Registry Of(Engine engine) => engine.GetOrAddSystem(_ => new Registry());
    }

    /// <summary>True while the see-through material is on.</summary>
    public bool IsSeeThrough { get; private set; }

    /// <summary>How far the fader has eased the see-through material from solid (0) to its own opacity (1).</summary>
    internal float fade = 1f;
    internal float hoverAlpha = 1f;

    protected override void OnEnable() => Registry.Of(Engine.Current).Enabled.Add(this);

    protected override void OnDisable()
    {
        Registry.Of(Engine.Current).Enabled.Remove(this);
        // No fader steps it once it is off the list, so it goes back at once.
        if (inTheWay) SetInTheWay(false, snap: true);
        else if (fadingBack) Apply();
    }

    protected override void Start()
    {
        if (meshRenderer is null) return;
        originals = meshRenderer.materials;
        if (materialIndex >= 0 && materialIndex < originals.Length) firstFound = originals[materialIndex];
        if (hoverMaterial is not null) hoverAlpha = hoverMaterial.color.a;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var customer = CustomerOf(other);
        if (customer is null || meshRenderer is null || hoverMaterial is null) return;
        lastCustomer = customer;
        customerBehind = true;
        Apply();
    }

    protected override void OnTriggerExit(Collider other)
    {
        var customer = CustomerOf(other);
        if (customer is null || !ReferenceEquals(customer, lastCustomer) || firstFound is null) return;
        customerBehind = false;
        Apply();
    }

    /// <summary>
    /// Called by the fader: the object stands between the camera and someone the player must see.
    /// Leaving the way, it eases back to solid over the same time unless <paramref name="snap"/>.
    /// </summary>
    public void SetInTheWay(bool value, bool snap = false)
    {
        if (inTheWay == value) return;
        inTheWay = value;
        if (value)
        {
            // Coming into the way, the wall eases out from solid rather than blinking; one that is
            // still easing back goes on from where it is.
            if (!IsSeeThrough && !fadingBack && hoverMaterial is not null && firstFound is not null)
            {
                fade = 0f;
                hoverMaterial.color = hoverMaterial.color.WithAlpha(SolidAlpha);
            }
            Apply();
            return;
        }
        if (!snap && IsSeeThrough && !customerBehind && hoverMaterial is not null && firstFound is not null)
        {
            // The see-through material stays on until it has eased back to the solid one's opacity.
            fadingBack = true;
            IsSeeThrough = false;
            return;
        }
        Apply();
    }

    /// <summary>True while a wall that left the way is still easing back to solid.</summary>
    public bool IsFadingBack => fadingBack;

    private float SolidAlpha => firstFound?.color.a ?? 1f;

    /// <summary>One frame of easing: <paramref name="step"/> is the share of the whole fade done this frame.</summary>
    internal void Ease(float step)
    {
        if (hoverMaterial is not { } hover) return;
        if (IsSeeThrough && fade < 1f)
        {
            fade = MathF.Min(1f, fade + step);
            hover.color = hover.color.WithAlpha(MathX.Lerp(SolidAlpha, hoverAlpha, fade));
        }
        else if (fadingBack)
        {
            fade = MathF.Max(0f, fade - step);
            hover.color = hover.color.WithAlpha(MathX.Lerp(SolidAlpha, hoverAlpha, fade));
            if (fade > 0f) return;
            fadingBack = false;
            // Ready for the next time: a customer walking behind swaps it straight in.
            hover.color = hover.color.WithAlpha(hoverAlpha);
            fade = 1f;
            Apply();
        }
    }

    private void Apply()
    {
        if (meshRenderer is null) return;
        bool through = customerBehind || inTheWay;
        var m = through ? hoverMaterial : firstFound;
        if (m is null) return;
        fadingBack = false;
        Put(m);
        IsSeeThrough = through && hoverMaterial is not null;
    }

    private void Put(Material m)
    {
        var mats = meshRenderer!.materials;
        if (materialIndex < 0 || materialIndex >= mats.Length) return;
        mats[materialIndex] = m;
        meshRenderer.materials = mats;
    }

    /// <summary>Customers are tagged "Customer" on the object that carries their body.</summary>
    private static GameObject? CustomerOf(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
            if (t.gameObject.CompareTag("Customer")) return t.gameObject;
        return null;
    }
}

/// <summary>
/// Keeps the player in sight, and the seated customers the player can serve from where they
/// stand: every frame, the see-through helpers whose object stands between the camera and one of
/// them turn see-through, and ease back when it no longer does.
/// </summary>
[DrawnOnly]
public sealed class SeeThroughFader : Behaviour
{
    /// <summary>Who must stay visible; the level's player when not set.</summary>
    public Transform? target;

    /// <summary>Heights above the target's feet that are checked (feet, chest, head).</summary>
    private static readonly float[] Heights = [0.3f, 1.1f, 1.8f];

    /// <summary>The same for a seated customer, whose head is lower.</summary>
    private static readonly float[] SeatedHeights = [0.3f, 0.8f, 1.3f];

    private readonly List<Collider> near = [];
    private readonly List<Vector3> points = [];

    protected override void LateUpdate()
    {
        var who = target ?? LevelController.instance?.playerController?.transform;
        var cam = CameraBrain.Active;
        var list = XRayController.Registry.Of(Engine.Current).Enabled;
        float step = FadeSeconds > 0 ? Time.deltaTime / FadeSeconds : 1f;
        if (who is null || cam is null)
        {
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (i >= list.Count) continue;
                list[i].SetInTheWay(false);
                list[i].Ease(step);
            }
            return;
        }
        var eye = cam.State.Position;
        Gather(who);
        // Every sight line lies in the box around the eye and the points: a wall clear of that box blocks none.
        var reachMin = eye;
        var reachMax = eye;
        foreach (var p in points)
        {
            reachMin = Vector3.Min(reachMin, p);
            reachMax = Vector3.Max(reachMax, p);
        }
        // A millimetre of slack, so only walls plainly clear of it are passed over.
        reachMin -= new Vector3(1e-3f);
        reachMax += new Vector3(1e-3f);
        Engine.Current.Profile?.Count("see-through: walls tested", list.Count);
        Engine.Current.Profile?.Count("see-through: sight points", points.Count);
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var x = list[i];
            var r = x.meshRenderer;
            bool blocks = false;
            if (r is not null && r.enabled && r.gameObject.activeInHierarchy)
            {
                var b = r.bounds;
                var ext = b.extents + new Vector3(0.05f);
                var lo = b.center - ext;
                var hi = b.center + ext;
                bool clear = lo.X > reachMax.X || hi.X < reachMin.X || lo.Y > reachMax.Y || hi.Y < reachMin.Y || lo.Z > reachMax.Z || hi.Z < reachMin.Z;
                for (int p = 0; p < points.Count && !blocks && !clear; p++)
                    blocks = SegmentHitsBox(eye, points[p], b.center, ext);
            }
            x.SetInTheWay(blocks);
            x.Ease(step);
        }
    }

    /// <summary>The points that must be seen: the target's, and those of seated customers within its serving reach.</summary>
    private void Gather(Transform who)
    {
        points.Clear();
        var feet = who.position;
        foreach (var h in Heights) points.Add(feet + new Vector3(0, h, 0));
        float reach = who.TryGetComponent<PlayerController>(out var pc) ? pc.maxAccessoryThrowDistance
            : LevelController.instance?.playerController?.maxAccessoryThrowDistance ?? 0f;
        if (reach <= 0f) return;
        near.Clear();
        Physics.OverlapSphere(feet, reach, near, Physics.AllLayers, QueryTriggerInteraction.Collide);
        foreach (var c in near)
        {
            if (c == null || !c.gameObject.TryGetComponent<CustomCharacterController>(out var customer) || !customer.readyForDressUp) continue;
            var at = customer.transform.position;
            foreach (var h in SeatedHeights) points.Add(at + new Vector3(0, h, 0));
        }
        near.Clear();
    }

    /// <summary>Seconds a wall takes to turn see-through.</summary>
    public const float FadeSeconds = 0.25f;

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the box (slab test).</summary>
    public static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 center, Vector3 extents)
    {
        var d = b - a;
        float t0 = 0f, t1 = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float dir = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = (axis == 0 ? center.X - extents.X : axis == 1 ? center.Y - extents.Y : center.Z - extents.Z);
            float hi = (axis == 0 ? center.X + extents.X : axis == 1 ? center.Y + extents.Y : center.Z + extents.Z);
            if (MathF.Abs(dir) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float ta = (lo - o) / dir, tb = (hi - o) / dir;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}

/// <summary>Keeps its object only for the A/B variant it is meant for (checked once, on the first frame).</summary>
public sealed class ABSwitcher : Behaviour
{
    public ABTestingType show = ABTestingType.All;

    protected override void Start()
    {
        if (show != ABTestingType.All && show != LevelController.RemoteConfigSetting.ABTestingType) gameObject.SetActive(false);
    }
}
