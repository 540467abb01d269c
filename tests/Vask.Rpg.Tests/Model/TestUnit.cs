using System.Numerics;

namespace Vask.Rpg.Tests.Model;

/// <summary>A minimal container object standing in for a unit, counting its position reports.</summary>
internal sealed class TestUnit(int id, VisibleObjectConfig config, Vector3 position = default, Quaternion? rotation = null)
    : ContainerState(id, position, rotation ?? Quaternion.Identity)
{
    public int PositionReports { get; private set; }

    public bool Dead { get; set; }

    public override bool NeedRespawn => Dead;

    public override VisibleObjectConfig VisibleObjectConfig => config;

    protected override void OnPositionUpdated()
    {
        base.OnPositionUpdated();
        PositionReports++;
    }
}
