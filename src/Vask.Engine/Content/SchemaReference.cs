using System.Buffers;
using System.Text.Json;

namespace Vask.Engine.Content;

/// <summary>
/// The "$schema" key at the top of a content file: the path of the file's JSON Schema, for
/// editors; the game gives it no meaning. It is taken off the root before the file is read, so
/// every reader of a root (fields, templates, scenes, custom records) sees only its own keys.
/// Anywhere below the root it stays an unknown field.
/// </summary>
public static class SchemaReference
{
    public const string Key = "$schema";

    /// <summary>The root without its "$schema" key (the same element when it has none).</summary>
    internal static JsonElement Strip(JsonElement root, string file)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(Key, out var value))
        {
            return root;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            throw new AssetException(file, "$." + Key, $"expected the path of a schema, found {AssetDatabase.Describe(value)}");
        }

        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name != Key)
                {
                    p.WriteTo(writer);
                }
            }

            writer.WriteEndObject();
        }

        return JsonDocument.Parse(buffer.WrittenMemory, AssetDatabase.JsonOptions).RootElement;
    }
}
