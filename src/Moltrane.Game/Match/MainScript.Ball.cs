using System.Collections;
using Moltrane.Game.World;
using Moltrane.Platform;

namespace Moltrane.Game.Match;

public sealed partial class MainScript
{
    /// <summary>
    /// The ball-activation step of every match start: the ball object is switched on, whatever left it off before
    /// (a scene built with the ball hidden, a tool that parked it), so the first round serves a live ball.
    /// </summary>
    public IEnumerator topAktifNum()
    {
        var ball = _Top ?? Find(Names.SoccerBall);
        if (ball != null && !ball.ActiveSelf)
        {
            ball.SetActive(true);
            Log.Info("ball activated for the match");
        }
        yield break;
    }
}
