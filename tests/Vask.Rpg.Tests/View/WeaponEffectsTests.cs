/*
 * Sets up a sandbox world with two marker effects, Dust under the Untagged tag and Spark as the
 * default, then calls MissMeleeAttack on a unit and searches the scene by name for what appeared.
 * Nothing is returned by the swing, so the spawned object is the only evidence. WeaponEffects has
 * to be added and ticked before the swing.
 */
using System.Numerics;
using Vask.Engine.Content;
using Vask.Testing.Sandbox;

namespace Vask.Rpg.Tests.View;

/// <summary>A missed melee swing strikes the surface ahead within reach with the effect of its tag and slope.</summary>
public sealed class WeaponEffectsTests : IDisposable
{
    private readonly SandboxWorld _world = SandboxWorld.Create();

    /// <summary>
    /// Fills the roster of the root record that SandboxWorld.Create registers, so the world field
    /// must be initialised first.
    /// </summary>
    public WeaponEffectsTests()
    {
        var roster = PrefabsRoster.I.EffectsByTagRoster;
        roster.Default = Assets.Load<Template>("Sandbox/Effects/Spark");
        roster.Effects = [new EffectsByTag { Tag = "Untagged", MinYNormal = 0.5f, Effect = Assets.Load<Template>("Sandbox/Effects/Dust") }];
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_swing_missing_next_to_a_wall_strikes_it_with_the_steep_surface_effect()
    {
        var effects = _world.World.SceneObject.AddComponent<WeaponEffects>();
        _world.Tick();
        var unit = _world.AddStandingUnit("Units/Humanoid", new Vector3(-7.5f, 0f, 0f), -90f);

        unit.MissMeleeAttack();
        var dust = _world.Scene.Find("Dust");
        Assert.NotNull(dust);
        Assert.Equal(-8f, dust.Node.Position.X, 2);
        Assert.Equal(unit.Position.Y + 1f, dust.Node.Position.Y, 2);
        Assert.True(dust.Node.Forward.X > 0.99f, "the effect faces out of the wall");
        Assert.Null(_world.Scene.Find("Spark"));

        // The old effect has to go first, or the last search would find it instead of a new one.
        _world.Scene.DestroyImmediate(dust);
        _world.Scene.DestroyImmediate(effects);
        _world.Tick();
        Assert.True(dust.IsDestroyed);
        Assert.Null(_world.Scene.Find("Dust"));
        unit.MissMeleeAttack();
        Assert.Null(_world.Scene.Find("Dust"));
    }

    [Theory]
    [InlineData(-7.5f, 90f)]
    [InlineData(0f, -90f)]
    public void A_swing_at_nothing_within_reach_shows_nothing(float x, float yaw)
    {
        _world.World.SceneObject.AddComponent<WeaponEffects>();
        _world.Tick();
        var unit = _world.AddStandingUnit("Units/Humanoid", new Vector3(x, 0f, 0f), yaw);
        // From x = 0 the wall at x = -8 is 8 units away, so a reach under 7 keeps that case a true
        // miss.
        Assert.True(unit.GetParameter(DependedParameters.MeleeAttackDist) < 7f);

        unit.MissMeleeAttack();
        Assert.Null(_world.Scene.Find("Dust"));
        Assert.Null(_world.Scene.Find("Spark"));
    }
}
