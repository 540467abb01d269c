/*
 * Produces a replay file by starting the shipped world on a headless host, giving it a user input
 * and letting the bot play a number of frames. The session, the logic and the boot configuration
 * are reached through static members, so Record must not overlap with another run and resets them
 * when it ends.
 */
using Vask.Engine.Hosting;

namespace Vask.Rpg.Tests.Replay;

/// <summary>A headless run of the shipped world recorded to a file while a <see cref="ReplayBot"/> plays it on real frames.</summary>
internal static class RecordedSession
{
    public static void Record(string path, int frames, int variant = 0)
    {
        var options = new HostOptions();
        options.ContentAssemblies.Add(RpgContent.Assembly);
        using var host = new HeadlessHost(options);
        BootConfig.Init(null);
        host.Context.Time.FixedDeltaTime = 0.03f;
        // Set before the world starts, so that recording covers the session from its beginning.
        ReplaySession.RecordPath = path;
        try
        {
            var world = ReplayVerifier.StartHeadlessWorld(host);
            var input = host.Context.Scene.CreateObject("Input").AddComponent<UserInput>();
            Logic.SetUserInput(input);
            input.GameControllerEnable = true;
            world.Run();
            new ReplayBot(host, input) { Variant = variant }.PlayFrames(frames);
        }
        finally
        {
            // Runs even when playing throws, and closes the session while its path and the
            // controller are still in place.
            ReplaySession.CloseWorld();
            ReplaySession.RecordPath = null;
            Logic.WorldController.Dispose();
            Logic.SetUserInput(null!);
            BootConfig.Init(null);
        }
    }

    public static HostOptions Options()
    {
        var options = new HostOptions();
        options.ContentAssemblies.Add(RpgContent.Assembly);
        return options;
    }
}
