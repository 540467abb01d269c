namespace Vask.Engine.Audio;

/// <summary>
/// Names one started voice. It goes stale when the voice ends or is dropped; calls with a stale
/// handle do nothing, so callers may keep handles without tracking voice lifetimes.
/// </summary>
public readonly record struct VoiceHandle(int Slot, int Generation)
{
    public static VoiceHandle None => default;

    public bool IsNone => Generation == 0;
}
