using System.Numerics;
using Vask.Engine.Audio;
using Vask.Testing.Sandbox;

namespace Vask.Rpg.Tests.View.Sound;

/// <summary>The sandbox world with the world's sounds running and every cue played written down.</summary>
internal sealed class SoundWorld : IDisposable
{
    private readonly SandboxWorld _world = SandboxWorld.Create();

    public SoundWorld()
    {
        Bank = SoundBank.Of(_world.Host.Context);
        Bank.Played += (cue, at) => Played.Add((cue.Name, at));
        Sounds = _world.World.SceneObject.AddComponent<WorldSounds>();
        Frame();
    }

    public SandboxWorld World => _world;

    public SoundBank Bank { get; }

    public AudioMixer Mixer => Bank.Audio.Mixer;

    public WorldSounds Sounds { get; }

    public List<(string Cue, Vector3? At)> Played { get; } = [];

    public IEnumerable<string> Cues => Played.Select(p => p.Cue);

    /// <summary>Runs one frame of the host (the sounds follow the units in it).</summary>
    public void Frame(int frames = 1) => _world.Host.Tick(frames, 1.0 / 60.0);

    public (string Cue, Vector3? At) Single(string cue) => Assert.Single(Played, p => p.Cue == cue);

    public void Dispose() => _world.Dispose();
}
