using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>A zone's point on the globe: shows its state, plays the unlock and takes taps that visit the zone.</summary>
public sealed class WorldMapPointController : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    public enum State { locked = 0, unlocked = 1, active = 2 }

    public GameObject? lockedState;
    public GameObject? unlockedState;
    public GameObject? activeState;
    public GameObject? unlockEffect;
    public GameObject? unlockArrow;
    public WorldMapItemController? worldMapItemController;
    public WorldMapController? worldMapController;
    public State state;
    public int zoneIndex;
    public Camera? cam;

    /// <summary>The point's hit sphere. It stays out of the physics world (the globe hangs under the zone), so rays are tested against it here.</summary>
    public SphereCollider? cl;
    public Vector3 mouseDownPoint;
    public bool mouseDown;

    protected override void Start() => cl ??= GetComponentInChildren<SphereCollider>(true);

    public void SetState(State value)
    {
        state = value;
        unlockEffect?.SetActive(false);
        unlockArrow?.SetActive(false);
        lockedState?.SetActive(value == State.locked);
        unlockedState?.SetActive(value != State.locked);
        activeState?.SetActive(value == State.active);
    }

    public void SetUnlock(bool loadAfterUnlock)
    {
        // The map builds while it is being switched on, before its points are: it runs the unlock for them then.
        Behaviour owner = gameObject.activeInHierarchy || worldMapController is null ? this : worldMapController;
        owner.StartCoroutine(SetUnlockCoroutine(loadAfterUnlock));
    }

    /// <summary>The point opens, then the new zone is saved as unlocked (and entered, from the card's unlock).</summary>
    public IEnumerator<Wait> SetUnlockCoroutine(bool loadAfterUnlock)
    {
        yield return Wait.Seconds(0.5f);
        lockedState?.SetActive(false);
        activeState?.SetActive(false);
        unlockedState?.SetActive(true);
        // The pin pops as it opens, so the change reads even with the eye on the cards.
        if (unlockedState is not null)
        {
            unlockedState.transform.KillTweens(true);
            unlockedState.transform.TweenPunchScale(new Vector3(0.45f), 0.5f, 8, 0.8f);
        }
        unlockEffect?.SetActive(true);
        unlockArrow?.SetActive(true);
        if (Context.Level is { } level) level.PlayFeedbacks(level.UnlockFeedbacks);
        yield return Wait.Seconds(loadAfterUnlock ? 0.5f : 0.1f);

        var map = worldMapController ?? GetComponentInParent<WorldMapController>(true);
        if (map is not null) map.interactable = true;
        var data = Context.Data;
        if (data is null) yield break;
        data.GameData.unlockedZoneIndex += 1;
        data.SaveGame();
        if (loadAfterUnlock)
        {
            map?.Toggle();
            data.LoadZone(data.GameData.unlockedZoneIndex);
            data.RefreshZoneScene();
        }
    }

    protected override void Update()
    {
        var map = worldMapController;
        if (map is null || map.TransitionRunning) return;
        bool selectable = map.interactable && state is State.unlocked or State.active;
        var pointer = Input.mousePosition;
        if (Input.GetMouseButtonDown(0) && selectable && IsUnderPointer(pointer))
        {
            mouseDownPoint = pointer;
            mouseDown = true;
        }
        if (Input.GetMouseButtonUp(0))
        {
            bool tapped = selectable && mouseDown && pointer == mouseDownPoint;
            mouseDown = false;
            if (!tapped) return;
            var owner = GetComponentInParent<WorldMapController>() ?? map;
            owner.Toggle();
            if (state != State.active)
            {
                var data = Context.Data;
                data?.LoadZone(zoneIndex);
                data?.RefreshZoneScene();
            }
        }
    }

    /// <summary>The first thing the map camera's ray through the pointer meets is this point (not the globe in front of it).</summary>
    public bool IsUnderPointer(Vector3 pointer)
    {
        if (cam is null || cl is null || !cam.isActiveAndEnabled) return false;
        var ray = cam.ScreenPointToRay(new Vector2(pointer.X, pointer.Y));
        float? mine = MapRay.Hit(ray, cl);
        if (mine is null) return false;
        var globe = worldMapController?.world?.GetComponent<SphereCollider>();
        float? front = globe is null ? null : MapRay.Hit(ray, globe);
        return front is null || mine <= front;
    }

    /// <summary>Where the point shows on screen (input pixels, origin bottom-left), or null when it faces away or the map is shut.</summary>
    public Vector2? ScreenPosition()
    {
        if (cam is null || cl is null || !cam.isActiveAndEnabled) return null;
        var at = cl.transform.TransformPoint(cl.center);
        var s = cam.WorldToScreenPoint(at);
        if (s.Z <= 0) return null;
        var p = new Vector2(s.X, s.Y);
        return IsUnderPointer(new Vector3(p, 0)) ? p : null;
    }
}

/// <summary>Ray tests against hit spheres kept out of the physics world.</summary>
public static class MapRay
{
    /// <summary>Distance along the ray to the sphere's near surface, or null when it misses (or the sphere is behind).</summary>
    public static float? Hit(Ray ray, SphereCollider sphere)
    {
        var t = sphere.transform;
        var c = t.TransformPoint(sphere.center);
        var s = t.lossyScale;
        float r = sphere.radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        var d = Vector3.Normalize(ray.direction);
        var oc = ray.origin - c;
        float b = Vector3.Dot(oc, d);
        float q = oc.LengthSquared() - r * r;
        float disc = b * b - q;
        if (disc < 0) return null;
        float root = MathF.Sqrt(disc);
        float near = -b - root;
        if (near >= 0) return near;
        float far = -b + root;
        return far >= 0 ? 0f : null;
    }
}
