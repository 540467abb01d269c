namespace Vask.Rpg;

/// <summary>
/// Runs the current world: one controller per unit, the sector caches of all objects and of
/// units, and world time.
/// </summary>
public sealed class WorldController
{
    private const float SectorSize = 10f;

    private readonly Dictionary<UnitState, ObjectController> _unitControllers = new(ReferenceEqualityComparer.Instance);
    private WorldState? _worldState;

    public UnitController? PlayerUnitController { get; private set; }

    public PositionsCash<VisibleObjectState>? PositionsCash { get; private set; }

    public PositionsCash<UnitState>? UnitPositionsCash { get; private set; }

    /// <summary>Attaches to <see cref="Logic.CurrentWorldState"/>: fresh caches, a controller for every unit, every object filed.</summary>
    public void Init(Bounds worldBounds)
    {
        PositionsCash = new PositionsCash<VisibleObjectState>(worldBounds, SectorSize);
        UnitPositionsCash = new PositionsCash<UnitState>(worldBounds, SectorSize);
        _unitControllers.Clear();
        _worldState = Logic.CurrentWorldState;
        foreach (var unit in _worldState.AllUnits)
        {
            OnAddObject(unit);
        }

        foreach (var item in _worldState.AllStaticVisible)
        {
            OnAddObject(item);
        }

        _worldState.OnAddObject += OnAddObject;
        _worldState.OnRemoveObject += OnRemoveObject;
    }

    /// <summary>One tick: world time advances and every unit controller runs once.</summary>
    public void Update(float deltaTime)
    {
        Logic.CurrentWorldState.CurrentTime += deltaTime;
        foreach (var controller in _unitControllers.Values)
        {
            controller.Update(deltaTime);
        }
    }

    /// <summary>Detaches from the world's add and remove events.</summary>
    public void Dispose()
    {
        if (_worldState is null)
        {
            return;
        }

        _worldState.OnAddObject -= OnAddObject;
        _worldState.OnRemoveObject -= OnRemoveObject;
        _worldState = null;
    }

    /// <summary>The controller of a unit in the world, or none.</summary>
    public UnitController? GetController(UnitState unitState)
        => _unitControllers.TryGetValue(unitState, out var controller) ? controller as UnitController : null;

    private void OnAddObject(VisibleObjectState obj)
    {
        if (obj is UnitState unit)
        {
            var controller = new UnitController(unit);
            if (ReferenceEquals(unit, Logic.CurrentWorldState.PlayerUnitState))
            {
                PlayerUnitController = controller;
            }

            _unitControllers[unit] = controller;
            UnitPositionsCash!.OnPositionUpdated(unit);
        }

        PositionsCash!.OnPositionUpdated(obj);
    }

    private void OnRemoveObject(VisibleObjectState obj)
    {
        if (obj is UnitState unit)
        {
            _unitControllers.Remove(unit);
            UnitPositionsCash!.OnDispose(unit);
        }

        PositionsCash!.OnDispose(obj);
    }
}
