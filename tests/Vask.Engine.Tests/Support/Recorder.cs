namespace Vask.Engine.Tests.Support;

/// <summary>Collects lifecycle calls in order as "name.Callback".</summary>
public static class Recorder
{
    public static List<string> Calls { get; } = [];

    public static void Clear() => Calls.Clear();
}
