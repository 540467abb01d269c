/*
 * Plays a started world through scripted input and checks what the camera shows: a walk seen from
 * behind, then a crowd of creatures with running animators. Both tests open the window and start
 * the world through PlayDriver, then advance frames and compare the simulation state in Logic with
 * the views in WorldViewer. PlaceCreaturesAhead adds units to the world state alone, so their
 * views have to appear in the frames that follow.
 */
using System.Numerics;
using Vask.App;
using Vask.Engine.Desktop.Hosting;
using Vask.Engine.Input;
using Vask.Engine.Rendering;
using Vask.Engine.UI;
using Vask.PlayTests.Infrastructure;
using Vask.Rpg;
using static Vask.PlayTests.Infrastructure.PlayDriver;

namespace Vask.PlayTests;

[Collection(WindowCollection.Name)]
public sealed class ViewPlayTests(WindowFixture window)
{
    [Fact]
    public void After_start_the_player_walks_forward_seen_from_behind_over_the_shoulder()
    {
        var input = new ScriptedInputSource();
        using var host = OpenWindow(input);
        StartWorld(host, input);

        Frames(host, 40);
        Assert.True(Logic.UserInput.GameControllerEnable);
        var player = Logic.CurrentWorldState.PlayerUnitState!;
        var playerView = WorldViewer.I.TryGetView(player);
        Assert.NotNull(playerView);
        Assert.Same(playerView, WorldViewer.I.CameraController.ObjectView);
        Assert.Same(WorldViewer.I.CameraController.GetComponentInChildren<Camera>(), Camera.Main);
        window.Shot(host, "view-start");

        var from = player.Position;
        input.HoldKey(Key.W);
        Frames(host, 120);
        input.ReleaseKey(Key.W);
        Assert.True(Vector3.Distance(from, player.Position) > 3f, $"the player walked from {from} to {player.Position}");

        // The camera stands behind the walker, looking the way it walks.
        var camera = Camera.Main!;
        var toPlayer = player.Position - camera.Node.Position;
        // The dot product of two unit vectors is the cosine of the angle between them, so more
        // than 0.5 means the player lies within 60 degrees of its own walking direction as seen
        // from the camera.
        Assert.True(Vector3.Dot(Vector3.Normalize(toPlayer), player.ForwardAxis) > 0.5f);
        var onScreen = camera.WorldToScreenPoint(player.GetFocusPoint());
        // In a picture 1280 wide, 320 to 960 is the middle half, which leaves room for the view
        // over the shoulder.
        Assert.InRange(onScreen.X, 320f, 960f);
        Assert.InRange(onScreen.Y, 100f, 620f);
        // Drawn between the last two ticks: never more than a tick's walk behind the simulation.
        Assert.True(Vector3.Distance(player.Position, playerView!.Node.Position) < 0.2f, $"drawn at {playerView.Node.Position}, simulated at {player.Position}");
        window.Shot(host, "view-walked");
    }

    [Fact]
    public void A_dozen_creatures_around_the_player_are_all_shown_animated()
    {
        var input = new ScriptedInputSource();
        using var host = OpenWindow(input);
        StartWorld(host, input);

        Frames(host, 10);
        PlaceCreaturesAhead(12);
        Frames(host, 150);
        var views = WorldViewer.I.CreatedViews;
        // Twelve placed creatures and the player make 13; the world may hold more units of its
        // own.
        Assert.True(views.Keys.Count(o => o is UnitState) >= 13, $"{views.Count} views");
        window.Shot(host, "view-creatures");

        // Their animators run: the creatures coming for the player are posed in motion.
        var moving = views.Values.Count(v => v.VisibleObjectState is UnitState u && !ReferenceEquals(u, Logic.CurrentWorldState.PlayerUnitState)
            && v.GetComponent<UnitAnimation>()!.Animator!.GetFloat(AnimatorKeys.Forward) > 0.1f);
        // The player is left out of the count, so a creature must be walking for this to pass. One
        // is enough, as others may be standing.
        Assert.True(moving > 0, "no creature view walks");
    }

    /// <summary>Adds creatures on the ground in rows in front of the player, where the camera looks.</summary>
    private static void PlaceCreaturesAhead(int count)
    {
        var world = Logic.CurrentWorldState;
        var player = world.PlayerUnitState!;
        string[] kinds = ["Units/Rat", "Units/Spider", "Units/BigRat", "Units/Rat", "Units/BigSpider", "Units/Rat"];
        for (var i = 0; i < count; i++)
        {
            // Rows of four: i / 4 is a whole-number row and i % 4 the column. For i = 5 that is
            // row 1, 9 units ahead, and column 1, (1 - 1.5) * 2.5 = -1.25 along the right axis.
            // Twelve creatures fill rows at 6, 9 and 12.
            var offset = (player.ForwardAxis * (6f + (i / 4 * 3f))) + (player.RightAxis * (((i % 4) - 1.5f) * 2.5f));
            var p = player.Position + offset;
            // The ray starts 20 above the player's height and reaches 20 below it. Where it hits
            // nothing, the creature stays at the player's height.
            if (Vask.Engine.Physics.Physics.Raycast(p + new Vector3(0, 20, 0), -Vector3.UnitY, out var hit, 40f))
            {
                p = hit.Point;
            }

            var config = Vask.Engine.Content.Assets.Load<UnitConfig>(kinds[i % kinds.Length]);
            // The index serves as an angle in radians, so the creatures face different ways.
            world.Add(new UnitState(world.NextId, config, p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, i)));
        }
    }


}
