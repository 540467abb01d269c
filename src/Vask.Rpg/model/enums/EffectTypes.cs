namespace Vask.Rpg;

/// <summary>Declared effect kinds; nothing acts on them yet.</summary>
public enum EffectTypes
{
    Sparks = 0,
    SmallBlood = 1,
}
