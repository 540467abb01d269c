/*
 * Reads the JSON of a template into a tree of nodes and builds scene objects from it. Read checks
 * the structure and takes the node's own values, but keeps each component's fields as raw JSON.
 * Validate tries those fields on throwaway components, while Build attaches new ones and leaves
 * their fields to its caller through the fill list. A node either places another template through
 * Nested or lists its own components and children, so lookups go through the Effective properties.
 */
using System.Numerics;
using System.Text.Json;
using Vask.Engine.Mathematics;
using Vask.Engine.Scenes;

namespace Vask.Engine.Content;

/// <summary>One authored node of a template: name, pose, components with their fields, children.</summary>
public sealed class TemplateNodeData
{
    /// <summary>
    /// Read refuses any key outside this set, so a misspelt one fails the load. A new key must be
    /// added here as well as read there.
    /// </summary>
    private static readonly HashSet<string> Keys =
        ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "$template"];

    public string Name { get; private set; } = "Node";

    /// <summary>
    /// An absent key leaves null here and in the values below, which lets Build tell "not authored"
    /// from an authored default.
    /// </summary>
    public string? Tag { get; private set; }

    public int? Layer { get; private set; }

    public bool? Active { get; private set; }

    public Vector3? Position { get; private set; }

    public Quaternion? Rotation { get; private set; }

    public Vector3? Scale { get; private set; }

    /// <summary>A template placed here whole; this node's own values override its root's.</summary>
    public Template? Nested { get; private set; }

    public List<ComponentData> Components { get; } = [];

    public List<TemplateNodeData> Children { get; } = [];

    /// <summary>
    /// Recurses through Nested, so when a placed template's root itself places a template, the
    /// innermost root's children are returned.
    /// </summary>
    internal IReadOnlyList<TemplateNodeData> EffectiveChildren => Nested?.Root.EffectiveChildren ?? Children;

    internal IReadOnlyList<ComponentData> EffectiveComponents => Nested?.Root.EffectiveComponents ?? Components;

    internal static TemplateNodeData Read(ContentReader reader, JsonElement e, string path, int depth)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw reader.Error(path, $"expected a node object, found {AssetDatabase.Describe(e)}");
        }

        // Read calls itself once per level, so this bounds the stack: depth 64 still passes, 65 is
        // refused.
        if (depth > 64)
        {
            throw reader.Error(path, "nodes nest too deeply");
        }

        var node = new TemplateNodeData();
        // A key given twice passes this check, and the lookups below then take its last value.
        foreach (var p in e.EnumerateObject())
        {
            if (!Keys.Contains(p.Name))
            {
                throw reader.Error($"{path}.{p.Name}", $"unknown node key '{p.Name}'");
            }
        }

        if (e.TryGetProperty("$template", out _))
        {
            var t = (Template)reader.ReadValue(e, typeof(Template), path)!;
            // A Root that is still null is taken as a template whose own read has not finished, so
            // meeting it here means a cycle.
            if (t.Root is null)
            {
                throw reader.Error(path + ".$template", $"template '{t.Name}' contains itself");
            }

            node.Nested = t;
            // Name is never unset, so it cannot fall back in Build as the other values do. The
            // root's name is copied first and an authored "name" below replaces it.
            node.Name = t.Root.Name;
        }

        if (e.TryGetProperty("name", out var name))
        {
            node.Name = reader.Read<string>(name, path + ".name");
        }

        if (e.TryGetProperty("tag", out var tag))
        {
            node.Tag = reader.Read<string>(tag, path + ".tag");
        }

        if (e.TryGetProperty("layer", out var layer))
        {
            var l = reader.Read<int>(layer, path + ".layer");
            node.Layer = l is >= 0 and < 32 ? l : throw reader.Error(path + ".layer", $"layer {l} is not in 0..31");
        }

        if (e.TryGetProperty("active", out var active))
        {
            node.Active = reader.Read<bool>(active, path + ".active");
        }

        if (e.TryGetProperty("position", out var pos))
        {
            node.Position = reader.Read<Vector3>(pos, path + ".position");
        }

        if (e.TryGetProperty("rotation", out var rot))
        {
            node.Rotation = reader.Read<Quaternion>(rot, path + ".rotation");
        }

        if (e.TryGetProperty("scale", out var scale))
        {
            // A single number scales evenly: 2 gives (2, 2, 2).
            node.Scale = scale.ValueKind == JsonValueKind.Number
                ? new Vector3(scale.GetSingle())
                : reader.Read<Vector3>(scale, path + ".scale");
        }

        // The key alone is refused, even with an empty array, so Components and Children stay
        // empty whenever Nested is set.
        if (node.Nested is not null && (e.TryGetProperty("components", out _) || e.TryGetProperty("children", out _)))
        {
            throw reader.Error(path, "a placed template takes no components or children of its own");
        }

        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array)
            {
                throw reader.Error(path + ".components", "expected an array");
            }

            var i = 0;
            foreach (var c in comps.EnumerateArray())
            {
                var cPath = $"{path}.components[{i++}]";
                if (c.ValueKind != JsonValueKind.Object)
                {
                    throw reader.Error(cPath, "expected a component object");
                }

                // The type is resolved now, while the fields wait in ComponentData for Validate or
                // Build's caller.
                var type = reader.ResolveType(c, typeof(SceneComponent), cPath);
                node.Components.Add(new ComponentData(type, c, cPath));
            }
        }

        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                throw reader.Error(path + ".children", "expected an array");
            }

            var i = 0;
            foreach (var c in children.EnumerateArray())
            {
                node.Children.Add(Read(reader, c, $"{path}.children[{i++}]", depth + 1));
            }
        }

        return node;
    }

    /// <summary>The node at a slash-separated path below this one ("" or "." is this node).</summary>
    public TemplateNodeData? Find(string path)
    {
        // Empty parts are dropped, so "/a//b/" finds the same node as "a/b", but a "." inside a
        // longer path is looked up as a child's name.
        if (string.IsNullOrEmpty(path) || path == ".")
        {
            return this;
        }

        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            // Among siblings with the same name the first wins.
            var next = current.EffectiveChildren.FirstOrDefault(c => c.Name == part);
            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>
    /// A base class or interface also matches the components derived from it.
    /// </summary>
    public bool HasComponent(Type type) => EffectiveComponents.Any(c => type.IsAssignableFrom(c.Type));

    /// <summary>Builds this node (not yet live) and queues its components for their fields.</summary>
    internal SceneObject Build(Scene scene, SceneObject? parent, SceneObject? scope, List<(SceneComponent Component, ComponentData Data, SceneObject Scope)> fill)
    {
        var source = Nested?.Root ?? this;
        var obj = scene.CreateDetached(Name);
        if (parent is not null)
        {
            obj.Node.SetParent(parent.Node, keepWorldPose: false);
        }

        // This node's value wins, then the placed root's, then the default: with no layer here and
        // 3 on the root the object gets 3, with neither it gets 0.
        obj.Tag = Tag ?? source.Tag ?? "Untagged";
        obj.Layer = Layer ?? source.Layer ?? 0;
        obj.Node.LocalPosition = Position ?? source.Position ?? Vector3.Zero;
        obj.Node.LocalRotation = Rotation ?? source.Rotation ?? Quaternion.Identity;
        obj.Node.LocalScale = Scale ?? source.Scale ?? Vector3.One;
        if (!(Active ?? source.Active ?? true))
        {
            obj.SetActive(false);
        }

        // A placed template resolves its own $node paths from its own root.
        var ownScope = Nested is not null || scope is null ? obj : scope;
        // Fields are only queued, so a caller that fills them after Build returns finds the whole
        // tree in place, and a path may point to a node built later.
        foreach (var c in source.Components)
        {
            var component = (SceneComponent)TypeRegistry.Create(c.Type);
            obj.AddComponent(component);
            fill.Add((component, c, ownScope));
        }

        foreach (var child in source.Children)
        {
            child.BuildNested(scene, obj, ownScope, fill);
        }

        return obj;
    }

    /// <summary>
    /// The returned object can be dropped, because Build has already attached it to the parent.
    /// </summary>
    private void BuildNested(Scene scene, SceneObject parent, SceneObject scope, List<(SceneComponent, ComponentData, SceneObject)> fill)
        => Build(scene, parent, scope, fill);

    internal void Validate(ContentReader reader, TemplateNodeData scopeRoot)
    {
        // Read allows a placed template no components or children, so this node has none to check.
        if (Nested is not null)
        {
            return;
        }

        foreach (var c in Components)
        {
            // Set again for each component because the finally block clears both, which keeps a
            // failed Populate from leaving them on the reader.
            reader.ValidationScope = scopeRoot;
            reader.ValidationHolder = this;
            try
            {
                var dummy = TypeRegistry.Create(c.Type);
                reader.Populate(dummy, c.Fields, c.Path);
            }
            finally
            {
                reader.ValidationScope = null;
                reader.ValidationHolder = null;
            }
        }

        foreach (var child in Children)
        {
            child.Validate(reader, scopeRoot);
        }
    }

    /// <summary>
    /// Fields is a view into a parsed JsonDocument, which must stay undisposed for as long as this
    /// data is used.
    /// </summary>
    public sealed record ComponentData(Type Type, JsonElement Fields, string Path);
}
