/*
 * Finds the first cloth in the unit's equipment, at binding and on each equipment change, and
 * switches each linked model on or off to match.
 */
using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>Shows the model variant of the cloth the unit wears.</summary>
[ContentType]
public sealed class UnitClothView : ObjectViewComponent
{
    private UnitState? _unitState;

    public ClothObjectLink[] ClothObjectLinks = [];

    public override void Init()
    {
        _unitState = (UnitState)ObjectView!.VisibleObjectState;
        _unitState.OnEquipmentChanged += OnClothChanged;
        // The event tells only of later changes, so what is already worn is shown here.
        OnClothChanged();
    }

    public override void OnDispose()
    {
        if (_unitState is not null)
        {
            _unitState.OnEquipmentChanged -= OnClothChanged;
            _unitState = null;
        }
    }

    public void OnClothChanged()
    {
        if (_unitState is null)
        {
            return;
        }

        ClothEquipConfig? worn = null;
        foreach (var item in _unitState.CurrentEquipment)
        {
            if (item is ClothEquipConfig cloth)
            {
                worn = cloth;
                break;
            }
        }

        foreach (var link in ClothObjectLinks)
        {
            // Compared by reference: with no cloth worn both sides are null for a link without a
            // config, so that variant shows.
            link.GameObject?.SetActive(ReferenceEquals(link.ClothEquipConfig, worn));
        }
    }
}
