using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Presentation;

#pragma warning disable IDE1006

/// <summary>Holds the music clips and their names; the music itself is whatever the music source loops.</summary>
public sealed class musicPlayerController : Component
{
    public List<string> musicList = ["music"];
    public List<string> musicNames = ["Moltrane theme"];
}
