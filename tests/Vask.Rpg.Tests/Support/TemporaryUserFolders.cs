/*
 * Points the static user folders at a uniquely named path for one test, then back at the root
 * shared by the test run.
 */
using Vask.Engine.Storage;

namespace Vask.Rpg.Tests.Support;

/// <summary>User folders of one test: a fresh empty root, removed again afterwards.</summary>
internal sealed class TemporaryUserFolders : IDisposable
{
    public TemporaryUserFolders()
    {
        Root = Path.Combine(Path.GetTempPath(), "vask-settings-" + Guid.NewGuid().ToString("N"));
        UserFolders.UseRoot(Root);
    }

    public string Root { get; }

    public string SettingsPath => PlayerSettings.FilePath;

    public void Dispose()
    {
        UserFolders.UseRoot(PrivateUserFolders.Root);
        // A test that wrote nothing may have left no folder, and Delete throws on a missing one.
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }
}
