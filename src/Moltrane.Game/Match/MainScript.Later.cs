namespace Moltrane.Game.Match;

// Operations of the tournament, gold panels, rewarded videos and the online screens that the back-key routing and the
// match flow already call. Their screens come with the features that own them; until then they do nothing.
public sealed partial class MainScript
{
    // tournament
    public void tournamentCheck() { }
    public void amateurNeedClose() { }
    public void seniorNeedClose() { }
    public void FixturClose() { }
    public void chooseCountryClose() { }
    public void redWinsTournament_InFunction() { }
    public void blueWinsTournament_InFunction() { }

}
