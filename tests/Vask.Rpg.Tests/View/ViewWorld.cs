using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Scenes;
using Vask.Rpg.Tests.Core;

namespace Vask.Rpg.Tests.View;

/// <summary>
/// A hand-built world on the headless host with the shipped root record, a humanoid player at the
/// origin and the world viewer on the world's scene object. The world is not ticked: tests move
/// objects and world time themselves, so what the player sees changes only when they say.
/// </summary>
internal sealed class ViewWorld : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    private readonly AttachedWorld _world = AttachedWorld.Create();

    public ViewWorld(bool withViewer = true)
    {
        Player = AddUnit("Units/Humanoid", Vector3.Zero, player: true);
        if (withViewer)
        {
            _world.World.SceneObject.AddComponent<WorldViewer>();
            Tick(1);
        }
    }

    public UnitState Player { get; }

    public WorldState State => _world.State;

    public Vask.Engine.Hosting.HeadlessHost Host => _world.Host;

    public WorldViewer Viewer => WorldViewer.I;

    public SceneNode WorldRoot => _world.World.Node;

    public UnitState AddUnit(string config, Vector3 position, bool player = false, Quaternion? rotation = null)
    {
        var unit = new UnitState(State.NextId, Assets.Load<UnitConfig>(config), position, rotation ?? Quaternion.Identity);
        if (player)
        {
            State.PlayerUnitState = unit;
        }

        State.Add(unit);
        return unit;
    }

    public ItemObjectState AddItem(string config, Vector3 position)
    {
        var item = new ItemObjectState(State.NextId, Assets.Load<InventoryItemConfig>(config), position, Quaternion.Identity);
        State.Add(item);
        return item;
    }

    /// <summary>Gives the unit the item and equips it (in the idle stance, as equipping requires).</summary>
    public static T Equip<T>(UnitState unit, string item)
        where T : HumanoidEquipConfig
    {
        var config = Assets.Load<T>(item);
        var stance = unit.FightingState;
        unit.FightingState = UnitFightingStates.Idle;
        unit.AddInventory(config, 1);
        Assert.True(unit.TryEquip(config, true), $"{item} equips");
        unit.FightingState = stance;
        return config;
    }

    /// <summary>Lets the player's vision refresh at its next query, as a world tick would.</summary>
    public void RefreshVision() => State.CurrentTime += BootConfig.I.Simulation.UpdateVisibleListMinInterval + 0.001;

    public void Tick(int frames) => Host.Tick(frames, Frame);

    public void RunFor(double seconds) => Host.RunFor(seconds, Frame);

    public ObjectView? ViewOf(VisibleObjectState state) => Viewer.TryGetView(state);

    /// <summary>A view of <paramref name="state"/> made by the factory, without the viewer.</summary>
    public static ObjectView Show(VisibleObjectState state) => Logic.ObjectViewFactory.Create(state);

    public void Dispose() => _world.Dispose();
}
