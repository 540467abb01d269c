namespace Vask.Engine.Audio;

/// <summary>A volume every sound passes through: each voice plays on Effects or Music, and both go through Master.</summary>
public enum AudioBus
{
    Master = 0,
    Effects = 1,
    Music = 2,
}
