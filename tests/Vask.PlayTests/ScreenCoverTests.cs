using Vask.Engine.Desktop.Hosting;

namespace Vask.PlayTests;

public sealed class ScreenCoverTests
{
    [Fact]
    public void The_host_skips_its_clear_only_after_a_covered_frame_and_a_renderer_can_still_ask_for_it()
    {
        var cover = new ScreenCover();
        var clears = 0;
        void Clear() => clears++;

        // The first frame is cleared; a renderer covering it spares the next frame's clear.
        cover.BeginFrame(Clear);
        Assert.Equal(1, clears);
        Assert.False(cover.Uncleared);
        cover.Covered = true;

        cover.BeginFrame(Clear);
        Assert.Equal(1, clears);
        Assert.True(cover.Uncleared);

        // Not covered this time (no camera): the renderer clears once, however often it asks.
        cover.EnsureCleared();
        cover.EnsureCleared();
        Assert.Equal(2, clears);

        // An uncovered frame is followed by the host's own clear again.
        cover.BeginFrame(Clear);
        Assert.Equal(3, clears);
        cover.EnsureCleared();
        Assert.Equal(3, clears);
    }
}
