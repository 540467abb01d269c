using System.Numerics;
using Vask.Engine.Rendering;
using Vask.PlayTests.Infrastructure;
using Vask.Rpg;
using static Vask.PlayTests.Infrastructure.PlayDriver;

namespace Vask.PlayTests;

/// <summary>Each scene shown in the frame after it was drawn, with what is put over the world kept on the picture shown.</summary>
[Collection(WindowCollection.Name)]
public sealed class RenderAheadPlayTests(WindowFixture window)
{
    [Fact]
    public void Rendered_ahead_the_screen_shows_the_last_frames_picture_and_screen_points_follow_it()
    {
        var input = new Vask.Engine.Input.ScriptedInputSource();
        using var host = OpenWindow(input);
        StartWorld(host, input);
        Frames(host, 10);
        ClearCreatures();
        var player = Logic.CurrentWorldState.PlayerUnitState!;
        var options = host.Display.Renderer!.Options;
        var rig = WorldViewer.I.CameraController;
        rig.Enabled = false;
        try
        {
            options.OverlapFrames = true;
            var camera = Camera.Main!;
            var chest = player.Position + new Vector3(0f, 1.2f, 0f);
            var eye = chest + (player.ForwardAxis * 3f) + new Vector3(0f, 0.4f, 0f);
            void LookAtHero()
            {
                camera.Node.Position = eye;
                camera.Node.LookAt(chest);
            }

            void LookAtSky()
            {
                camera.Node.Position = eye;
                camera.Node.LookAt(eye + (player.ForwardAxis * 2f) + new Vector3(0f, 6f, 0f));
            }

            LookAtHero();
            Frames(host, 4);
            var onHero = camera.WorldToScreenPoint(chest);
            window.Shot(host, "ahead-hero");

            // Turned to the sky: until the sky is shown the hero's chest stays where the screen shows it.
            LookAtSky();
            Assert.Equal(onHero, camera.WorldToScreenPoint(chest));
            window.Shot(host, "ahead-turned-1");
            // The sky is drawn now and is what the next frame shows: screen points follow it.
            Assert.False(InView(camera, camera.WorldToScreenPoint(chest)), "the chest is still put where the hero was seen");
            window.Shot(host, "ahead-turned-2");
            var kept = ScreenshotCheck.MeanDifference(window.ScreenshotPath("ahead-hero"), window.ScreenshotPath("ahead-turned-1"));
            var turned = ScreenshotCheck.MeanDifference(window.ScreenshotPath("ahead-hero"), window.ScreenshotPath("ahead-turned-2"));
            Assert.True(kept < turned * 0.25f, $"the frame after the turn differs from the hero's picture by {kept:F1}, the one after that by {turned:F1}");

            // Off, the turn shows in the frame that draws it, and screen points follow the camera at once.
            options.OverlapFrames = false;
            LookAtHero();
            window.Shot(host, "now-hero");
            Assert.Null(camera.ShownPose);
            LookAtSky();
            Assert.False(InView(camera, camera.WorldToScreenPoint(chest)), "the chest is put where the hero was seen, drawn at once");
            window.Shot(host, "now-turned");
            var now = ScreenshotCheck.MeanDifference(window.ScreenshotPath("now-hero"), window.ScreenshotPath("now-turned"));
            Assert.True(now > turned * 0.5f, $"the turned frame differs from the hero's by {now:F1} drawn at once, {turned:F1} drawn ahead");
        }
        finally
        {
            options.FollowRendererOverlap();
            rig.Enabled = true;
        }
    }

    private static bool InView(Camera camera, Vector3 p) => p.Z > 0f && p.X >= 0f && p.X <= camera.PixelWidth && p.Y >= 0f && p.Y <= camera.PixelHeight;
}
