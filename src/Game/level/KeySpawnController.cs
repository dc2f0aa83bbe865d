using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>A key a seat drops when it is unlocked; it rises from the floor, then waits to be collected.</summary>
public partial class KeySpawnController : Behaviour
{
    public GameObject? keyObject;
    public float keyUpMoveTime = 1f;
    public Vector3 moveAmount;
    public Ease upMovementEasing = Ease.OutQuad;
    public FeedbackPlayer keyEarnFeedbacks = new("keyEarnFeedbacks");
    public GameObject? destroyEffect;
    /// <summary>Turns the key once it is up (optional).</summary>
    public Behaviour? spin;
    public UnlockableController? unlockableController;

    public IEnumerator<Wait> KeyAnim(float waitTime, Vector3 startPos)
    {
        var box = GetComponent<BoxCollider>();
        transform.position = startPos;
        if (waitTime > 0) yield return Wait.Seconds(waitTime);
        keyObject?.SetActive(true);
        transform.TweenMove(transform.position + moveAmount, keyUpMoveTime).SetEase(upMovementEasing);
        yield return Wait.Seconds(keyUpMoveTime);
        if (spin is not null) spin.enabled = true;
        if (box is not null) box.enabled = true;
    }
}
