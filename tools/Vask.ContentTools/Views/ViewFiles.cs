using Vask.ContentTools.Json;
using Vask.ContentTools.Schemas;

namespace Vask.ContentTools.Views;

/// <summary>Where the view files go (content/Views) and the authored content they are made from.</summary>
public sealed class ViewFiles(string contentRoot)
{
    public const string Folder = "Views";

    private readonly List<string> _written = [];

    public string ContentRoot { get; } = Path.GetFullPath(contentRoot);

    /// <summary>Resource names written so far ("Views/Items/Sword").</summary>
    public IReadOnlyList<string> Written => _written;

    /// <summary>Writes content/Views/<paramref name="name"/>.json.</summary>
    public void Write(string name, JsonObj data)
    {
        var path = Path.Combine(ContentRoot, Folder, name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);

        // The schema first, as in every content file.
        var file = new JsonObj { { ContentNames.SchemaKey, SchemaFiles.ReferenceFor(ContentRoot, path) } }.Update(data);
        File.WriteAllText(path, JsonText.Write(file));
        _written.Add(Folder + "/" + name);
    }

    /// <summary>An authored content file by resource name ("Models/Humanoid").</summary>
    public JsonObj Read(string name) => JsonText.ReadFile(Path.Combine(ContentRoot, name + ".json"));
}
