using Vask.Engine.Diagnostics;

namespace Vask.Rpg;

/// <summary>
/// Runs the current world: one controller per unit, the sector caches of all objects and of
/// units, and the respawn check that looks at one region record per world second. One
/// instance serves every world of the process; each start re-initialises it.
/// </summary>
public sealed class WorldController
{
    /// <summary>Edge of a sector of both caches, in world units.</summary>
    public const float SectorSize = 10f;

    /// <summary>World seconds between two respawn checks.</summary>
    private const double CheckRespawnInterval = 1.0;

    /// <summary>Extra world seconds the check waits after a respawn.</summary>
    private const double AfterRespawnDelay = 10.0;

    private readonly Dictionary<UnitState, ObjectController> _unitControllers = new(ReferenceEqualityComparer.Instance);
    private double _nextCheckRespawnTime;
    private int _nextCheckRespawnIndex;
    private WorldState? _attachedWorld;

    public UnitController? PlayerUnitController { get; private set; }

    /// <summary>Sector cache of every object of the world.</summary>
    public PositionsCash<VisibleObjectState> PositionsCash { get; private set; } = null!;

    /// <summary>Sector cache of the world's units.</summary>
    public PositionsCash<UnitState> UnitPositionsCash { get; private set; } = null!;

    /// <summary>The controllers of the world's units.</summary>
    public IReadOnlyDictionary<UnitState, ObjectController> UnitControllers => _unitControllers;

    /// <summary>World time from which the next respawn check may run.</summary>
    public double NextCheckRespawnTime => _nextCheckRespawnTime;

    /// <summary>Position in the region list of the next region to check.</summary>
    public int NextCheckRespawnIndex => _nextCheckRespawnIndex;

    internal IRegionRespawner RegionRespawner { get; set; } = new WorldStateRespawner();

    /// <summary>Ticks the world has run since it started.</summary>
    public long TickCount { get; private set; }

    /// <summary>A recording or playback following the ticks, if one runs.</summary>
    public IWorldTickHook? TickHook { get; set; }

    /// <summary>
    /// Prepares for the current world: fresh caches over <paramref name="worldBounds"/>, a
    /// controller for every unit already there, every object filed, then the world's add and
    /// remove events followed. The respawn timer starts afresh: world time starts at 0 in every
    /// world, so a timer carried over from a long earlier world would hold back every refill.
    /// </summary>
    public void Init(Bounds worldBounds)
    {
        // A world started over a running one must not keep filing into the new caches.
        Dispose();
        PositionsCash = new PositionsCash<VisibleObjectState>(worldBounds, SectorSize);
        UnitPositionsCash = new PositionsCash<UnitState>(worldBounds, SectorSize);
        _unitControllers.Clear();
        PlayerUnitController = null;
        TickCount = 0;
        _nextCheckRespawnTime = 0;
        _nextCheckRespawnIndex = 0;

        var world = Logic.CurrentWorldState;
        foreach (var unit in world.AllUnits)
        {
            OnAddObject(unit);
        }

        foreach (var obj in world.AllStaticVisible)
        {
            OnAddObject(obj);
        }

        world.OnAddObject += OnAddObject;
        world.OnRemoveObject += OnRemoveObject;
        _attachedWorld = world;
    }

    /// <summary>One tick: world time, every unit controller, then one region's respawn check.</summary>
    public void Update(float deltaTime)
    {
        var hook = TickHook;
        if (hook is not null && !hook.BeginTick(ref deltaTime))
        {
            return;
        }

        var world = Logic.CurrentWorldState;
        world.CurrentTime += deltaTime;

        // Units come and go only through the respawn check below, so the map holds still here.
        foreach (var (unit, controller) in _unitControllers)
        {
            try
            {
                controller.Update(deltaTime);
            }
            catch (Exception e)
            {
                // The other units still get their tick.
                Log.Exception(e, $"Tick of {unit} failed");
            }
        }

        CheckRespawn();
        TickCount++;
        hook?.EndTick(world);
    }

    /// <summary>The controller of a unit of the world, or none.</summary>
    public UnitController? GetController(UnitState unitState)
        => _unitControllers.TryGetValue(unitState, out var controller) ? controller as UnitController : null;

    /// <summary>Stops following the world's add and remove events; caches and controllers stay until the next start.</summary>
    public void Dispose()
    {
        if (_attachedWorld is null)
        {
            return;
        }

        _attachedWorld.OnAddObject -= OnAddObject;
        _attachedWorld.OnRemoveObject -= OnRemoveObject;
        _attachedWorld = null;
    }

    private void CheckRespawn()
    {
        var world = Logic.CurrentWorldState;
        var now = world.CurrentTime;
        if (_nextCheckRespawnTime > now)
        {
            return;
        }

        _nextCheckRespawnTime = now + CheckRespawnInterval;
        var regions = Logic.CurrentWorldGameObject.SpawnConfig?.RegionUnitRespawns;
        // A world authored without spawn regions has nothing to refill.
        if (regions is null || regions.Count == 0)
        {
            return;
        }

        if (_nextCheckRespawnIndex >= regions.Count)
        {
            _nextCheckRespawnIndex = 0;
        }

        var record = regions[_nextCheckRespawnIndex++];
        if (!RegionRespawner.CheckNeedRespawn(world, record, out var state))
        {
            return;
        }

        var level = state.Level;
        var chosen = FindLevelRecord(regions, state.Config, level + 1) ?? state.Config;
        RegionRespawner.Respawn(world, chosen, level + 1);
        _nextCheckRespawnTime += AfterRespawnDelay;
    }

    /// <summary>The first record of the same region at <paramref name="level"/>, if the list has one.</summary>
    private static RegionRespawn? FindLevelRecord(List<RegionRespawn> regions, RegionRespawn region, int level)
    {
        foreach (var candidate in regions)
        {
            if (candidate.Id == region.Id && candidate.Level == level)
            {
                return candidate;
            }
        }

        return null;
    }

    private void OnAddObject(VisibleObjectState obj)
    {
        if (obj is UnitState unit)
        {
            // Added again under its id, a unit keeps the controller it has.
            if (!_unitControllers.ContainsKey(unit))
            {
                var controller = new UnitController(unit);
                if (ReferenceEquals(unit, Logic.CurrentWorldState.PlayerUnitState))
                {
                    PlayerUnitController = controller;
                }

                _unitControllers.Add(unit, controller);
            }

            UnitPositionsCash.OnPositionUpdated(unit);
        }

        PositionsCash.OnPositionUpdated(obj);
    }

    private void OnRemoveObject(VisibleObjectState obj)
    {
        if (obj is UnitState unit)
        {
            _unitControllers.Remove(unit);
            UnitPositionsCash.OnDispose(unit);
        }

        PositionsCash.OnDispose(obj);
    }
}
