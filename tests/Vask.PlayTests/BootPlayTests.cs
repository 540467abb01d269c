/*
 * Runs the program's own host for half a second of fixed frames, then checks after disposal that
 * the screenshot has the window's size and more than one colour.
 */
using Vask.App;
using Vask.Engine.Desktop.Hosting;
using Vask.PlayTests.Infrastructure;

namespace Vask.PlayTests;

[Collection(WindowCollection.Name)]
public sealed class BootPlayTests(WindowFixture window)
{
    [Fact]
    public void The_program_opens_its_window_draws_frames_and_closes_cleanly()
    {
        var shot = window.ScreenshotPath("boot-first-scene");
        // Removes a shot left by an earlier run, which would satisfy the checks below.
        File.Delete(shot);
        using (var host = GameProgram.CreateHost(new WindowOptions { FixedFrameSeconds = 1.0 / 60.0 }))
        {
            for (var i = 0; i < 30; i++)
            {
                Assert.True(host.RunFrame());
            }

            host.SaveScreenshot(shot);
            // 30 frames from the loop plus one run by SaveScreenshot.
            Assert.Equal(31, host.FramesRun);
            Assert.True(host.Context.Time.FrameCount >= 31);
        }

        Assert.True(File.Exists(shot));
        Assert.Equal((1280, 720), ScreenshotCheck.Size(shot));
        Assert.True(ScreenshotCheck.DistinctColours(shot) > 1, "the first scene drew nothing but the clear colour");
    }
}
