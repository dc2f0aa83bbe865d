using System.Numerics;
using SoleStreet.Platform;

namespace SoleStreet.Game;

/// <summary>The bobbing 3D arrow that points down at the next thing to do.</summary>
public static class GuideArrow
{
    /// <summary>An arrow hovering above <paramref name="target"/>, hidden until activated.</summary>
    public static ArrowController Create(Transform target, float height = 2.6f, string hex = "#FF8C42")
    {
        var root = new GameObject("Guide Arrow");
        root.transform.SetParent(target, false);
        root.transform.localPosition = new Vector3(0, height, 0);
        var head = Blocks.Make("Head", MeshKind.Cone, new Vector3(0, 0, 0), new Vector3(0.9f, 0.8f, 0.9f), hex, root.transform, shadow: false);
        head.transform.localRotation = MathX.Euler(180f, 0, 0); // tip down
        Blocks.Make("Shaft", MeshKind.Cylinder, new Vector3(0, 0.75f, 0), new Vector3(0.38f, 0.8f, 0.38f), hex, root.transform, shadow: false);
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>()) r.material.emission = Color.FromHex("#5A2A00");
        var arrow = root.AddComponent<ArrowController>();
        root.SetActive(false);
        return arrow;
    }
}
