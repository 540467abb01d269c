using System.Reflection;
using Vask.Engine.Content;

namespace Vask.ContentTools;

/// <summary>
/// Names that content files use: a registered type's "$type" name, and the keys of template
/// nodes, scene files and references as the engine reads them.
/// </summary>
public static class ContentNames
{
    public const string TypeKey = "$type";
    public const string AssetKey = "$asset";
    public const string TemplateKey = "$template";
    public const string NodeKey = "$node";
    public const string ComponentKey = "$component";
    public const string SchemaKey = "$schema";

    public const string Root = "root";
    public const string Name = "name";
    public const string Tag = "tag";
    public const string Layer = "layer";
    public const string Active = "active";
    public const string Position = "position";
    public const string Rotation = "rotation";
    public const string Scale = "scale";
    public const string Components = "components";
    public const string Children = "children";

    public const string Objects = "objects";
    public const string FixedDeltaTime = "fixedDeltaTime";

    /// <summary>The "$type" name of <typeparamref name="T"/>; fails for a type content may not name.</summary>
    public static string Of<T>() => Of(typeof(T));

    public static string Of(Type type)
    {
        var attr = type.GetCustomAttribute<ContentTypeAttribute>(inherit: false)
            ?? throw new InvalidOperationException($"{type.Name} is not a content type");
        return attr.Name ?? type.Name;
    }
}
