using System.Numerics;
using Vask.Engine.Content;
using Vask.Engine.Mathematics;

namespace Vask.Engine.Tests.Support;

[ContentType]
public sealed class Settings : Asset
{
    public int Level = 3;

    public float Speed = 2.5f;

    public string Title = "untitled";

    public Vector3 Offset;

    public Color Tint = Color.White;

    public Settings? Next;

    public List<Shape> Shapes = [];

    public TestKind Kind;
}
