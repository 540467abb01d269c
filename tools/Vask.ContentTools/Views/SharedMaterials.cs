using Vask.ContentTools.Json;

namespace Vask.ContentTools.Views;

/// <summary>Shared materials: vertex-coloured models take their colours from their parts.</summary>
public sealed class SharedMaterials : ViewSection
{
    public SharedMaterials(ViewFiles files)
        : base(files)
    {
        Painted = Material("Painted", "#ffffff", 0.25);
        Metal = Material("Metal", "#ffffff", 0.7);
    }

    public JsonObj Painted { get; }

    public JsonObj Metal { get; }

    public JsonObj Skin { get; } = Asset("Models/Materials/HumanoidSkin");
}
