using Vask.Engine.Desktop.Rendering;

namespace Vask.PlayTests;

public sealed class RendererOptionsTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", false)]
    [InlineData("softpipe", false)]
    [InlineData("Google SwiftShader", false)]
    [InlineData("Apple Software Renderer", false)]
    [InlineData("GDI Generic", false)]
    [InlineData("", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 17.0.6, DRM 3.54)", true)]
    public void Models_are_merged_on_a_graphics_card_and_not_on_a_software_rasteriser(string renderer, bool merged)
    {
        var options = new RendererOptions();
        options.SuitRenderer(renderer);
        Assert.Equal(merged, options.MergeModels);
    }

    [Fact]
    public void A_choice_made_before_the_renderer_is_known_is_kept()
    {
        var options = new RendererOptions { MergeModels = true };
        options.SuitRenderer("llvmpipe");
        Assert.True(options.MergeModels);
    }
}
