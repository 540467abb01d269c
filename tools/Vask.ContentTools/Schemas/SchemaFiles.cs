using System.Text.Json;
using System.Text.RegularExpressions;
using Vask.Engine.Content;

namespace Vask.ContentTools.Schemas;

/// <summary>
/// The schema files beside content/ (schemas/) and the "$schema" key that points each content
/// file at its schema, a path relative to the file so editors find it without settings.
/// </summary>
public static partial class SchemaFiles
{
    public const string Folder = "schemas";
    public const string Content = "content.schema.json";
    public const string Localization = "localization.schema.json";

    /// <summary>The schema file that <paramref name="file"/> (under <paramref name="contentRoot"/>) follows.</summary>
    public static string SchemaOf(string contentRoot, string file)
    {
        var relative = Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
        return relative.StartsWith("Localization/", StringComparison.Ordinal) ? Localization : Content;
    }

    /// <summary>The "$schema" value of <paramref name="file"/>: the path from its folder to its schema.</summary>
    public static string ReferenceFor(string contentRoot, string file)
    {
        var schemas = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(contentRoot))!, Folder);
        var target = Path.Combine(schemas, SchemaOf(contentRoot, file));
        return Path.GetRelativePath(Path.GetDirectoryName(Path.GetFullPath(file))!, target).Replace('\\', '/');
    }

    /// <summary>Writes the schemas of <paramref name="types"/> to schemas/ beside <paramref name="contentRoot"/>.</summary>
    public static void WriteSchemas(string contentRoot, TypeRegistry types)
    {
        var folder = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(contentRoot))!, Folder);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, Content), new ContentSchemaWriter(types).Write());
        File.WriteAllText(Path.Combine(folder, Localization), ContentSchemaWriter.WriteLocalization());
    }

    /// <summary>
    /// Gives every content file its "$schema" key, first in its root object, changing nothing
    /// else of the file's text. Returns the files changed.
    /// </summary>
    public static List<string> ReferenceAll(string contentRoot)
    {
        var changed = new List<string>();
        foreach (var file in Directory.EnumerateFiles(contentRoot, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var text = File.ReadAllText(file);
            var updated = WithReference(text, ReferenceFor(contentRoot, file));
            if (updated != text)
            {
                File.WriteAllText(file, updated);
                changed.Add(file);
            }
        }

        return changed;
    }

    /// <summary>The text with its root's "$schema" set to <paramref name="reference"/>.</summary>
    public static string WithReference(string text, string reference)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            return text;
        }

        var encoded = JsonSerializer.Serialize(reference);
        if (doc.RootElement.TryGetProperty(SchemaReference.Key, out var current))
        {
            if (current.ValueKind == JsonValueKind.String && current.GetString() == reference)
            {
                return text;
            }

            return SchemaEntry().Replace(text, m => m.Groups[1].Value + encoded, 1);
        }

        var open = text.IndexOf('{', StringComparison.Ordinal);
        if (!doc.RootElement.EnumerateObject().Any())
        {
            return text[..(open + 1)] + $" \"{SchemaReference.Key}\": {encoded} " + text[(open + 1)..].TrimStart();
        }

        var rest = text[(open + 1)..];
        var newline = rest.StartsWith("\r\n", StringComparison.Ordinal) ? "\r\n" : rest.StartsWith('\n') ? "\n" : null;
        if (newline is null)
        {
            return text[..(open + 1)] + $" \"{SchemaReference.Key}\": {encoded}," + rest;
        }

        var next = rest[newline.Length..];
        var indent = next[..(next.Length - next.TrimStart(' ', '\t').Length)];
        return text[..(open + 1)] + newline + indent + $"\"{SchemaReference.Key}\": {encoded}," + rest;
    }

    [GeneratedRegex("(\"\\$schema\"\\s*:\\s*)\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex SchemaEntry();
}
