/*
 * Groups a unit kind's authored action variants in UnitActionsConfig, where several may share one
 * value, and selects the turn factor in ActionsTurnYMultipliers.
 */
namespace Vask.Rpg;

/// <summary>The kinds of timed unit actions. Values are stored in authored files, gaps included.</summary>
public enum UnitActionTypes
{
    /// <summary>
    /// Also what a Type field holds when nothing sets it, since enum fields start at 0.
    /// </summary>
    None = 0,

    SimpleAttackOneHand = 20,
    PowerAttackOneHand = 21,
    SimpleAttackTwoHand = 22,
    PowerAttackTwoHand = 23,
    SimpleAttackBow = 24,
    SimpleAttackCrossbow = 25,
    Kick = 26,
    Punch = 27,

    DodgeRight = 60,
    DodgeLeft = 61,
    DodgeForward = 62,
    DodgeBack = 63,

    Jump = 100,
    Landing = 101,
    LandingHard = 102,
    Climb = 103,
    ClimbBig = 104,

    IdleToMeleeFighting = 121,
    IdleToMeleeOneHand = 122,
    IdleToMeleeTwoHand = 123,
    IdleToRangeBow = 124,
    IdleToRangeCrossbow = 125,
    MeleeFightingToIdle = 126,
    MeleeOneHandToIdle = 127,
    MeleeTwoHandToIdle = 128,
    RangeBowToIdle = 129,
    RangeCrossbowToIdle = 130,

    /// <summary>
    /// UnitConfig's content check rejects a unit kind whose actions lack this, BigHit or FatalHit.
    /// </summary>
    Hit = 160,
    BigHit = 161,
    FatalHit = 162,

    BlockBySword = 200,
    BlockByShield = 201,

    PickUp = 221,
    Drop = 222,
}
