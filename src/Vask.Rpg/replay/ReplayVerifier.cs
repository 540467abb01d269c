using Vask.Engine.Hosting;
using Vask.Engine.Physics;

namespace Vask.Rpg;

/// <summary>
/// Plays a recording without a window as fast as the world ticks: the world is started as the
/// start button starts it (minus screens and views, which the rules never read), fed the
/// recorded controls, and every recorded hash is compared.
/// </summary>
public static class ReplayVerifier
{
    /// <summary>
    /// Starts the boot record's world on a headless host as the start button would, with the
    /// recording or playback that <see cref="ReplaySession"/> is set for. The ticker is not run:
    /// the caller ticks the world controller or runs it with <see cref="WorldGameObject.Run"/>.
    /// </summary>
    public static WorldGameObject StartHeadlessWorld(HeadlessHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var template = BootConfig.I.World.WorldGameObject;
        var root = host.Context.Scene.Instantiate(template);
        var world = root.GetComponent<WorldGameObject>()
            ?? throw new InvalidOperationException($"{template} has no WorldGameObject component on its root.");
        host.Tick();
        PhysicsScene.Of(host.Context).SyncTransforms();

        var state = world.CreateNewWorld();
        state.Seed = ReplaySession.WorldStarting(template.Name);
        if (ReplaySession.Player is { } player && player.Header.World != template.Name)
        {
            throw new ReplayException($"{ReplaySession.PlaybackPath}: recorded in world {player.Header.World}, this game starts {template.Name}");
        }

        Logic.SetCurrentWorld(world, state);
        world.InitialSpawn();
        Logic.WorldController.Init(world.Bounds);
        ReplaySession.WorldStarted();
        return world;
    }

    public static ReplayVerification Run(string path, HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        using var host = new HeadlessHost(options);
        BootConfig.Init(null);
        host.Context.Time.FixedDeltaTime = 0.03f;
        var previousPlayback = ReplaySession.PlaybackPath;
        ReplaySession.PlaybackPath = path;
        try
        {
            StartHeadlessWorld(host);
            var player = ReplaySession.Player!;
            var stopwatch = System.Diagnostics.Stopwatch.StartNew();
            while (!player.Finished)
            {
                Logic.WorldController.Update(host.Context.Time.FixedDeltaTime);
            }

            stopwatch.Stop();
            return new ReplayVerification(player.Ticks, player.HashesChecked, player.FirstMismatchTick, player.Truncated, stopwatch.Elapsed);
        }
        finally
        {
            ReplaySession.CloseWorld();
            ReplaySession.PlaybackPath = previousPlayback;
        }
    }
}
