using Vask.Engine.Content;

namespace Vask.Rpg;

/// <summary>Declared region record; it has no fields and nothing reads it yet.</summary>
[ContentType]
public sealed class Region : Asset
{
}
