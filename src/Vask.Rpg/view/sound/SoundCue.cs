using Vask.Engine.Audio;

namespace Vask.Rpg;

/// <summary>
/// One sound the game asks for by name: made by a synthesis recipe into a few variations, then
/// played with a slight random pitch so repeats do not sound the same.
/// </summary>
public sealed class SoundCue
{
    public string Name = "";

    /// <summary>The synthesis recipe (see <see cref="SoundRecipes"/>).</summary>
    public string Recipe = "";

    /// <summary>How many takes are made; each play picks one, never the same twice running when there are more.</summary>
    public int Variations = 3;

    /// <summary>Seconds of each take.</summary>
    public float Length = 0.3f;

    /// <summary>A recipe's colour: above 1 brighter or higher, below 1 deeper.</summary>
    public float Tone = 1f;

    public float Volume = 1f;

    /// <summary>Each play is pitched by a random factor within 1 ± this.</summary>
    public float PitchJitter = 0.05f;

    public AudioBus Bus = AudioBus.Effects;

    /// <summary>A sound of the interface: it is not placed, keeps playing while paused and outlives the world.</summary>
    public bool Ui;

    public float MinDistance = 2f;

    public float MaxDistance = 35f;

    public int SampleRate = 44100;
}
