namespace Vask.Rpg;

/// <summary>Materials of weapons and targets, for choosing effects.</summary>
public enum MaterialTypes
{
    None = 0,
    Air = 1,
    Water = 2,
    Ground = 3,
    Stone = 4,
    Iron = 5,
    Wood = 6,
    RedBlood = 7,
    GreenBlood = 8,
    BlackBlood = 9,
    Bone = 10,
}
