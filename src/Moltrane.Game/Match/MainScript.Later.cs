namespace Moltrane.Game.Match;

// Operations of the online screens that the back-key routing and the match flow already call. Their screens come
// with the feature that owns them; until then they do nothing.
public sealed partial class MainScript
{
    public void firstRegisterClose() { }
    public void leaderBoardFullMenuOut() { }
    public void RematchRequestMenuOut() { }
    public void MuliplayerMenuOut() { }
    public void connectionErrorFirstOut() { }
    public void firstconnectionErrorFirstOut() { }
    public void serverErrorOccurredFirstOut() { }
    public void openRoomsButtonOut() { }
    public void areyousureexitButtonIn() { }
    public void areyousureexitButtonOut() { }
    public void openBigLeaderBoardButtonOut() { }
    public void MultiEnds_InFunction(int winner) { }
}
