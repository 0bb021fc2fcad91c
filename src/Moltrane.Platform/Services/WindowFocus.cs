namespace Moltrane.Platform.Services;

/// <summary>Whether the game window has the input focus; the window backend writes it before each frame.</summary>
public sealed class WindowFocus
{
    public bool HasFocus { get; set; } = true;
}
