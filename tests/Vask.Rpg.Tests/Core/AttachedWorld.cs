using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Hosting;

namespace Vask.Rpg.Tests.Core;

/// <summary>
/// A world built by hand on the headless host: a scene object with a world component over a
/// 100 by 100 area, a fresh registry made the running one, the world controller attached, and
/// the region spawn rules replaced by a recorder.
/// </summary>
internal sealed class AttachedWorld : IDisposable
{
    public static readonly Bounds Area = new(new Vector3(0f, 0f, 0f), new Vector3(50f, 20f, 50f));

    private AttachedWorld(HeadlessHost host, WorldGameObject world)
    {
        Host = host;
        World = world;
        State = Logic.CurrentWorldState;
    }

    public HeadlessHost Host { get; }

    public WorldGameObject World { get; }

    public WorldState State { get; }

    public RecordingRespawner Respawner { get; } = new();

    public static WorldController Controller => Logic.WorldController;

    public static AttachedWorld Create(params RegionRespawn[] regions)
    {
        var options = new HostOptions();
        options.ContentAssemblies.Add(RpgContent.Assembly);
        var host = new HeadlessHost(options);
        BootConfig.Init(null);
        var world = host.Context.Scene.CreateObject("World").AddComponent<WorldGameObject>();
        world.SpawnConfig = new SpawnConfig { RegionUnitRespawns = [.. regions] };
        world.Bounds = Area;
        Logic.SetCurrentWorld(world, world.CreateNewWorld());
        var attached = new AttachedWorld(host, world);
        Controller.RegionRespawner = attached.Respawner;
        Controller.Init(world.Bounds);
        return attached;
    }

    public static RegionRespawn Region(int id, int level) => new() { Id = id, Level = level, SpawnData = new SpawnData() };

    public UnitState AddUnit(Vector3 position, bool player = false)
    {
        var unit = new UnitState(State.NextId, Assets.Load<UnitConfig>("Units/Rat"), position, Quaternion.Identity);
        if (player)
        {
            State.PlayerUnitState = unit;
        }

        State.Add(unit);
        return unit;
    }

    public ItemObjectState AddItem(Vector3 position)
    {
        var item = new ItemObjectState(State.NextId, Assets.Load<InventoryItemConfig>("Items/Apple"), position, Quaternion.Identity);
        State.Add(item);
        return item;
    }

    /// <summary>Ticks of one world second each until the next respawn check runs (it runs in the last of them).</summary>
    public void TickToNextCheck()
    {
        var checks = Respawner.Checks.Count;
        for (var i = 0; i < 100_000 && Respawner.Checks.Count == checks; i++)
        {
            Controller.Update(1f);
        }
    }

    public void Dispose()
    {
        Controller.Dispose();
        Controller.RegionRespawner = new WorldStateRespawner();
        Host.Dispose();
    }
}
