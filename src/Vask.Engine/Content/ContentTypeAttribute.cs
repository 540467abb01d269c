namespace Vask.Engine.Content;

/// <summary>
/// Marks a record or component type that content files may name in "$type". Only marked types of
/// registered assemblies can be made from a file.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class ContentTypeAttribute(string? name = null) : Attribute
{
    /// <summary>The name used in files; the type's own name when not given.</summary>
    public string? Name { get; } = name;
}
