/*
 * An asset with fields of many types and non-trivial defaults, plus a check of its own that
 * refuses an empty title.
 */
using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Mathematics;

namespace Vask.Engine.Tests.Support;

[ContentType]
public sealed class Settings : Asset, IContentCheck
{
    public int Level = 3;

    public float Speed = 2.5f;

    public string Title = "untitled";

    public Vector3 Offset;

    public Color Tint = Color.White;

    public Settings? Next;

    public List<Shape> Shapes = [];

    public TestKind Kind;

    [ValueRange(0, MinExclusive = true)]
    public float Step = 1f;

    [ValueRange(0, 1)]
    public List<float> Fractions = [];

    void IContentCheck.Check(ContentReader reader, string path)
    {
        if (Title.Length == 0)
        {
            // The field name is added to the record's path, so a record at "$" is reported at
            // "$.Title".
            throw reader.Error(path + ".Title", "a record needs a title");
        }
    }
}
