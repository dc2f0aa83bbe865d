/*
 * Feeds the player's Animator with the state, speed and limb goals that CharacterRig turns into a
 * pose. Start finds the components and enters the "run" state at speed 0; the hoverboard methods
 * switch between "run" and "skate", and hasSkate carries that choice to OnAnimatorIK. That
 * callback aims the hands at the stack or cart handles and the feet at the board, before the rig
 * reads these goals in LateUpdate.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>The player's animation side: walk speed, hoverboard and pushcart looks, hands and feet on their targets.</summary>
public sealed class PlayerAnimatorController : Behaviour
{
    public Animator? animator;
    public GameObject? hoverboard;
    public GameObject? rightHoverboardFootPosition;
    public GameObject? leftHoverboardFootPosition;
    public GameObject? transporter;
    public GameObject? stackArea;
    public GameObject? transportStackArea;
    public Transform? rightHandle;
    public Transform? leftHandle;
    public Transform? rightTransporterHandle;
    public Transform? leftTransporterHandle;
    public Vector3 rightHandRotation;
    public Vector3 leftHandRotation;
    public Vector3 rightTransporterHandRotation;
    public Vector3 leftTransporterHandRotation;
    public bool hasSkate;
    public PlayerController? playerController;

    /// <summary>The character model that is lifted onto the board.</summary>
    public Transform? model;

    private Rigidbody? body;

    protected override void Start()
    {
        playerController = GetComponentInParent<PlayerController>();
        body = playerController?.GetComponent<Rigidbody>();
        animator ??= GetComponent<Animator>();
        animator?.Play("run");
        SetSpeed(0f);
    }

    /// <summary>
    /// CharacterRig clamps this to 0 to 1 and eases towards it; in the skate state it uses 0
    /// instead.
    /// </summary>
    public void SetSpeed(float speed) => animator?.SetFloat("speed", speed);

    /// <summary>
    /// Lifts the model by 0.21 in local space. DeactivateHoverboard puts it back to local zero, not
    /// to a remembered position, so the model has to rest at its parent's origin.
    /// </summary>
    public void ActivateHoverboard()
    {
        (model ?? transform).localPosition = MathX.Up * 0.21f;
        hoverboard?.SetActive(true);
        animator?.Play("skate");
        hasSkate = true;
    }

    public void DeactivateHoverboard()
    {
        hoverboard?.SetActive(false);
        (model ?? transform).localPosition = Vector3.Zero;
        animator?.Play("run");
        hasSkate = false;
    }

    public void ActivateTransportVehicle() => transporter?.SetActive(true);
    public void DectivateTransportVehicle() => transporter?.SetActive(false);

    /// <summary>The chest lean on the board: forward empty-handed, backward with a stack.</summary>
    public static float ChestLean(Vector3 velocity, bool carrying)
    {
        // Adds the absolute X and Z speeds rather than taking the length: velocity (3, 0, 4) gives
        // 3.5 degrees, or -3.5 when carrying.
        float a = MathF.Abs(velocity.X) + MathF.Abs(velocity.Z);
        return (carrying ? -a : a) * 0.5f;
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        var a = animator;
        var p = playerController;
        if (a is null || p is null) return;
        bool carrying = p.GetStackedObjectsCount() > 0;
        bool cart = transporter is not null && transporter.activeInHierarchy;
        if (carrying || cart)
        {
            // Hand rotations are Euler angles relative to the stack area, for the cart too;
            // without a stack area they count from the world axes. An active cart takes precedence
            // over a carried stack.
            var baseRot = stackArea?.transform.rotation ?? Quaternion.Identity;
            var (l, r, lr, rr) = cart
                ? (leftTransporterHandle, rightTransporterHandle, leftTransporterHandRotation, rightTransporterHandRotation)
                : (leftHandle, rightHandle, leftHandRotation, rightHandRotation);
            if (l is not null) Goal(a, AvatarIKGoal.LeftHand, l.position, baseRot * MathX.Euler(lr));
            if (r is not null) Goal(a, AvatarIKGoal.RightHand, r.position, baseRot * MathX.Euler(rr));
        }
        if (hasSkate)
        {
            if (leftHoverboardFootPosition is not null) Foot(a, AvatarIKGoal.LeftFoot, leftHoverboardFootPosition.transform.position);
            if (rightHoverboardFootPosition is not null) Foot(a, AvatarIKGoal.RightFoot, rightHoverboardFootPosition.transform.position);
            var v = body?.velocity ?? Vector3.Zero;
            // CharacterRig uses this rotation in place of its own chest pitch and yaw.
            a.SetBoneLocalRotation(HumanBodyBones.Chest, MathX.Euler(ChestLean(v, carrying), 0, 0));
        }
    }

    private static void Goal(Animator a, AvatarIKGoal goal, Vector3 pos, Quaternion rot)
    {
        a.SetIKPosition(goal, pos);
        a.SetIKRotation(goal, rot);
        a.SetIKPositionWeight(goal, 1f);
        a.SetIKRotationWeight(goal, 1f);
    }

    /// <summary>
    /// Sets no rotation, since CharacterRig levels a foot that has a position goal to the root's
    /// rotation. The position is that of the sole; the rig adds the ankle height.
    /// </summary>
    private static void Foot(Animator a, AvatarIKGoal goal, Vector3 pos)
    {
        a.SetIKPosition(goal, pos);
        a.SetIKPositionWeight(goal, 1f);
    }
}
