/*
 * Tests the shipped content and not the logic: unit kinds, their animator controllers and the item
 * files. The first test compares each controller's parameters with the triggers named in the
 * unit's actions. The second builds every view in one world, plays every action and then expects a
 * log free of warnings and errors, so a mistake anywhere along the way shows up at its end.
 */
using System.Numerics;
using Vask.Engine.Animation;
using Vask.Engine.Content;
using Vask.Engine.Diagnostics;

namespace Vask.Rpg.Tests.View;

/// <summary>The shipped views: every kind has one that builds and plays without complaint, and its controller knows every trigger its actions send.</summary>
public sealed class ViewContentTests : IDisposable
{
    /// <summary>
    /// Both tests run over this list, so a new unit kind is covered only once it is added here.
    /// </summary>
    private static readonly string[] UnitKinds = ["Units/Humanoid", "Units/Rat", "Units/BigRat", "Units/Spider", "Units/BigSpider"];

    private readonly ViewWorld _world = new(withViewer: false);

    public void Dispose() => _world.Dispose();

    public static TheoryData<string> Units() => [.. UnitKinds];

    [Theory]
    [MemberData(nameof(Units))]
    public void A_units_controller_has_the_two_floats_and_every_trigger_of_its_actions(string kind)
    {
        var config = Assets.Load<UnitConfig>(kind);
        var view = ViewWorld.Show(new UnitState(_world.State.NextId, config, Vector3.Zero, Quaternion.Identity));
        var controller = view.GetComponent<UnitAnimation>()!.Animator!.Controller!;
        // ToDictionary throws on a repeated name, so a controller with two parameters of the same
        // name fails here.
        var parameters = controller.Parameters.ToDictionary(p => p.Name, p => p.Type);
        Assert.Equal(AnimatorParameterType.Float, parameters["Forward"]);
        Assert.Equal(AnimatorParameterType.Float, parameters["MoveState"]);
        foreach (var action in config.ActionsConfig!.Actions)
        {
            // The type is checked as well as the name, because a float or bool of the same name
            // could not serve as a trigger.
            Assert.True(parameters.TryGetValue(action.Data.AnimatorTrigger, out var type) && type == AnimatorParameterType.Trigger,
                $"{controller.Name} lacks the trigger {action.Data.AnimatorTrigger}");
        }
    }

    [Fact]
    public void Every_unit_plays_every_action_and_every_item_lies_in_view_without_a_warning()
    {
        var views = new List<ObjectView>();
        foreach (var kind in UnitKinds)
        {
            var unit = _world.AddUnit(kind, new Vector3(views.Count * 2f, 0f, 5f));
            unit.PhysicSurfaceType = PhysicSurfaceTypes.OnGround;
            views.Add(ViewWorld.Show(unit));
        }

        // Reads the item files from the output folder, so a new item is tested without a change
        // here.
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "Items"), "*.json"))
        {
            var item = _world.AddItem("Items/" + Path.GetFileNameWithoutExtension(file), new Vector3(views.Count, 0f, -5f));
            var view = ViewWorld.Show(item);
            Assert.NotNull(view.GetComponentInChildren<Vask.Engine.Rendering.MeshRenderer>());
            views.Add(view);
            // Only weapons that name a model of their own get this check: the model held in the
            // hand is separate from the view of the item lying in the world.
            if (item.InventoryItemConfig is WeaponEquipConfig { WeaponView: { } model })
            {
                Assert.NotNull(model.Instantiate(_world.WorldRoot).GetComponent<WeaponView>());
            }
        }

        foreach (var unit in _world.State.AllUnits)
        {
            foreach (var action in unit.UnitConfig.ActionsConfig!.Actions)
            {
                unit.InitRandomAction(action.Type, false);
                // Gives each action 20 ticks to start playing before the next one takes over.
                _world.Tick(20);
            }
        }

        Assert.Empty(_world.Host.LogSink.Messages(LogLevel.Warning));
        Assert.Empty(_world.Host.LogSink.Messages(LogLevel.Error));
    }
}
