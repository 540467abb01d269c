namespace Vask.Rpg;

/// <summary>Makes the views of world objects; the views themselves come with the presentation layer.</summary>
public sealed class ObjectViewFactory
{
}
