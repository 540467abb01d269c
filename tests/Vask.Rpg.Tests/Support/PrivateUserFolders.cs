using System.Runtime.CompilerServices;
using Vask.Engine.Storage;

namespace Vask.Rpg.Tests.Support;

/// <summary>The game reads and writes its settings while tests boot it: never the real user's folders.</summary>
internal static class PrivateUserFolders
{
    public static string Root { get; } = Path.Combine(Path.GetTempPath(), $"vask-rpg-tests-{Environment.ProcessId}");

    [ModuleInitializer]
    internal static void Use() => UserFolders.UseRoot(Root);
}
