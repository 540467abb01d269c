/*
 * Checks how ArrowsView turns simulated arrows into visible ones, mostly by calling its shot,
 * impact and expiry handlers directly and once through a real bow shot. SpawnedArrows maps each
 * ArrowData to its view; a view that has hit something drops its Arrow but keeps its entry. Views
 * that expire or fall to the cap are put away and shown again by a later shot, so several tests
 * compare view identity. Where removal is checked, a tick mostly comes between the event and the
 * check.
 */
using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Physics;
using Vask.Testing.Sandbox;

namespace Vask.Rpg.Tests.View;

/// <summary>Visible arrows: shown on the shot, flown on the frame clock, stuck where they hit, removed on expiry or by the cap.</summary>
public sealed class ArrowsViewTests
{
    [Fact]
    public void A_shot_arrow_flies_into_the_wall_and_stays_stuck_there()
    {
        using var world = SandboxWorld.Create();
        var arrows = world.World.SceneObject.AddComponent<ArrowsView>();
        var archer = world.AddStandingUnit("Units/Spider", new Vector3(-4f, 0f, 0f), -90f);
        // Starting the bow action on the unit makes the simulation fire the arrow, so the view is
        // reached without a direct call to OnShoot.
        archer.ActionState.InitLocalCord(UnitActionTypes.SimpleAttackBow, 0.01f, [new UnitAnimationEvent(0f, 0f)], []);

        Assert.True(world.TickUntil(() => arrows.SpawnedArrows.Count == 1, 1f));
        var view = arrows.SpawnedArrows.Values.Single();
        Assert.Equal("Arrow", view.SceneObject.Name);
        Assert.Same(world.World.Node, view.Node.Parent);
        Assert.NotNull(view.WeaponView);
        Assert.True(view.Node.Forward.X < -0.9f, "the arrow faces its flight");

        world.Tick(30);
        // A null Arrow marks a view that no longer flies; the entry itself stays, as the last
        // assert shows.
        Assert.Null(view.Arrow);
        Assert.Equal(-8f, view.Node.Position.X, 2);
        Assert.True(view.Node.Forward.X < -0.8f, "the arrow points into the wall");
        var stuck = view.Node.Position;
        world.Tick(10);
        Assert.Equal(stuck, view.Node.Position);
        Assert.Single(arrows.SpawnedArrows);
    }

    [Fact]
    public void An_arrow_flies_its_own_ballistic_copy_and_goes_on_expiry_while_unknown_arrows_change_nothing()
    {
        using var world = SandboxWorld.Create();
        var arrows = world.World.SceneObject.AddComponent<ArrowsView>();
        var arrow = Arrow(new Vector3(0f, 5f, 0f), Vector3.UnitZ);
        arrows.OnShoot(arrow);
        var view = arrows.SpawnedArrows[arrow];
        Assert.Equal(arrow.Position, view.Node.Position);

        world.Host.RunFor(0.5, 0.05);
        var p = view.Node.Position;
        // The arrow's VelocityVector has length 1, so the speed comes from RangeVelocity: half a
        // second of flight covers about 0.5 of it, and the band leaves 0.1 of it on either side
        // for the 0.05 s frames.
        Assert.InRange(p.Z, 0.4f * arrow.Config.RangeVelocity, 0.6f * arrow.Config.RangeVelocity);
        Assert.True(p.Y < 5f, "gravity bends the flight down");
        // The view moves a copy of the flight, so the simulation's own arrow must still be at its
        // start.
        Assert.Equal(arrow.Position, new Vector3(0f, 5f, 0f));

        // This arrow never went through OnShoot, so each handler has to pass over it without
        // throwing or touching the one entry shown.
        var stranger = Arrow(Vector3.Zero, Vector3.UnitX);
        arrows.GlobalOnShootExpired(stranger);
        arrows.GlobalOnArrowImpactObject(stranger, new RaycastHit { Point = Vector3.One, Normal = Vector3.UnitY });
        arrows.GlobalOnArrowImpactUnit(stranger, world.AddUnit("Units/Rat", Vector3.Zero));
        Assert.Single(arrows.SpawnedArrows);

        arrows.GlobalOnShootExpired(arrow);
        world.Host.Tick();
        Assert.Empty(arrows.SpawnedArrows);
        Assert.False(view.SceneObject.ActiveSelf, "put away");

        // The next shot shows the arrow put away, flying from its own start.
        var again = Arrow(new Vector3(1f, 2f, 3f), Vector3.UnitX);
        arrows.OnShoot(again);
        Assert.Same(view, arrows.SpawnedArrows[again]);
        Assert.True(view.SceneObject.ActiveSelf);
        Assert.Same(again, view.Arrow);
        Assert.Equal(again.Position, view.Node.Position);
    }

