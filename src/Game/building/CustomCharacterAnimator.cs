/*
 * Poses a customer's hands and feet through inverse kinematics to suit what it wears or carries.
 * Other code switches the flags: CustomCharacterController.PutOn sets stacking or holdingBall, or
 * calls SkateBoardWorn, which starts a coroutine that switches footFixedWhenSkating. OnAnimatorIK
 * reads the flags at each animation pass and writes goals only for the poses that are on, so a
 * flag must stay set for as long as its pose is to hold.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>A customer's animation flags and the hand and foot goals for what it wears or carries.</summary>
public sealed class CustomCharacterAnimator : Behaviour
{
    public Animator? animator;
    public bool stacking;
    public bool holdingBall;
    public bool footFixedWhenSkating;
    /// <summary>The ball in the hands (the game machines use it).</summary>
    public GameObject? basketball;
    public Transform? basketballRightHand;
    public Transform? basketballLeftHand;
    public Vector3 basketballRightHandRotation;
    public Vector3 basketballLeftHandRotation;
    public Transform? skateboardRightFoot;
    public Transform? skateboardLeftFoot;
    public Vector3 rightHandRotation;
    public Vector3 leftHandRotation;
    /// <summary>The carry anchor.</summary>
    public Transform? stackArea;
    public Transform? rightHandle;
    public Transform? leftHandle;

    /// <summary>How high a skateboard lifts its rider.</summary>
    public const float SkateLift = 0.133f;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        if (stackArea is not null)
        {
            // A handle found under the carry anchor wins; the authored one stays when the anchor
            // has no child of that name.
            rightHandle = stackArea.Find("RightHandle") ?? rightHandle;
            leftHandle = stackArea.Find("LeftHandle") ?? leftHandle;
        }
    }

    /// <summary>
    /// Lifts the customer's root rather than this model, so the collider and agent position rise
    /// too. LandingPoint takes SkateLift off again while "isSkating" is set, so the two must change
    /// together.
    /// </summary>
    public void SkateBoardWorn()
    {
        var customer = GetComponentInParent<CustomCharacterController>();
        var t = customer is not null ? customer.transform : transform;
        t.position += MathX.Up * SkateLift;
        animator?.SetBool("isSkating", true);
        StartCoroutine(SkateStart());
    }

    /// <summary>
    /// Feet are pinned for the first second, free for the next, then pinned for good.
    /// </summary>
    private IEnumerator<Wait> SkateStart()
    {
        footFixedWhenSkating = true;
        yield return Wait.Seconds(1f);
        footFixedWhenSkating = false;
        yield return Wait.Seconds(1f);
        footFixedWhenSkating = true;
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        var a = animator;
        if (a is null) return;
        // The hand rotations are offsets in the anchor's frame, so the grip turns with the carried
        // stack.
        var baseRot = stackArea?.rotation ?? transform.rotation;
        if (stacking)
        {
            Hand(a, AvatarIKGoal.RightHand, rightHandle, baseRot * MathX.Euler(rightHandRotation));
            Hand(a, AvatarIKGoal.LeftHand, leftHandle, baseRot * MathX.Euler(leftHandRotation));
        }
        // Runs after the stacking goals, so with both flags set the ball's targets win.
        if (holdingBall)
        {
            Hand(a, AvatarIKGoal.RightHand, basketballRightHand, baseRot * MathX.Euler(basketballRightHandRotation));
            Hand(a, AvatarIKGoal.LeftHand, basketballLeftHand, baseRot * MathX.Euler(basketballLeftHandRotation));
        }
        if (footFixedWhenSkating)
        {
            Foot(a, AvatarIKGoal.RightFoot, skateboardRightFoot);
            Foot(a, AvatarIKGoal.LeftFoot, skateboardLeftFoot);
        }
    }

    /// <summary>
    /// A missing target leaves that hand to the animation; otherwise full weight overrides it
    /// completely.
    /// </summary>
    private static void Hand(Animator a, AvatarIKGoal goal, Transform? target, Quaternion rotation)
    {
        if (target is null) return;
        a.SetIKPosition(goal, target.position);
        a.SetIKRotation(goal, rotation);
        a.SetIKPositionWeight(goal, 1f);
        a.SetIKRotationWeight(goal, 1f);
    }

    /// <summary>
    /// Pins position only, so the foot keeps the angle the animation gives it.
    /// </summary>
    private static void Foot(Animator a, AvatarIKGoal goal, Transform? target)
    {
        if (target is null) return;
        a.SetIKPosition(goal, target.position);
        a.SetIKPositionWeight(goal, 1f);
    }
}
