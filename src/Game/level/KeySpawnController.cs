using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>A key a seat drops when it is unlocked; it rises from the floor, then waits to be collected.</summary>
public partial class KeySpawnController : Behaviour, IUsesGameContext
{
    /// <summary>The world's context (handed over at the end of the build; the world's own otherwise).</summary>
    public GameContext? context { get; set; }

    private GameContext Context => context ??= GameContext.Current;

    [Wired] public GameObject? keyObject;
    public float keyUpMoveTime = 1f;
    public Vector3 moveAmount;
    public Ease upMovementEasing = Ease.OutQuad;
    public FeedbackPlayer keyEarnFeedbacks = new("keyEarnFeedbacks");
    [Wired] public GameObject? destroyEffect;
    /// <summary>Turns the key once it is up (optional).</summary>
    [Wired] public Behaviour? spin;
    public UnlockableController? unlockableController;

    private BoxCollider? box;

    /// <summary>Collected already: a second touch (or a second caller) pays nothing.</summary>
    public bool Collected { get; private set; }

    public IEnumerator<Wait> KeyAnim(float waitTime, Vector3 startPos)
    {
        box = GetComponent<BoxCollider>();
        transform.position = startPos;
        if (waitTime > 0) yield return Wait.Seconds(waitTime);
        keyObject!.SetActive(true);
        transform.TweenMove(transform.position + moveAmount, keyUpMoveTime).SetEase(upMovementEasing);
        yield return Wait.Seconds(keyUpMoveTime);
        if (spin is not null) spin.enabled = true;
        if (box is not null) box.enabled = true;
    }

    /// <summary>Credits the key once, marks the seat's key as picked and plays the pick-up; the key goes 1 s later.</summary>
    public void GetKey()
    {
        if (Collected) return;
        Collected = true;
        unlockableController?.KeyPick();
        box ??= GetComponent<BoxCollider>();
        if (box is not null) box.enabled = false;
        if (destroyEffect is not null)
        {
            destroyEffect.transform.SetParent(transform, true);
            destroyEffect.SetActive(true);
        }
        keyObject!.SetActive(false);
        Context.Level?.ReachKey(1, true);
        keyEarnFeedbacks.Play(transform.position);
        Destroy(gameObject, 1f);
    }

    // Walking into the key collects it, but only while play runs for both the level and the player.
    protected override void OnTriggerEnter(Collider other)
    {
        if (Collected || !GameLayers.IsPlayer(other)) return;
        var level = Context.Level;
        if (level is null || !level.playing || level.playerController is { playing: false }) return;
        GetKey();
    }
}

/// <summary>Turns its object about the vertical axis at a steady rate.</summary>
[DrawnOnly]
public sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 120f;

    protected override void Update()
    {
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(e.X, e.Y + degreesPerSecond * Time.deltaTime, e.Z);
    }
}
