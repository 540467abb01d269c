/*
 * Checks when the world viewer creates and drops views, and where a view draws its object between
 * simulation ticks. Tests place objects in a ViewWorld built without a viewer, then call
 * StartViewer so that its first pass already finds them. After that they move objects by hand,
 * call RefreshVision to let the player's sight update, and run host frames to reach or stop short
 * of the next reconcile. The drawing tests work on the view itself or compare it with the
 * simulated position frame by frame.
 */
using System.Numerics;
using Vask.Engine.Timing;

namespace Vask.Rpg.Tests.View;

/// <summary>Views exist for what the player sees, reconciled once per second of game time, and follow their objects.</summary>
public sealed class WorldViewerTests : IDisposable
{
    private readonly ViewWorld _world = new(withViewer: false);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Seen_objects_get_views_and_lost_ones_lose_them_at_the_next_reconcile_not_before()
    {
        var near = _world.AddUnit("Units/Rat", new Vector3(5f, 0f, 0f));
        var far = _world.AddUnit("Units/Rat", new Vector3(40f, 0f, 0f));
        var apple = _world.AddItem("Items/Apple", new Vector3(0f, 0f, 3f));
        StartViewer();

        Assert.NotNull(_world.ViewOf(_world.Player));
        Assert.NotNull(_world.ViewOf(near));
        Assert.NotNull(_world.ViewOf(apple));
        Assert.Null(_world.ViewOf(far));
        // The three are the player, the near rat and the apple.
        Assert.Equal(3, _world.Viewer.CreatedViews.Count);
        var cameraView = _world.Viewer.CameraController.ObjectView;
        Assert.Same(_world.ViewOf(_world.Player), cameraView);

        // The near rat walks off and the far one comes close; the apple is picked up.
        near.Position = new Vector3(45f, 0f, 0f);
        far.Position = new Vector3(0f, 0f, -6f);
        _world.State.Remove(apple);
        // World time stands still here because the world is not ticked; without this push the
        // player's visible list could stay as it was and the later checks would fail.
        _world.RefreshVision();
        var nearView = _world.ViewOf(near)!;
        // With the two frames StartViewer ran, about 0.83 seconds have passed, still short of the
        // one-second reconcile. The 0.3 seconds run further down bring it to about 1.13 and past
        // it.
        _world.RunFor(0.8);
        Assert.Same(nearView, _world.ViewOf(near));
        Assert.NotNull(_world.ViewOf(apple));
        Assert.Null(_world.ViewOf(far));

        _world.RunFor(0.3);
        Assert.Null(_world.ViewOf(near));
        Assert.True(nearView.SceneObject.IsDestroyed);
        Assert.Null(_world.ViewOf(apple));
        Assert.NotNull(_world.ViewOf(far));

        // The player's view is never dropped and the camera is not handed it again.
        _world.RunFor(2.0);
        Assert.Same(cameraView, _world.ViewOf(_world.Player));
        Assert.Same(cameraView, _world.Viewer.CameraController.ObjectView);
    }

    [Fact]
    public void While_the_time_scale_is_0_no_view_comes_or_goes()
    {
        var rat = _world.AddUnit("Units/Rat", new Vector3(5f, 0f, 0f));
        StartViewer();
        // The scale is shared state outside this world, so the finally block restores it even when
        // an assertion fails; otherwise later tests could run with time stopped.
        Time.TimeScale = 0f;
        try
        {
            var later = _world.AddUnit("Units/Rat", new Vector3(-5f, 0f, 0f));
            rat.Position = new Vector3(45f, 0f, 0f);
            _world.RefreshVision();
            // Three seconds of frames would cover several reconciles at normal scale, so an
            // unchanged set of views shows that they wait on scaled time.
            _world.RunFor(3.0);
            Assert.NotNull(_world.ViewOf(rat));
            Assert.Null(_world.ViewOf(later));
        }
        finally
        {
            Time.TimeScale = 1f;
        }

        _world.RunFor(1.1);
        Assert.Null(_world.ViewOf(rat));
    }

