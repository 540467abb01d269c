/*
 * Turns JSON text into a tree of plain objects and back into text with one fixed layout. Reading
 * parses the bytes, then From walks the elements and builds JsonObj, List<object?>, string, bool,
 * Num or null. Writing goes the other way: the public Write makes the StringBuilder, and the
 * private Write recurses over those same kinds, with WriteString quoting both keys and text.
 * Numbers pass through Num in both directions, which keeps "0" and "0.0" apart.
 */
using System.Text;
using System.Text.Json;

namespace Vask.ContentTools.Json;

/// <summary>
/// Reads and writes content files as <see cref="JsonObj"/> trees. The written form is the one the
/// view files have always had: one space of indent per level, ", " never on one line, ASCII only
/// (other characters as \u escapes), a final newline.
/// </summary>
public static class JsonText
{
    /// <summary>
    /// The root must be an object: an array, string or number at the top fails the cast. From
    /// builds the whole tree before the document is disposed, so the result does not depend on it.
    /// </summary>
    public static JsonObj ReadFile(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        return (JsonObj)From(doc.RootElement)!;
    }

    public static string Write(object? value)
    {
        var sb = new StringBuilder();
        Write(sb, value, 1);
        sb.Append('\n');
        return sb.ToString();
    }

    private static object? From(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject().Aggregate(new JsonObj(), (o, p) =>
        {
            o[p.Name] = From(p.Value);
            return o;
        }),
        JsonValueKind.Array => e.EnumerateArray().Select(From).ToList(),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => Num.Parse(e.GetRawText()),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    /// <summary>
    /// The level is the indent of the members inside a container, so its closing bracket goes at
    /// level - 1. Starting from 1, {"a": [1]} puts "a" after one space, the 1 after two, "]" after
    /// one and the last "}" after none.
    /// </summary>
    private static void Write(StringBuilder sb, object? value, int level)
    {
        switch (value)
        {
            case null:
                sb.Append("null");
                break;
            case bool b:
                sb.Append(b ? "true" : "false");
                break;
            case Num n:
                sb.Append(n.ToString());
                break;
            case string s:
                WriteString(sb, s);
                break;
            case JsonObj o when o.Count == 0:
                sb.Append("{}");
                break;
            case JsonObj o:
                sb.Append('{');
                var first = true;
                foreach (var (k, v) in o)
                {
                    sb.Append(first ? "" : ",").Append('\n').Append(' ', level);
                    first = false;
                    WriteString(sb, k);
                    sb.Append(": ");
                    Write(sb, v, level + 1);
                }

                sb.Append('\n').Append(' ', level - 1).Append('}');
                break;
            case List<object?> l when l.Count == 0:
                sb.Append("[]");
                break;
            case List<object?> l:
                sb.Append('[');
                for (var i = 0; i < l.Count; i++)
                {
                    sb.Append(i == 0 ? "" : ",").Append('\n').Append(' ', level);
                    Write(sb, l[i], level + 1);
                }

                sb.Append('\n').Append(' ', level - 1).Append(']');
                break;
            // A boxed int or double, or a list of another element type, ends here: numbers must
            // arrive as Num and lists as List<object?>.
            default:
                throw new InvalidOperationException($"cannot write a {value.GetType().Name} into a content file");
        }
    }

    private static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20 || c > 0x7e)
                    {
                        sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }

                    break;
            }
        }

        sb.Append('"');
    }
}
