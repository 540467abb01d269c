using Vask.Engine.Hosting;
using Vask.Testing.Content;

namespace Vask.Rpg.Tests.Model;

/// <summary>Hosts over throwaway content that may name the game's records.</summary>
internal static class ModelContent
{
    public static HeadlessHost GameHost(this TempContent content)
    {
        var options = new HostOptions { ContentRoot = content.Root };
        options.ContentAssemblies.Add(RpgContent.Assembly);
        return new HeadlessHost(options);
    }
}
