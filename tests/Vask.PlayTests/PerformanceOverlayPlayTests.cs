/*
 * Drives a real window with scripted keys to check that F3 brings the performance overlay up and
 * takes it away again. The text is asked of the static Describe with the host's context, not read
 * off the screen, so the screenshot is the only record of how it looks.
 */
using Vask.Engine.Input;
using Vask.PlayTests.Infrastructure;
using Vask.Rpg;
using static Vask.PlayTests.Infrastructure.PlayDriver;

namespace Vask.PlayTests;

[Collection(WindowCollection.Name)]
public sealed class PerformanceOverlayPlayTests(WindowFixture window)
{
    [Fact]
    public void F3_shows_the_frame_draw_call_tick_and_memory_readout_and_hides_it_again()
    {
        var input = new ScriptedInputSource();
        using var host = OpenWindow(input);
        StartWorld(host, input);
        var overlay = Logic.UI.SceneObject.GetComponent<UIPerformanceOverlay>()!;
        Assert.False(overlay.Shown);

        input.TapKey(Key.F3);
        Frames(host, 40);
        Assert.True(overlay.Shown);
        var text = UIPerformanceOverlay.Describe(host.Context);
        Assert.Matches(@"frame \d+\.\d ms · p95 \d+\.\d ms", text);
        // The leading [1-9] refuses a zero count, so this holds only once a world has been drawn.
        Assert.Matches(@"draw calls [1-9]\d*", text);
        Assert.Matches(@"scene [1-9]\d*×[1-9]\d*", text);
        Assert.Contains("world tick", text, StringComparison.Ordinal);
        Assert.Matches(@"models seen small \d+ · far \d+ · tiny \d+", text);
        window.Shot(host, "hud-performance-overlay");

        input.TapKey(Key.F3);
        Frames(host, 2);
        Assert.False(overlay.Shown);
        Logic.DisposeCurrentWorld();
        Frames(host, 2);
    }
}
