using System.Numerics;
using System.Text.Json;
using Vask.Engine.Scenes;

namespace Vask.Engine.Content;

/// <summary>
/// An authored tree of nodes. Each instantiation builds fresh objects and components from it.
/// File form: {"$type": "Template", "root": {node}} where a node has "name", "tag", "layer",
/// "active", "position", "rotation" (Euler degrees or x, y, z, w), "scale", "components" and
/// "children", or "$template" to place another template there. A {"$node": path} reference
/// starts from the template's root, or from the node holding the component when the path is "."
/// or begins with "./".
/// </summary>
[ContentType]
public sealed class Template : Asset, ICustomContent
{
    public TemplateNodeData Root { get; private set; } = null!;

    /// <summary>Where its fields come from, for error messages.</summary>
    public string File { get; private set; } = "";

    /// <summary>A template made from inline node data (a scene file's entries).</summary>
    internal static Template FromNode(TemplateNodeData root, string file, string name) => new() { Root = root, File = file, Name = name };

    void ICustomContent.Read(ContentReader reader, JsonElement element, string path)
    {
        foreach (var p in element.EnumerateObject())
        {
            if (p.Name is not ("$type" or "root"))
            {
                throw reader.Error($"{path}.{p.Name}", $"unknown field '{p.Name}' on Template");
            }
        }

        if (!element.TryGetProperty("root", out var root))
        {
            throw reader.Error(path, "a template needs a \"root\" node");
        }

        File = reader.File;
        var data = TemplateNodeData.Read(reader, root, path + ".root", 0);
        data.Validate(reader, data);
        Root = data;
    }

    /// <summary>Instantiates into the current scene.</summary>
    public SceneObject Instantiate(SceneNode? parent = null, Vector3? position = null, Quaternion? rotation = null)
        => Scene.Active.Instantiate(this, parent, position, rotation);

    /// <summary>Builds the tree, not yet live, with every component's fields set.</summary>
    internal SceneObject Build(Scene scene)
    {
        var fill = new List<(SceneComponent Component, TemplateNodeData.ComponentData Data, SceneObject Scope)>();
        var root = Root.Build(scene, null, null, fill);
        var reader = new ContentReader(scene.Context.Assets, File);
        foreach (var (component, data, scope) in fill)
        {
            reader.NodeScope = scope;
            reader.NodeHolder = component.SceneObject;
            reader.Populate(component, data.Fields, data.Path);
        }

        return root;
    }
}