    [Fact]
    public void The_shot_after_thirty_one_arrows_first_removes_the_last_one_shown()
    {
        using var world = SandboxWorld.Create();
        var arrows = world.World.SceneObject.AddComponent<ArrowsView>();
        var shot = new List<ArrowData>();
        // Fills the view exactly to its cap with arrows that are all still flying, so the next
        // shot must displace one.
        for (var i = 0; i < ArrowsView.MaxArrows; i++)
        {
            shot.Add(Arrow(new Vector3(i, 1f, 0f), Vector3.UnitZ));
            arrows.OnShoot(shot[^1]);
        }

        var last = arrows.SpawnedArrows[shot[^1]];
        var next = Arrow(Vector3.Zero, Vector3.UnitZ);
        arrows.OnShoot(next);
        world.Host.Tick();

        Assert.Equal(ArrowsView.MaxArrows, arrows.SpawnedArrows.Count);
        Assert.False(arrows.SpawnedArrows.ContainsKey(shot[^1]));
        Assert.True(arrows.SpawnedArrows.ContainsKey(next));
        // The displaced view is the newest, shot[^1], and the new arrow takes it over at once; the
        // oldest, shot[0], stays.
        Assert.Same(last, arrows.SpawnedArrows[next]);
        Assert.Same(next, last.Arrow);
        Assert.True(arrows.SpawnedArrows.ContainsKey(shot[0]));
    }

