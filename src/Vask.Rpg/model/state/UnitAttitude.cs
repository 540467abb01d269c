using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>How a unit behaves toward units of one other kind.</summary>
[ContentType]
public sealed class UnitAttitude : Asset
{
    public int Priority;

    /// <summary>A creature that sees a unit it has this attitude toward attacks it.</summary>
    public bool ForcedAttack;

    public float MaxDistanceToBeginAttack = 5f;
    public float MaxDistanceToBeginWarning = 7f;
    public float WarningDuration = 5f;
    public bool WarningIfAttacked;
    public bool WarningIfArmed;
    public bool EscapeForced;
    public bool NeverAttack;
    public bool Defeat;
    public bool Follow;
    public float FollowDist = 5f;
}
