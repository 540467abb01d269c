using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>The spawn set-up of one world: every region at every level, in authored order.</summary>
[ContentType]
public sealed class SpawnConfig : Asset
{
    public List<RegionRespawn> RegionUnitRespawns = [];
}
