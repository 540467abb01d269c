using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>Clothing; always of the kind Cloth.</summary>
[ContentType]
public sealed partial class ClothEquipConfig : HumanoidEquipConfig
{
    public override EquipType EquipType => EquipType.Cloth;
}
