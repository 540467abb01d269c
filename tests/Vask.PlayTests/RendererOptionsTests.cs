/*
 * Checks how RendererOptions settles its values from the name of the renderer, and how
 * SceneRenderer turns a scale into a size in pixels, without opening a window. SuitRenderer takes
 * that name and fills in the options that were not set by hand. The FollowRenderer calls hand a
 * single setting back to the renderer's choice, and EdgePass follows from the smoothing and the
 * scale.
 */
using Vask.Engine.Desktop.Rendering;

namespace Vask.PlayTests;

public sealed class RendererOptionsTests
{
    /// <summary>
    /// The names are matched as whole descriptions, not by one word: the Radeon entry contains
    /// "LLVM", as llvmpipe does, and must still count as a card.
    /// </summary>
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
    public void A_graphics_card_gets_the_full_picture_and_a_software_rasteriser_the_cheap_one(string renderer, bool card)
    {
        var options = new RendererOptions();
        options.SuitRenderer(renderer);
        Assert.True(options.MergeModels);
        Assert.Equal(!card, options.DiscShadows);
        Assert.Equal(card ? 1f : RendererOptions.SoftwareRenderScale, options.RenderScale);
        Assert.Equal(card ? 0 : RendererOptions.SoftwareFlushEvery, options.FlushEvery);
        Assert.Equal(card ? ShadowQuality.High : RendererOptions.SoftwareShadowQuality, options.ShadowQuality);
        Assert.Equal(card ? 0.12f : RendererOptions.SoftwareFarModelShare, options.FarModelShare);
        Assert.Equal(card ? 0.06f : RendererOptions.SoftwareTinyModelShare, options.TinyModelShare);
        Assert.Equal(!card, options.OverlapFrames);
        // The three shares have to fall strictly, for a card and for software alike; on a card the
        // last two are 0.12 and 0.06.
        Assert.True(options.CoarseModelShare > options.FarModelShare && options.FarModelShare > options.TinyModelShare);
    }

    [Fact]
    public void Choices_made_before_the_renderer_is_known_are_kept()
    {
        // MergeModels, DiscShadows and OverlapFrames are set to the opposite of what the test
        // above expects for software, so a choice overwritten by SuitRenderer would show.
        var options = new RendererOptions { MergeModels = false, DiscShadows = false, RenderScale = 1f, FlushEvery = 0, ShadowQuality = ShadowQuality.High, FarModelShare = 0.12f, TinyModelShare = 0f, OverlapFrames = false };
        options.SuitRenderer("llvmpipe");
        Assert.False(options.OverlapFrames);
        Assert.Equal(0.12f, options.FarModelShare);
        Assert.Equal(0f, options.TinyModelShare);
        Assert.False(options.MergeModels);
        Assert.False(options.DiscShadows);
        Assert.Equal(1f, options.RenderScale);
        Assert.Equal(0, options.FlushEvery);
        Assert.Equal(ShadowQuality.High, options.ShadowQuality);
        // SuitRenderer is not called again: the options remember the renderer named before, and
        // dropping the High set by hand gives Low for llvmpipe.
        options.FollowRendererShadows();
        Assert.Equal(ShadowQuality.Low, options.ShadowQuality);
        options.FollowRendererOverlap();
        Assert.True(options.OverlapFrames);
    }

    [Fact]
    public void Without_smoothing_the_edge_pass_runs_only_to_spread_a_smaller_scene_that_was_asked_for()
    {
        var options = new RendererOptions { Antialiasing = false };
        options.SuitRenderer("llvmpipe");
        // No scale was set by hand here, and the renderer's own choice does not bring the pass in;
        // the 0.5 set next does, and 1 takes it out again.
        Assert.False(options.EdgePass);
        options.RenderScale = 0.5f;
        Assert.True(options.EdgePass);
        options.RenderScale = 1f;
        Assert.False(options.EdgePass);
        options.Antialiasing = true;
        Assert.True(options.EdgePass);
    }

    [Fact]
    public void A_software_rasteriser_drawing_moving_shadows_into_the_map_draws_models_part_by_part()
    {
        var options = new RendererOptions { DiscShadows = false };
        options.SuitRenderer("llvmpipe");
        Assert.False(options.MergeModels);
        // A second call on the same options must decide MergeModels afresh, so the false from the
        // first call may not count as a choice made by hand.
        options.SuitRenderer("NVIDIA GeForce RTX 3060/PCIe/SSE2");
        Assert.True(options.MergeModels);
    }

    /// <summary>
    /// NaN needs its own case because it fails every comparison and would slip through a plain
    /// clamp; it has to come back as 1.
    /// </summary>
    [Theory]
    [InlineData(0.2f, RendererOptions.MinRenderScale)]
    [InlineData(0.8f, 0.8f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void The_render_scale_stays_between_half_and_whole(float asked, float kept)
        => Assert.Equal(kept, new RendererOptions { RenderScale = asked }.RenderScale);

    /// <summary>
    /// 1280 × 0.75 is 960 and 720 × 0.75 is 540, while half of a single pixel must still give 1,
    /// not an empty target.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]
    [InlineData(1280, 720, 0.75f, 960, 540)]
    [InlineData(1, 1, 0.5f, 1, 1)]
    public void The_scene_is_drawn_at_the_scaled_size_and_never_below_a_pixel(int width, int height, float scale, int sceneWidth, int sceneHeight)
        => Assert.Equal((sceneWidth, sceneHeight), SceneRenderer.ScaledSize(width, height, scale));
}
