/*
 * Pins how the anti-aliasing mode is chosen from the requested mode and the renderer's name,
 * without creating a graphics context.
 */
using SoleStreet.Desktop.Rendering;

namespace SoleStreet.Desktop.Tests;

public class FrameTargetTests
{
    /// <summary>
    /// A forced mode comes back unchanged whatever the renderer; with Auto the name decides. The
    /// Radeon row contains "LLVM" yet expects Msaa, so matching on that word alone would misjudge
    /// it. An empty or null name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData(AaMode.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", AaMode.Post)]
    [InlineData(AaMode.Auto, "softpipe", AaMode.Post)]
    [InlineData(AaMode.Auto, "Software Rasterizer", AaMode.Post)]
    [InlineData(AaMode.Auto, "GDI Generic", AaMode.Post)]
    [InlineData(AaMode.Auto, "Apple Software Renderer", AaMode.Post)]
    [InlineData(AaMode.Auto, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", AaMode.Msaa)]
    [InlineData(AaMode.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2", AaMode.Msaa)]
    [InlineData(AaMode.Auto, "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", AaMode.Msaa)]
    [InlineData(AaMode.Auto, "", AaMode.Msaa)]
    [InlineData(AaMode.Auto, null, AaMode.Msaa)]
    [InlineData(AaMode.Msaa, "llvmpipe (LLVM 15.0.6, 256 bits)", AaMode.Msaa)]
    [InlineData(AaMode.Post, "NVIDIA GeForce RTX 3060/PCIe/SSE2", AaMode.Post)]
    [InlineData(AaMode.Off, "NVIDIA GeForce RTX 3060/PCIe/SSE2", AaMode.Off)]
    public void Software_renderers_take_the_edge_pass_unless_a_mode_is_forced(AaMode asked, string? renderer, AaMode expected) =>
        Assert.Equal(expected, FrameTarget.Choose(asked, renderer));
}
