using Raylib_cs;
using Vask.Engine.Input;
using Vask.Engine.Timing;
using Vask.PlayTests.Infrastructure;
using Vask.Rpg;
using static Vask.PlayTests.Infrastructure.PlayDriver;

namespace Vask.PlayTests;

/// <summary>Grass and far props sink away with the distance: the near ground looks as it did without it.</summary>
[Collection(WindowCollection.Name)]
public sealed class FadePlayTests(WindowFixture window)
{
    [Fact]
    public void The_start_area_with_and_without_fades_differs_only_far_off()
    {
        var input = new ScriptedInputSource();
        using var host = OpenWindow(input);
        StartWorld(host, input);
        Frames(host, 100);
        var grass = Logic.CurrentWorldGameObject.SceneObject.FindChild("Decor/Grass")!.GetComponent<GrassField>()!;
        Assert.Contains(grass.Spawners, s => s.IsSpawned && s.Grass.Count > 0);

        // Still, so the two pictures differ only by the fades.
        Time.TimeScale = 0f;
        try
        {
            var options = host.Display.Renderer!.Options;
            Frames(host, 3);
            window.Shot(host, "fades-start-on");
            options.DistanceFades = false;
            Frames(host, 3);
            window.Shot(host, "fades-start-off");
            options.DistanceFades = true;
        }
        finally
        {
            Time.TimeScale = 1f;
        }

        // The lower third is the ground nearest the camera.
        var near = ChangedShare(window.ScreenshotPath("fades-start-on"), window.ScreenshotPath("fades-start-off"), fromRow: 2f / 3f);
        Assert.True(near < 0.01f, $"the fades changed {near:P1} of the near ground");

        // Walking on, spawners come out ahead across their checks: the far edge grows in rather than in patches.
        input.HoldKey(Key.W);
        for (var i = 1; i <= 3; i++)
        {
            Frames(host, 40);
            window.Shot(host, $"fades-walk-{i}");
        }

        input.ReleaseKey(Key.W);
    }

    private static float ChangedShare(string a, string b, float fromRow, int grid = 64)
    {
        var first = Raylib.LoadImage(a);
        var second = Raylib.LoadImage(b);
        try
        {
            var changed = 0;
            var total = 0;
            for (var y = 0; y < grid; y++)
            {
                var py = (int)((fromRow + (1f - fromRow) * y / (grid - 1)) * (first.Height - 1));
                for (var x = 0; x < grid; x++)
                {
                    var px = x * (first.Width - 1) / (grid - 1);
                    var p = Raylib.GetImageColor(first, px, py);
                    var q = Raylib.GetImageColor(second, px, py);
                    total++;
                    if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24)
                    {
                        changed++;
                    }
                }
            }

            return changed / (float)total;
        }
        finally
        {
            Raylib.UnloadImage(first);
            Raylib.UnloadImage(second);
        }
    }
}
