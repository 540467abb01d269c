using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>An object kind that carries an inventory.</summary>
[ContentType]
public class ContainerConfig : VisibleObjectConfig
{
    public float MaxInventoryWeight;
}
