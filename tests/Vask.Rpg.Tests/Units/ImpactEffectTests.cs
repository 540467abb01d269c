/*
 * Checks which effect appears where a shot meets geometry, and for how long. The first test fills
 * the shared roster and spawns from a hand-made hit; the second lets a bow attack fly into the
 * same kind of wall. Both find the result in the scene by template name, so the names in the asset
 * paths matter.
 */
using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Physics;
using Vask.Testing.Sandbox;

namespace Vask.Rpg.Tests.Units;

/// <summary>The impact effect an arrow leaves on geometry: chosen by tag and slope, facing out, gone after 5 seconds.</summary>
public sealed class ImpactEffectTests : IDisposable
{
    private readonly SandboxWorld _world = SandboxWorld.Create();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(0f, "Dust")]
    [InlineData(1f, "Spark")]
    public void An_impact_shows_the_effect_for_the_surface_tag_and_slope_for_five_seconds(float normalY, string expected)
    {
        var roster = PrefabsRoster.I.EffectsByTagRoster;
        roster.Default = Assets.Load<Template>("Sandbox/Effects/Spark");
        // This row is expected for a normal with Y 0 and the default for Y 1, so 0.5 acts as an
        // upper limit on the normal's Y.
        roster.Effects = [new EffectsByTag { Tag = "Untagged", MinYNormal = 0.5f, Effect = Assets.Load<Template>("Sandbox/Effects/Dust") }];
        var wall = _world.Scene.Find("SandboxWorld/HighLedge")!.GetComponent<BoxCollider>()!;
        // Gives (1, 0, 0) for 0 and (0, 1, 0) for 1: an upright wall and a level floor on one
        // collider, so slope alone decides.
        var normal = Vector3.Normalize(new Vector3(1f - normalY, normalY, 0f));
        var hit = new RaycastHit { Point = new Vector3(-8f, 1f, 0f), Normal = normal, Collider = wall };

        EffectsByTagRoster.I.Spawn(hit);
        var effect = _world.Scene.Find(expected);
        Assert.NotNull(effect);
        Assert.Equal(hit.Point, effect.Node.Position);
        KinematicPhysicsTests.AssertNear(normal, effect.Node.Forward);
        // 4.9 seconds and then 0.2 more bracket the 5 second lifetime from both sides.
        _world.Host.RunFor(4.9);
        Assert.True(effect.ActiveSelf);
        _world.Host.RunFor(0.2);
        Assert.False(effect.ActiveSelf, "put away to be shown again");
    }

    [Fact]
    public void An_arrow_striking_the_wall_spawns_the_default_effect()
    {
        PrefabsRoster.I.EffectsByTagRoster.Default = Assets.Load<Template>("Sandbox/Effects/Spark");
        var archer = _world.AddStandingUnit("Units/Spider", new Vector3(-4f, 0f, 0f), -90f);
        // The event at time 0 falls in the first tick's window, so the arrow leaves although the
        // action lasts just 0.01 seconds.
        archer.ActionState.InitLocalCord(UnitActionTypes.SimpleAttackBow, 0.01f, [new UnitAnimationEvent(0f, 0f)], []);
        _world.Tick(30);
        var spark = _world.Scene.Find("Spark");
        Assert.NotNull(spark);
        // The archer faces -x from -4, so the effect has to sit on the wall face at x -8.
        Assert.Equal(-8f, spark.Node.Position.X, 2);
    }
}