    [Fact]
    public void A_view_draws_its_object_between_the_last_two_ticks_and_a_teleport_at_once()
    {
        var rat = _world.AddUnit("Units/Rat", new Vector3(5f, 0f, 0f));
        StartViewer();
        var view = _world.ViewOf(rat)!;
        Assert.Same(_world.WorldRoot, view.Node.Parent);

        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
        // The first call records the starting pose and the second the moved one, giving the view
        // two ticks to blend. At 0.25 the X goes from 5 to 5.25, Z from 0 to -0.25, and the turn
        // of 1.2 radians to 0.3.
        view.FollowTick();
        rat.Position = new Vector3(6f, 0f, -1f);
        rat.Rotation = turned;
        view.FollowTick();
        view.DrawBetweenTicks(0.25f);
        AssertClose(new Vector3(5.25f, 0f, -0.25f), view.Node.Position);
        Assert.True(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f), view.Node.Rotation) > 0.99999f);
        view.DrawBetweenTicks(1f);
        Assert.Equal(rat.Position, view.Node.Position);

        // A respawn far away is drawn where it lands, not swept across the world.
        rat.Position = new Vector3(30f, 0f, 10f);
        // The jump is about 26 units. Blending at 0.1 would draw X near 8.4 instead of 30.
        view.FollowTick();
        view.DrawBetweenTicks(0.1f);
        Assert.Equal(rat.Position, view.Node.Position);

        // A pose set between ticks (by a tool, not a tick) is shown as it is.
        rat.Position = new Vector3(31f, 0.5f, 10f);
        // No FollowTick comes after this write, so the pose differs from the one last recorded and
        // must win over the blend.
        view.DrawBetweenTicks(0.5f);
        Assert.Equal(rat.Position, view.Node.Position);
    }

    [Fact]
    public void At_sixty_frames_a_second_a_walker_on_a_slower_step_moves_on_screen_every_frame_never_ahead()
    {
        var rat = _world.AddUnit("Units/Rat", new Vector3(5f, 0f, 0f));
        StartViewer();
        // A 0.03 second step is longer than a frame of about 0.0167, so some frames run no step at
        // all. A view that only copied the simulated position would stand still in those frames
        // and fail the first check in the loop.
        _world.Host.Context.Time.FixedDeltaTime = 0.03f;
        _world.WorldRoot.SceneObject.AddComponent<StepWalker>().Unit = rat;
        // Six frames last 0.1 seconds, enough for several steps, so the measured frames start with
        // the walk under way.
        _world.Tick(6);
        var view = _world.ViewOf(rat)!;
        var last = view.Node.Position.X;
        for (var frame = 0; frame < 30; frame++)
        {
            _world.Tick(1);
            var x = view.Node.Position.X;
            Assert.True(x > last, $"frame {frame}: drawn at {x}, the frame before at {last}");
            Assert.True(x <= rat.Position.X + 1e-5f, $"frame {frame}: drawn at {x}, ahead of the simulation at {rat.Position.X}");
            Assert.True(x - last < 0.031f, $"frame {frame}: a jump of {x - last}");
            last = x;
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_kind_without_a_view_gets_an_empty_one_reported_once()
    {
        // Both items share this one config, so two views are made but the warning must be logged
        // once, not once per item.
        var config = new InventoryItemConfig();
        var a = new ItemObjectState(_world.State.NextId, config, new Vector3(1f, 0f, 1f), Quaternion.Identity);
        var b = new ItemObjectState(_world.State.NextId, config, new Vector3(2f, 0f, 1f), Quaternion.Identity);
        _world.State.Add(a);
        _world.State.Add(b);
        StartViewer();

        Assert.NotNull(_world.ViewOf(a));
        Assert.Equal(b.Position, _world.ViewOf(b)!.Node.Position);
        Assert.Single(_world.Host.LogSink.Messages(Vask.Engine.Diagnostics.LogLevel.Warning), m => m.Contains("names no view", StringComparison.Ordinal));
    }

    /// <summary>
    /// Call it after placing the objects that should have views from the start; anything added
    /// later waits for the next reconcile.
    /// </summary>
    private void StartViewer()
    {
        _world.Host.Context.Scene.Find("World")!.AddComponent<WorldViewer>();
        _world.Tick(2);
    }
}
