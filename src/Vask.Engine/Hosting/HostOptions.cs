using System.Reflection;

namespace Vask.Engine.Hosting;

/// <summary>What a host needs to start: the content folder and the assemblies whose content types files may name.</summary>
public sealed class HostOptions
{
    public string ContentRoot { get; set; } = DefaultContentRoot();

    public List<Assembly> ContentAssemblies { get; } = [];

    public int RandomSeed { get; set; } = 12345;

    /// <summary>content/ beside the program, as the build copies it.</summary>
    public static string DefaultContentRoot() => Path.Combine(AppContext.BaseDirectory, "content");
}
