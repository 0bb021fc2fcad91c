using System.Numerics;
using Moltrane.Platform;
using Moltrane.Platform.Physics.Components;
using Moltrane.Platform.Replay;
using Moltrane.Platform.Scenes;

namespace Moltrane.Game.Replay;

/// <summary>
/// Records a whole match (every physics body after every step, with the score) for saving to a replay file; used by
/// the simulator's --record. Objects are named by their path from the scene root, since figures share part names.
/// </summary>
public sealed class MatchRecording : IDisposable
{
    private readonly GameHost _host;
    private readonly Transform[] _tracked;
    private readonly (Vector3, Quaternion)[] _scratch;
    private readonly MatchView _view;

    public MatchRecording(GameHost host)
    {
        _host = host;
        _view = new MatchView(host.Scene);
        _tracked = host.Scene.FindComponents<Rigidbody>().Select(r => r.Transform).ToArray();
        _scratch = new (Vector3, Quaternion)[_tracked.Length];
        File.Names.AddRange(_tracked.Select(PathOf));
        host.AfterFixedStep += Sample;
    }

    public ReplayFile File { get; } = new();

    public static string PathOf(Transform t) => t.Parent == null ? t.Name : PathOf(t.Parent) + "/" + t.Name;

    private void Sample()
    {
        for (var i = 0; i < _tracked.Length; i++) _scratch[i] = (_tracked[i].Position, _tracked[i].Rotation);
        var main = _view.Main;
        File.Add(_host.Time.Time, main?.blueTeamScore ?? 0, main?.redTeamScore ?? 0, _scratch);
    }

    public void Dispose() => _host.AfterFixedStep -= Sample;
}
