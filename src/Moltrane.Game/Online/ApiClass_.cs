using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Online;

#pragma warning disable IDE1006
// stub: owned by online
public class ApiClass_ : Component
{
    public List<string> opponentName = new();
    public List<string> opponentId = new();
    public List<string> opponentScores = new();
}
