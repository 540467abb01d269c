namespace Vask.Engine.Audio;

/// <summary>
/// Where the player's volume settings go: the audio service attaches one as a service and the
/// game's settings call it at start-up and whenever a volume changes. Values are 0..1.
/// </summary>
public interface IAudioVolumes
{
    void SetVolumes(float master, float effects, float music);
}
