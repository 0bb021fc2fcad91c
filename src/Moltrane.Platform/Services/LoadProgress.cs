namespace Moltrane.Platform.Services;

/// <summary>
/// Progress of the work the loading screen waits for (assets made at start), from 0 to 1. Written by the desktop
/// from its loading thread, read by the loading screen on the main thread. Headless runs report 1 at once.
/// </summary>
public sealed class LoadProgress
{
    private float _value;

    public float Value
    {
        get => Volatile.Read(ref _value);
        set => Volatile.Write(ref _value, Math.Clamp(value, 0f, 1f));
    }

    public static LoadProgress Done => new() { Value = 1f };
}
