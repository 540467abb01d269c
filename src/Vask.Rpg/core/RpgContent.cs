using System.Reflection;

namespace Vask.Rpg;

/// <summary>The game's assembly, whose [ContentType] records and components content files may name.</summary>
public static class RpgContent
{
    public static Assembly Assembly => typeof(RpgContent).Assembly;
}
