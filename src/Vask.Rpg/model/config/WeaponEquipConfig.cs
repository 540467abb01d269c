using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>Every equippable item that is not a cloth; its kind is authored.</summary>
[ContentType]
public sealed partial class WeaponEquipConfig : HumanoidEquipConfig
{
    /// <summary>What the equipment view shows for the item.</summary>
    public Template? WeaponView;

    /// <summary>For a shell: the ballistic coefficient of its flight.</summary>
    public float RangeGravityCoefficient = 0.1f;

    /// <summary>For a shell: its launch speed.</summary>
    public float RangeVelocity = 20f;

    /// <summary>For a shell: extra reach of its hit detection.</summary>
    public float RangeBonusDetectHit;

    /// <summary>The authored kind, under its authored name.</summary>
    public EquipType _equipType;

    public override EquipType EquipType => _equipType;
}
