namespace Vask.Rpg;

// What the unit sees, cached and refreshed at most once per interval of world time.
public sealed partial class UnitController
{
    private readonly List<VisibleObjectState> _visibleList = [];
    private readonly List<UnitState> _visibleUnits = [];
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
