using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>
/// The working parts of an accessory machine over its cabinet model: the input tray on the
/// hopper, the output tray with its floor mark and trigger on the machine's −Z side, the
/// jump and out points, the status lamp and the hopper's working animation.
/// </summary>
public static class AccessoryMachineParts
{
    /// <summary>Where the output tray lies, local to the machine.</summary>
    public static readonly Vector3 OutputTrayAt = new(0, 0.05f, -2.0f);

    public static void Fit(AccessoryMachineController m)
    {
        var model = Prefabs.ModelOf(m);
        m.stackArea = Prefabs.Group("Input Tray", model, new Vector3(0, 1.92f, 0));
        m.stackAreaVerticalFactor = new Vector3(0, 0.08f, 0);
        m.stackAreaHorizontalFactor = new Vector3(0.3f, 0, 0);
        m.jumpPoint = Prefabs.Group("Jump Point", model, new Vector3(0, 1.6f, 0));
        m.machineOutPoint = Prefabs.Group("Out Point", model, new Vector3(0, 0.7f, -0.75f));

        var tray = Prefabs.Group("Output Tray", model, OutputTrayAt);
        Prefabs.FloorMark("Tray Mark", tray.transform, Vector3.Zero, new Vector2(1.6f, 1.4f), "#FFB703", 0.55f);
        var box = tray.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(1.8f, 2f, 1.6f);
        box.center = new Vector3(0, 1f, 0);
        m.produceArea = tray;
        m.produceAreaVerticalFactor = new Vector3(0, 0.14f, 0);
        m.produceAreaHorizontalFactor = new Vector3(0.32f, 0, 0);

        var lamp = Blocks.Make("Lamp", MeshKind.Sphere, new Vector3(0.55f, 1.62f, 0.5f), new Vector3(0.2f, 0.2f, 0.2f), "#E94F37", model, shadow: false);
        m.lampMesh = lamp.GetComponent<MeshRenderer>();
        m.turnedOnColor = Color.FromHex("#52D273");
        m.turnedOnEmissionColor = Color.FromHex("#2E8B57");
        m.turnedOffColor = Color.FromHex("#E94F37");
        m.turnedOffEmissionColor = Color.FromHex("#3A0F0A");

        var anim = model.gameObject.AddComponent<MachineWorkAnimation>();
        anim.hopper = model.Find("Hopper");
        anim.enabled = false;
        m.animator = anim;
        // Out of the zone's build the machine has not woken yet; its lamp starts off.
        m.lampMesh!.material.color = m.turnedOffColor;
    }
}
