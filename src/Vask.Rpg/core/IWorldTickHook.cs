namespace Vask.Rpg;

/// <summary>Sees each world tick begin and end; a recording notes the controls, a playback feeds them.</summary>
public interface IWorldTickHook
{
    /// <summary>Before the tick; may replace its length. False skips the tick (a playback that has run out).</summary>
    bool BeginTick(ref float deltaTime);

    /// <summary>After the tick, with the world as it left it.</summary>
    void EndTick(WorldState world);
}
