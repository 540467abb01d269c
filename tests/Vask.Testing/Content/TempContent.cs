using System.Reflection;
using System.Runtime.CompilerServices;
using Vask.Engine.Hosting;

namespace Vask.Testing.Content;

/// <summary>A throwaway content folder and a headless host over it.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "vask-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public TempContent With(string name, string json)
    {
        var path = Path.Combine(Root, name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return this;
    }

    /// <summary>A host over the folder; the content types files may name come from the calling test assembly.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public HeadlessHost Host()
    {
        var options = new HostOptions { ContentRoot = Root };
        options.ContentAssemblies.Add(Assembly.GetCallingAssembly());
        return new HeadlessHost(options);
    }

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
