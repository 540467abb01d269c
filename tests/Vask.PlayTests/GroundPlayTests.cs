/*
 * Saves pictures of five spots in the world, for a person to judge the ground by. The first three
 * are taken through the hero, whom Stand puts on the ground and turns; the last two through the
 * main camera, moved by Look while the camera rig is off. What is checked is that each picture
 * shows something, which Shot does.
 */
using System.Numerics;
using Vask.Engine.Input;
using Vask.Engine.Physics;
using Vask.Engine.Rendering;
using Vask.PlayTests.Infrastructure;
using Vask.Rpg;
using static Vask.PlayTests.Infrastructure.PlayDriver;

namespace Vask.PlayTests;

/// <summary>The valley's ground where its look changes: a path, a rocky hill, the lake's shore, its depths and its surface seen from under the water.</summary>
[Collection(WindowCollection.Name)]
public sealed class GroundPlayTests(WindowFixture window)
{
    [Fact]
    public void The_ground_shows_paths_rock_a_wet_shore_and_a_lake_that_darkens_with_depth()
    {
        var input = new ScriptedInputSource();
        using var host = OpenWindow(input);
        StartWorld(host, input);
        Frames(host, 10);
        var world = Logic.CurrentWorldState;
        ClearCreatures();

        var player = world.PlayerUnitState!;
        Stand(host, player, new Vector3(-10f, 3f, -39f), new Vector3(-31f, 3f, -45f));
        window.Shot(host, "ground-path");

        Stand(host, player, new Vector3(122f, 12f, 127f), new Vector3(145f, 15f, 150f));
        window.Shot(host, "ground-rocky-hill");

        Stand(host, player, new Vector3(-6f, 1f, -36f), new Vector3(30f, 0f, 20f));
        window.Shot(host, "ground-lake-shore");

        // The eye on its own: from over the lake its floor shows how deep it is, and from under
        // the water the surface still shows.
        var rig = WorldViewer.I.CameraController;
        // Look writes to the camera node itself, so the rig that steers the camera has to be off
        // before the first call.
        rig.Enabled = false;
        try
        {
            Look(host, new Vector3(0f, 9f, -30f), new Vector3(25f, -2f, 10f));
            window.Shot(host, "ground-lake-depth");
            Look(host, new Vector3(30f, -1.6f, 20f), new Vector3(45f, 1.5f, 32f));
            window.Shot(host, "ground-lake-from-below");
        }
        finally
        {
            rig.Enabled = true;
        }
    }

    /// <summary>
    /// The ray starts 20 above the given point and runs 40 down, so ground up to 20 above or below
    /// it is found. With no hit the given height stays.
    /// </summary>
    private static void Stand(Vask.Engine.Desktop.Hosting.DesktopHost host, UnitState player, Vector3 at, Vector3 lookAt)
    {
        if (Physics.Raycast(at + new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var hit, 40f, 1))
        {
            at = hit.Point + new Vector3(0f, 0.1f, 0f);
        }

        // The direction is flattened to a level heading, so the two points must differ in X or Z,
        // or there is no length to normalise.
        var look = lookAt - at;
        look.Y = 0f;
        look = Vector3.Normalize(look);
        // Sixty frames of 1/60 s give the view one second to settle; the place is rewritten before
        // each so that no drift adds up.
        for (var i = 0; i < 60; i++)
        {
            player.Position = at;
            player.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(look.X, look.Z));
            Logic.WorldController.GetController(player)!.Input.LookAxis = look;
            Frames(host, 1);
        }
    }

    private static void Look(Vask.Engine.Desktop.Hosting.DesktopHost host, Vector3 eye, Vector3 target)
    {
        var camera = Camera.Main!.Node;
        camera.Position = eye;
        camera.LookAt(target);
        Frames(host, 5);
    }
}
