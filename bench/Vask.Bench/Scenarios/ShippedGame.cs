/*
 * Builds a headless host with the RPG content and sets its input source, UI, boot configuration
 * and language before loading the main scene; the caller then runs its frames, feeds the scripted
 * input and disposes it.
 */
using Vask.Engine.Content;
using Vask.Engine.Hosting;
using Vask.Engine.Input;
using Vask.Engine.Localization;
using Vask.Engine.UI;
using Vask.Rpg;

namespace Vask.Bench.Scenarios;

/// <summary>The shipped first scene on the headless host, with scripted input, in English.</summary>
internal static class ShippedGame
{
    public static HeadlessHost Boot(ScriptedInputSource input)
    {
        var options = new HostOptions();
        options.ContentAssemblies.Add(RpgContent.Assembly);
        var host = new HeadlessHost(options);
        InputSystem.Of(host.Context).Source = input;
        UISystem.Of(host.Context);
        BootConfig.Init(null);
        Localizer.Language = "en";
        host.Context.Assets.Load<SceneFile>("Scenes/Main").Load(host.Context.Scene);
        return host;
    }
}
