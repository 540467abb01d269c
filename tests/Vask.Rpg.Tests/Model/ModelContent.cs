using Vask.Engine.Hosting;

namespace Vask.Rpg.Tests.Model;

/// <summary>A throwaway content folder for the game's records, and a headless host over it.</summary>
internal sealed class ModelContent : IDisposable
{
    public ModelContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "vask-model-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public ModelContent With(string name, string json)
    {
        var path = Path.Combine(Root, name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return this;
    }

    public HeadlessHost Host()
    {
        var options = new HostOptions { ContentRoot = Root };
        options.ContentAssemblies.Add(RpgContent.Assembly);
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
