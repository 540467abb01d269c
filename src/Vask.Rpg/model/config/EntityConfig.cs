using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>Base of the authored records that describe world objects, regions and worlds.</summary>
public abstract class EntityConfig : Asset
{
    /// <summary>Identifier of the record; the records of one region at its levels share it.</summary>
    public int Id;
}
