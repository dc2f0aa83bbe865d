/*
 * Measures one engine tick over a grid of animated characters, some with hand targets for IK and
 * some sitting. Setup builds them and then ticks 120 times, two simulated seconds, so that
 * start-up work stays out of the measurement. PoseFrame makes the same engine current again and
 * advances it by one fixed step.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using SoleStreet.Game;
using SoleStreet.Platform;

namespace SoleStreet.Bench;

/// <summary>One frame of a full zone's characters walking, carrying and riding: animators, the IK pass and the rig posing.</summary>
[MemoryDiagnoser]
public class CharacterRigBenchmarks
{
    private Engine engine = null!;

    private sealed class Carry : Behaviour
    {
        public Transform? left, right;

        /// <summary>
        /// Both markers must be set before the first IK callback, since reading the position of a
        /// null one throws.
        /// </summary>
        protected override void OnAnimatorIK(int layerIndex)
        {
            var a = GetComponent<Animator>()!;
            a.SetIKPosition(AvatarIKGoal.LeftHand, left!.position);
            a.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
            a.SetIKPosition(AvatarIKGoal.RightHand, right!.position);
            a.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        }
    }

    [Params(60)]
    public int Characters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine(new ManualClock());
        var controller = CharacterFactory.StandardController();
        for (int i = 0; i < Characters; i++)
        {
            var c = CharacterFactory.Build(CharacterLook.Default, "c" + i);
            c.transform.position = new Vector3(i % 10 * 2f, 0, i / 10 * 2f);
            var a = c.AddComponent<Animator>();
            a.runtimeAnimatorController = controller;
            // Speeds cycle through 0, 0.25, 0.5, 0.75 and 1, so neighbours move differently.
            a.SetFloat("speed", (i % 5) / 4f);
            if (i % 3 == 0)
            {
                var carry = c.AddComponent<Carry>();
                carry.left = Marker(c.transform, new Vector3(-0.29f, 1.04f, 0.4f));
                carry.right = Marker(c.transform, new Vector3(0.29f, 1.04f, 0.4f));
            }
            // With 60 characters this seats nine (0, 7, up to 56); 0, 21 and 42 also carry, being
            // multiples of 3.
            if (i % 7 == 0) a.Play("sit");
        }
        for (int i = 0; i < 120; i++) engine.Tick(1f / 60f);
    }

    private static Transform Marker(Transform parent, Vector3 at)
    {
        var go = new GameObject("m");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go.transform;
    }

    [Benchmark]
    public void PoseFrame()
    {
        engine.MakeCurrent();
        engine.Tick(1f / 60f);
    }
}
