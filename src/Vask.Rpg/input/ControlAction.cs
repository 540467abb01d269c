namespace Vask.Rpg;

/// <summary>The player's actions that the key bindings map to device inputs.</summary>
public enum ControlAction
{
    MoveForward = 0,
    MoveBack = 1,
    MoveLeft = 2,
    MoveRight = 3,
    Jump = 4,
    Attack = 5,
    PowerAttack = 6,
    Kick = 7,
    LockOn = 8,
    PickUp = 9,
    PutAway = 10,
    Inventory = 11,
    Pause = 12,
}
