using System.Numerics;

namespace Vask.Rpg;

/// <summary>What a behaviour state asks of its unit; the controller and the locomotion read it.</summary>
public sealed class UnitInput
{
    /// <summary>Wish to move along the unit's forward axis, clamped to -1..1 when used; 0 stands.</summary>
    public float MoveForwardAxis;

    /// <summary>One requested action, consumed by the unit's next tick whether or not it starts.</summary>
    public UnitActionTypes TargetAction = UnitActionTypes.None;

    /// <summary>World direction the unit wants to face and look along.</summary>
    public Vector3 LookAxis = Vector3.UnitZ;

    /// <summary>While set, the look follows this object's focus point.</summary>
    public VisibleObjectState? FocusTarget;

    /// <summary>The object picked for interaction (taken by a pick-up, shown by the HUD).</summary>
    public VisibleObjectState? SelectedTarget;

    /// <summary>Drops the focus, the move wish and a pending request; the look axis and the selection stay.</summary>
    public void Reset()
    {
        FocusTarget = null;
        MoveForwardAxis = 0f;
        TargetAction = UnitActionTypes.None;
    }
}
