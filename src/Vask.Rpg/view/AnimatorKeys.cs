using Vask.Engine.Animation;

namespace Vask.Rpg;

/// <summary>The float parameters every unit model's animation controller has, hashed once.</summary>
public static class AnimatorKeys
{
    public static readonly int Forward = Animator.StringToHash("Forward");

    public static readonly int MoveState = Animator.StringToHash("MoveState");
}
