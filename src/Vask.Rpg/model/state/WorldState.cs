using Vask.Engine.Randomness;

namespace Vask.Rpg;

/// <summary>
/// The registry of one running world: ids from one counter, units and other objects by id, the
/// world time, the player's unit and the last spawn of each region. Additions and removals are
/// announced after the maps have changed.
/// </summary>
public sealed partial class WorldState
{
    private readonly Dictionary<int, UnitState> _unitsDict = [];
    private readonly Dictionary<int, VisibleObjectState> _visibleDict = [];
    private readonly Dictionary<int, RegionSpawnState> _regionsSpawn = [];
    private const int DefaultSeed = 12345;
    private int nextId;
    private int _seed = DefaultSeed;

    /// <summary>Raised after an object has been added.</summary>
    public event Action<VisibleObjectState>? OnAddObject;

    /// <summary>Raised after an object has been removed, also when it was not there.</summary>
    public event Action<VisibleObjectState>? OnRemoveObject;

    /// <summary>The seed of <see cref="Random"/>; setting it restarts the sequence.</summary>
    public int Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            Random.Reseed(value);
        }
    }

    /// <summary>The world's own random sequence, drawn from by its rules only.</summary>
    public RandomGenerator Random { get; } = new(DefaultSeed);

    /// <summary>The spawn record of every region that has spawned, in the order they first did.</summary>
    public Dictionary<int, RegionSpawnState>.ValueCollection RegionSpawnStates => _regionsSpawn.Values;

    /// <summary>World time in seconds; advanced by the world controller's tick only.</summary>
    public double CurrentTime { get; set; }

    /// <summary>The player's unit, set when a unit that starts in the player state is spawned.</summary>
    public UnitState? PlayerUnitState { get; set; }

    /// <summary>The id the next object gets; reading it uses it up. The first id of a world is 0.</summary>
    public int NextId => nextId++;

    /// <summary>Every unit, live: it follows later additions and removals (not while being walked).</summary>
    public Dictionary<int, UnitState>.ValueCollection AllUnits => _unitsDict.Values;

    /// <summary>Every other object (items lying in the world), live like <see cref="AllUnits"/>.</summary>
    public Dictionary<int, VisibleObjectState>.ValueCollection AllStaticVisible => _visibleDict.Values;

    /// <summary>Stores the object under its id in the map of its class, replacing any there, then announces it.</summary>
    public void Add(VisibleObjectState visibleObjectState)
    {
        ArgumentNullException.ThrowIfNull(visibleObjectState);
        if (visibleObjectState is UnitState unit)
        {
            _unitsDict[unit.Id] = unit;
        }
        else
        {
            _visibleDict[visibleObjectState.Id] = visibleObjectState;
        }

        OnAddObject?.Invoke(visibleObjectState);
    }

    /// <summary>Takes the entry of the object's id out of the map of its class, then announces the removal either way.</summary>
    public void Remove(VisibleObjectState visibleObjectState)
    {
        ArgumentNullException.ThrowIfNull(visibleObjectState);
        if (visibleObjectState is UnitState)
        {
            _unitsDict.Remove(visibleObjectState.Id);
        }
        else
        {
            _visibleDict.Remove(visibleObjectState.Id);
        }

        OnRemoveObject?.Invoke(visibleObjectState);
    }

    /// <summary>Whether the world holds a non-unit object under this object's id; units are never found here.</summary>
    public bool CheckObjectExisting(VisibleObjectState visibleObjectState)
    {
        ArgumentNullException.ThrowIfNull(visibleObjectState);
        return _visibleDict.ContainsKey(visibleObjectState.Id);
    }

    /// <summary>The last spawn of the region with this Id, if it was spawned.</summary>
    public bool TryGetRegionSpawnState(int regionId, out RegionSpawnState regionSpawnState)
        => _regionsSpawn.TryGetValue(regionId, out regionSpawnState!);

    /// <summary>Keeps the last spawn of a region, replacing an earlier one.</summary>
    internal void SetRegionSpawnState(int regionId, RegionSpawnState regionSpawnState)
    {
        ArgumentNullException.ThrowIfNull(regionSpawnState);
        _regionsSpawn[regionId] = regionSpawnState;
    }

    /// <summary>Forgets the last spawn of a region; false when it had none.</summary>
    internal bool RemoveRegionSpawnState(int regionId) => _regionsSpawn.Remove(regionId);
}
