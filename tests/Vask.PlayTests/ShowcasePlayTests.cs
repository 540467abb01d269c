/*
 * Runs the showcase for 90 frames at a fixed 1/60 s, which is 1.5 s of game time, then judges it
 * by its error log, its render counters and a saved screenshot. The picture and the final counters
 * are taken while the host is open; the checks on them follow once it is disposed.
 */
using Vask.Engine.Desktop.Hosting;
using Vask.Engine.Diagnostics;
using Vask.Engine.Rendering;
using Vask.PlayTests.Infrastructure;
using Vask.Showcase;

namespace Vask.PlayTests;

[Collection(WindowCollection.Name)]
public sealed class ShowcasePlayTests(WindowFixture window)
{
    [Fact]
    public void The_showcase_renders_lit_shaded_fogged_shapes_with_shadows_and_the_walking_humanoid()
    {
        var shot = window.ScreenshotPath("showcase");
        // A picture left by an earlier run would satisfy the File.Exists check below. Deleting a
        // file that is absent does nothing.
        File.Delete(shot);
        RenderStats stats;
        // The still casters' map is drawn when the sun first shines and then kept.
        var shadowCalls = 0;
        var log = new MemoryLogSink();
        Log.AddSink(log);
        using (var host = ShowcaseProgram.CreateHost(new WindowOptions { FixedFrameSeconds = 1.0 / 60.0 }))
        {
            for (var i = 0; i < 90; i++)
            {
                Assert.True(host.RunFrame());
                // Summed over the run, since the last frame's own count may be zero.
                shadowCalls += RenderStats.Of(host.Context).ShadowDrawCalls;
            }

            host.SaveScreenshot(shot);
            stats = RenderStats.Of(host.Context);
        }

        Log.RemoveSink(log);
        Assert.Empty(log.Messages(LogLevel.Error));

        Assert.True(stats.DrawCalls > 0, "the renderer issued no draw call");
        Assert.True(shadowCalls > 0, "no shadow casters were drawn");
        Assert.True(stats.Triangles > 1000, $"only {stats.Triangles} triangles were drawn");
        Assert.True(File.Exists(shot));
        // Shading, fog and shadows give many tones; a flat-colour frame has a handful.
        Assert.True(ScreenshotCheck.DistinctColours(shot) > 400, "the showcase looks flat");
    }
}
