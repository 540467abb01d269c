/*
 * Turns a scene's JSON into a list of templates and later builds them into a scene. Reading
 * refuses unknown keys first, then checks the optional step, then reads and validates the root
 * nodes in file order, each on its own before it joins the list. Load works from what reading
 * stored, so it must come afterwards.
 */
using System.Text.Json;
using Vask.Engine.Scenes;

namespace Vask.Engine.Content;

/// <summary>
/// A scene: the root objects a program starts with, and its fixed step.
/// File form: {"$type": "SceneFile", "fixedDeltaTime": 0.02, "objects": [node, ...]}.
/// </summary>
[ContentType]
public sealed class SceneFile : Asset, ICustomContent
{
    private readonly List<Template> _objects = [];

    public IReadOnlyList<Template> Objects => _objects;

    public float? FixedDeltaTime { get; private set; }

    void ICustomContent.Read(ContentReader reader, JsonElement element, string path)
    {
        foreach (var p in element.EnumerateObject())
        {
            if (p.Name is not ("$type" or "objects" or "fixedDeltaTime"))
            {
                throw reader.Error($"{path}.{p.Name}", $"unknown field '{p.Name}' on SceneFile");
            }
        }

        if (element.TryGetProperty("fixedDeltaTime", out var fdt))
        {
            var v = reader.Read<float>(fdt, path + ".fixedDeltaTime");
            FixedDeltaTime = v > 0 ? v : throw reader.Error(path + ".fixedDeltaTime", "must be positive");
        }

        if (!element.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
        {
            throw reader.Error(path + ".objects", "a scene needs an \"objects\" array");
        }

        var i = 0;
        foreach (var o in objects.EnumerateArray())
        {
            var p = $"{path}.objects[{i++}]";
            var data = TemplateNodeData.Read(reader, o, p, 0);
            data.Validate(reader, data);
            // The counter has already advanced, so names are one-based while error paths are
            // zero-based: objects[0] becomes "#1".
            _objects.Add(Template.FromNode(data, reader.File, $"{Name}#{i}"));
        }
    }

    /// <summary>Instantiates every root object into <paramref name="scene"/>, in order.</summary>
    public void Load(Scene scene)
    {
        // Set before anything is instantiated, so new objects meet the scene's own step; without
        // one the context keeps its value.
        if (FixedDeltaTime is { } step)
        {
            scene.Context.Time.FixedDeltaTime = step;
        }

        foreach (var t in _objects)
        {
            scene.Instantiate(t);
        }
    }
}
