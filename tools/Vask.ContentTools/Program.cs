using Vask.ContentTools;
using Vask.ContentTools.Schemas;
using Vask.ContentTools.Views;

// Content tools: "views" writes content/Views from the view tables, "schemas" writes the JSON
// Schemas of the content types. Both run from the repository root or take it with --root.
var root = Directory.GetCurrentDirectory();
var command = "";
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--root" && i + 1 < args.Length)
    {
        root = args[++i];
    }
    else
    {
        command = args[i];
    }
}

var content = Path.Combine(root, "content");
if (!Directory.Exists(content))
{
    Console.Error.WriteLine($"no content/ folder under {Path.GetFullPath(root)}; run from the repository root or give --root");
    return 2;
}

switch (command)
{
    case "views":
        var written = ViewGenerator.Run(content);
        ContentCheck.Load(content, written);
        Console.WriteLine($"views: wrote {written.Count} files under content/{ViewFiles.Folder}, all of which load");

        // A file the tables no longer write would stay behind unnoticed: name what was left alone.
        var others = Directory.EnumerateFiles(Path.Combine(content, ViewFiles.Folder), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(content, f), null).Replace('\\', '/'))
            .Except(written)
            .Order(StringComparer.Ordinal)
            .ToList();
        if (others.Count > 0)
        {
            Console.WriteLine($"views: not written by the tables, left as they are: {string.Join(", ", others)}");
        }

        return 0;
    case "schemas":
        SchemaFiles.WriteSchemas(content, ContentCheck.GameTypes());
        var referenced = SchemaFiles.ReferenceAll(content);
        Console.WriteLine($"schemas: wrote {SchemaFiles.Folder}/{SchemaFiles.Content} and {SchemaFiles.Folder}/{SchemaFiles.Localization}; {referenced.Count} content files given their \"$schema\"");
        return 0;
    default:
        Console.Error.WriteLine("usage: dotnet run --project tools/Vask.ContentTools -- views|schemas [--root <repository>]");
        return 2;
}
