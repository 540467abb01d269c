namespace Vask.Engine.Animation;

public enum AnimatorParameterType
{
    Float = 0,

    /// <summary>Set by code, stays set until a transition that names it fires.</summary>
    Trigger = 1,
}