    [Fact]
    public void An_arrow_in_a_unit_sticks_at_the_nearest_bone_and_follows_it_and_one_in_a_unit_without_a_view_goes()
    {
        using var world = new ViewWorld();
        var arrows = world.WorldRoot.SceneObject.AddComponent<ArrowsView>();
        var unitView = world.ViewOf(world.Player)!;
        var bone = unitView.Bones[^1];
        // Starting 0.05 m from the chosen bone makes that bone the nearest one when the hit is
        // reported.
        var arrow = Arrow(bone.Node.Position + new Vector3(0f, 0f, -0.05f), Vector3.UnitZ);
        arrows.OnShoot(arrow);
        var view = arrows.SpawnedArrows[arrow];

        arrows.GlobalOnArrowImpactUnit(arrow, world.Player);
        Assert.Null(view.Arrow);
        Assert.Same(bone.Node, view.Node.Parent);
        // A random shift of up to RandomRadius on each of three axes is at most that radius times
        // the square root of 3 long: 0.1 gives about 0.173. The last term absorbs float rounding.
        Assert.True(Vector3.Distance(bone.Node.Position, view.Node.Position) <= bone.RandomRadius * MathF.Sqrt(3f) + 1e-4f);
        var offset = view.Node.Position - bone.Node.Position;
        // Moving the root of the unit's view carries the bone along, and the arrow must keep its
        // offset because it hangs from the bone.
        unitView.Node.Position += new Vector3(3f, 0f, 0f);
        Assert.True(Vector3.Distance(bone.Node.Position + offset, view.Node.Position) < 1e-3f);

        // Without a view there is no bone to stick to, so the hit has to remove the arrow instead
        // of leaving it in the air.
        var unseen = world.AddUnit("Units/Rat", new Vector3(0f, 0f, 200f));
        var lost = Arrow(new Vector3(0f, 1f, 199f), Vector3.UnitZ);
        arrows.OnShoot(lost);
        var lostView = arrows.SpawnedArrows[lost];
        arrows.GlobalOnArrowImpactUnit(lost, unseen);
        world.Tick(1);
        Assert.False(arrows.SpawnedArrows.ContainsKey(lost));
        Assert.False(lostView.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_arrow_stuck_in_a_view_that_is_gone_is_forgotten_on_its_next_event()
    {
        using var world = new ViewWorld();
        var arrows = world.WorldRoot.SceneObject.AddComponent<ArrowsView>();
        var unitView = world.ViewOf(world.Player)!;
        var arrow = Arrow(unitView.Bones[0].Node.Position, Vector3.UnitZ);
        arrows.OnShoot(arrow);
        arrows.GlobalOnArrowImpactUnit(arrow, world.Player);
        // The arrow hangs from a bone, so destroying the unit's view takes the arrow's view with
        // it, while the arrow may still be a key in SpawnedArrows. The handlers called next must
        // cope with that and leave no entry behind.
        Vask.Engine.Scenes.Scene.Active.Destroy(unitView.SceneObject);
        world.Tick(1);

        arrows.GlobalOnArrowImpactObject(arrow, new RaycastHit { Point = Vector3.One, Normal = Vector3.UnitY });
        arrows.GlobalOnShootExpired(arrow);
        Assert.Empty(arrows.SpawnedArrows);
    }

    [Fact]
    public void An_arrow_shot_again_after_it_stuck_leaves_the_stuck_one_where_it_is_and_in_its_place()
    {
        using var world = SandboxWorld.Create();
        var arrows = world.World.SceneObject.AddComponent<ArrowsView>();
        var first = Arrow(new Vector3(0f, 1f, 0f), Vector3.UnitZ);
        var second = Arrow(new Vector3(1f, 1f, 0f), Vector3.UnitZ);
        arrows.OnShoot(first);
        arrows.OnShoot(second);
        var stuck = arrows.SpawnedArrows[first];
        arrows.GlobalOnArrowImpactObject(first, new RaycastHit { Point = new Vector3(0f, 1f, 5f), Normal = -Vector3.UnitZ });

        // The simulation shoots the same arrow object again from elsewhere.
        first.Position = new Vector3(3f, 2f, 0f);
        arrows.OnShoot(first);
        world.Host.Tick();

        // The three entries are the stuck view, the second arrow and the new flight of the first;
        // reusing the key must not overwrite the stuck view.
        Assert.Equal(3, arrows.SpawnedArrows.Count);
        Assert.True(stuck.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0f, 1f, 5f), stuck.Node.Position);
        Assert.Null(stuck.Arrow);
        var flying = arrows.SpawnedArrows[first];
        Assert.NotSame(stuck, flying);
        Assert.Same(first, flying.Arrow);

        // The stuck arrow keeps its place in the order that the cap removes from.
        Assert.Equal([stuck, arrows.SpawnedArrows[second], flying], arrows.SpawnedArrows.Values);
        // The key `first` now leads to the flying view, so the stuck one is found under its own
        // Landed key.
        Assert.Same(stuck, arrows.SpawnedArrows[stuck.Landed]);
    }

    /// <summary>
    /// Builds an arrow from a start and a unit direction; the speed comes from the loaded config,
    /// so direction must not be scaled.
    /// </summary>
    private static ArrowData Arrow(Vector3 position, Vector3 direction) => new()
    {
        Position = position,
        VelocityVector = direction,
        Config = Assets.Load<WeaponEquipConfig>("Items/Arrows"),
    };
}
