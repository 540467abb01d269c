using Vask.Engine.Scenes;

namespace Vask.Rpg;

/// <summary>A model variant and the cloth it shows; the variant of no cloth has none.</summary>
public sealed class ClothObjectLink
{
    public ClothEquipConfig? ClothEquipConfig;

    public SceneObject? GameObject;
}
