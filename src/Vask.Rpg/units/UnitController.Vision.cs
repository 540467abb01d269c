namespace Vask.Rpg;

// What the unit sees, cached and refreshed at most once per interval of world time.
public sealed partial class UnitController
{
    // Room for what a unit sees in a thick crowd, so that walking into one does not grow the
    // lists during play (a list grown once keeps its size).
    private const int VisibleCapacity = 64;

    private readonly List<VisibleObjectState> _visibleList = new(VisibleCapacity);
    private readonly List<UnitState> _visibleUnits = new(VisibleCapacity);
    private double _nextVisibleListUpdateTime;
    private double _nextVisibleUnitsUpdateTime;

    /// <summary>Objects seen at the last refresh, nearest first; the controller's own list.</summary>
    public List<VisibleObjectState> VisibleList
    {
        get
        {
            TryUpdateVisibleList();
            return _visibleList;
        }
    }

    /// <summary>Units seen at the last refresh, nearest first; the controller's own list.</summary>
    public List<UnitState> VisibleUnits
    {
        get
        {
            TryUpdateVisibleUnits();
            return _visibleUnits;
        }
    }

    private static WorldState WorldStateInst => Logic.CurrentWorldState;

    public bool IsVisible(VisibleObjectState visibleObjectState)
    {
        TryUpdateVisibleList();
        return ReferenceEquals(visibleObjectState, _unitState) || _visibleList.Contains(visibleObjectState);
    }

    private void TryUpdateVisibleList()
    {
        var now = WorldStateInst.CurrentTime;
        if (_nextVisibleListUpdateTime > now)
        {
            return;
        }

        _nextVisibleListUpdateTime = now + BootConfig.I.Simulation.UpdateVisibleListMinInterval;
        Logic.VisionHelper.FillVisibleObjectsOrderByDist(_unitState, _visibleList);
    }

    private void TryUpdateVisibleUnits()
    {
        var now = WorldStateInst.CurrentTime;
        if (_nextVisibleUnitsUpdateTime > now)
        {
            return;
        }

        _nextVisibleUnitsUpdateTime = now + BootConfig.I.Simulation.UpdateVisibleListMinInterval;
        Logic.VisionHelper.FillVisibleUnitsOrderByDist(_unitState, _visibleUnits);
    }
}
