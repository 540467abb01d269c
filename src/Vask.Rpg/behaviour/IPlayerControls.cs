using System.Numerics;

namespace Vask.Rpg;

/// <summary>
/// What the player-driven state reads of the player's controls each tick. The input hub is the
/// live source; a recording passes it through and notes what was read, a playback answers from
/// the file, so the simulation sees the same controls either way.
/// </summary>
public interface IPlayerControls
{
    /// <summary>The player steers the unit only while this is on.</summary>
    bool GameControllerEnable { get; }

    /// <summary>Forward movement, -1 to 1.</summary>
    float MoveForwardAxis { get; }

    /// <summary>Sideways movement, -1 to 1.</summary>
    float MoveRightAxis { get; }

    /// <summary>The look turn gathered since the last take, in degrees; taking it clears it.</summary>
    Vector2 TakeTurnDelta();

    /// <summary>True when the button was pressed recently; the press is used up.</summary>
    bool TakePressedButton(ButtonTypes buttonType);
}
