using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Vask.Engine.Content;

/// <summary>
/// Turns the bytes of a content file into a JSON document, or an <see cref="AssetException"/>
/// naming the file: a UTF-8 byte order mark is skipped, bytes that are not UTF-8 are refused
/// with their line, and so is a key that appears twice in one object (the reader would keep
/// only one of them without a word).
/// </summary>
internal static class ContentDocument
{
    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    public static JsonDocument Parse(string file, ReadOnlyMemory<byte> bytes)
    {
        if (bytes.Span.StartsWith(ByteOrderMark))
        {
            bytes = bytes[ByteOrderMark.Length..];
        }

        CheckUtf8(file, bytes.Span);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, AssetDatabase.JsonOptions);
        }
        catch (JsonException e)
        {
            // The message repeats the place at its end; the path says it already.
            var message = e.Message;
            var place = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            message = (place > 0 ? message[..place] : message).TrimEnd('.', ' ');
            throw new AssetException(file, $"line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}", $"not valid JSON ({message})", e);
        }

        try
        {
            CheckKeys(file, doc.RootElement, []);
        }
        catch
        {
            doc.Dispose();
            throw;
        }

        return doc;
    }

    /// <summary>Reads a file of content/ and parses it; a file that cannot be read is a content error too.</summary>
    public static JsonDocument Load(string file, string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(file, "$", $"the file could not be read ({e.Message})", e);
        }

        return Parse(file, bytes);
    }

    private static void CheckUtf8(string file, ReadOnlySpan<byte> bytes)
    {
        if (Utf8.IsValid(bytes))
        {
            return;
        }

        // Decode until the first bad sequence to say where it is.
        var chars = ArrayPool<char>.Shared.Rent(4096);
        try
        {
            var offset = 0;
            while (true)
            {
                var status = Utf8.ToUtf16(bytes[offset..], chars, out var read, out _, replaceInvalidSequences: false);
                offset += read;
                if (status != OperationStatus.DestinationTooSmall)
                {
                    break;
                }
            }

            var before = bytes[..offset];
            var line = before.Count((byte)'\n') + 1;
            var column = offset - (before.LastIndexOf((byte)'\n') + 1) + 1;
            throw new AssetException(file, $"line {line}, byte {column}", $"not valid UTF-8 text (byte 0x{bytes[offset]:x2}); content files are UTF-8");
        }
        finally
        {
            ArrayPool<char>.Shared.Return(chars);
        }
    }

    // The path is kept as a stack of steps and spelled out only for a message.
    private static void CheckKeys(string file, JsonElement e, List<object> steps)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            HashSet<string>? seen = null;
            foreach (var p in e.EnumerateObject())
            {
                seen ??= new HashSet<string>(StringComparer.Ordinal);
                steps.Add(p.Name);
                if (!seen.Add(p.Name))
                {
                    throw new AssetException(file, Spell(steps), $"the key '{p.Name}' appears twice in one object");
                }

                if (p.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array)
                {
                    CheckKeys(file, p.Value, steps);
                }

                steps.RemoveAt(steps.Count - 1);
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                if (item.ValueKind is JsonValueKind.Object or JsonValueKind.Array)
                {
                    steps.Add(i);
                    CheckKeys(file, item, steps);
                    steps.RemoveAt(steps.Count - 1);
                }

                i++;
            }
        }
    }

    private static string Spell(List<object> steps)
    {
        var sb = new StringBuilder("$");
        foreach (var step in steps)
        {
            _ = step is int index ? sb.Append('[').Append(index).Append(']') : sb.Append('.').Append((string)step);
        }

        return sb.ToString();
    }
}
