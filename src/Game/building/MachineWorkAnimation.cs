/*
 * Poses the hopper each frame as an offset from a rest pose captured on the first enable, and
 * restores that pose on disable, so repeated work cycles add no drift.
 */
using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>The working look of a machine: its hopper bobs and turns while it is enabled.</summary>
[DrawnOnly]
public sealed class MachineWorkAnimation : Behaviour
{
    public Transform? hopper;
    public float bobHeight = 0.06f;
    public float turnSpeed = 240f;

    private Vector3 restPosition;
    private Quaternion restRotation;
    private float time;
    private bool rested;

    protected override void OnEnable()
    {
        if (hopper is null) return;
        if (!rested)
        {
            restPosition = hopper.localPosition;
            restRotation = hopper.localRotation;
            rested = true;
        }
        // Bob and turn both derive from this clock, so each run starts from the rest pose.
        time = 0f;
    }

    protected override void OnDisable()
    {
        if (hopper is null || !rested) return;
        hopper.localPosition = restPosition;
        hopper.localRotation = restRotation;
    }

    protected override void Update()
    {
        if (hopper is null || !rested) return;
        time += Time.deltaTime;
        // With the default height the absolute sine never dips below rest and touches it every
        // π/9, about 0.35 seconds.
        hopper.localPosition = restPosition + new Vector3(0, bobHeight * MathF.Abs(MathF.Sin(time * 9f)), 0);
        hopper.localRotation = restRotation * MathX.Euler(0, time * turnSpeed, 0);
    }
}
