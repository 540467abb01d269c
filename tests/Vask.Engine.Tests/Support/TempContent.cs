/*
 * Creates a uniquely named temp directory, fills it with JSON files through chainable With calls
 * and opens hosts on it. Dispose deletes the whole tree.
 */
using Vask.Engine.Hosting;

namespace Vask.Engine.Tests.Support;

/// <summary>A throwaway content folder and a headless host over it.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "vask-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>
    /// A name may contain subfolders, which are created first; writing the same name again replaces
    /// the file.
    /// </summary>
    public TempContent With(string name, string json)
    {
        var path = Path.Combine(Root, name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return this;
    }

    /// <summary>
    /// Lists this assembly, where Square is declared, among the content assemblies. The caller owns
    /// the new host, since Dispose here removes only the folder.
    /// </summary>
    public HeadlessHost Host()
    {
        var options = new HostOptions { ContentRoot = Root };
        options.ContentAssemblies.Add(typeof(TempContent).Assembly);
        return new HeadlessHost(options);
    }

    /// <summary>
    /// An IOException, such as from a file still open or a folder already gone, is swallowed so
    /// that cleanup cannot fail a test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
