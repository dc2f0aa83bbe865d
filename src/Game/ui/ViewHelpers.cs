using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>Hides its object while the game is paused, the player is stopped or the map is open.</summary>
public sealed class HideWhenPauseGame : Behaviour
{
    public bool hideWhenPauseGame;
    public bool hideWhenDisablePlayer;
    public bool hideWhenOpenMap;

    private LevelController? level;
    private PlayerController? player;
    private WorldMapController? map;

    protected override void Start()
    {
        level = LevelController.instance;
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

/// <summary>Reports whether its renderer is seen by a camera; raises an event on every change.</summary>
public sealed class VisibilityController : Behaviour
{
    public bool visible = true;
    public event EventHandler? OnVisibilityChange;

    private Renderer? awaited;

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
        r.FirstVisibilityTest += OnFirstTest;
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
        awaited.FirstVisibilityTest -= OnFirstTest;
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

/// <summary>Swaps in a see-through material while a customer walks behind its object.</summary>
public sealed class XRayController : Behaviour
{
    public MeshRenderer? meshRenderer;
    public Material? hoverMaterial;
    public int materialIndex = 1;

    private Material[]? originals;
    private Material? firstFound;
    private GameObject? lastCustomer;

    protected override void Start()
    {
        if (meshRenderer is null) return;
        originals = meshRenderer.materials;
        if (materialIndex >= 0 && materialIndex < originals.Length) firstFound = originals[materialIndex];
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var customer = CustomerOf(other);
        if (customer is null || meshRenderer is null || hoverMaterial is null) return;
        lastCustomer = customer;
        Put(hoverMaterial);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var customer = CustomerOf(other);
        if (customer is null || !ReferenceEquals(customer, lastCustomer) || firstFound is null) return;
        Put(firstFound);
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

/// <summary>Keeps its object only for the A/B variant it is meant for (checked once, on the first frame).</summary>
public sealed class ABSwitcher : Behaviour
{
    public ABTestingType show = ABTestingType.All;

    protected override void Start()
    {
        if (show != ABTestingType.All && show != LevelController.RemoteConfigSetting.ABTestingType) gameObject.SetActive(false);
    }
}
