/*
 * Plays a recording back by moving one fractional sample cursor and answering pose queries from
 * it. The constructor matches recorded names to scene objects, swaps the game's screens for a
 * status bar and pushes the viewer onto the host's render poses. Frame then turns input and
 * elapsed time into a new cursor position and refreshes the camera and status text. Pose queries
 * only read the cursor, so what is drawn between two Frame calls belongs to one moment of the
 * recording.
 */
using System.Numerics;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Input;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Replay;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Replay;

/// <summary>
/// Plays a recorded match file in the game scene: Space pauses, Left/Right step one physics step (while paused),
/// Up/Down change the speed (0.25x to 4x), Home restarts, Escape quits. Objects missing from the scene are skipped.
/// </summary>
public sealed class ReplayViewer : IFrameOverride, IRenderPoseSource, IOwnPoseSource
{
    /// <summary>
    /// Kept in rising order, because Up and Down move one index at a time and stop at the ends.
    /// </summary>
    private static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f };
    private readonly GameHost _host;
    private readonly ReplayFile _file;
    /// <summary>
    /// Maps a scene object to its position in the file's name list, which is also its offset inside
    /// each sample's block of poses.
    /// </summary>
    private readonly Dictionary<GameObject, int> _index = new();
    private readonly UiLabel _status;
    /// <summary>
    /// Position in samples, not seconds: 12.25 means a quarter of the way from sample 12 to sample
    /// 13.
    /// </summary>
    private float _cursor;
    private int _speed = 2;
    private bool _paused;
    private readonly GameObject? _camera;
    private readonly GameObject? _ball;

    public ReplayViewer(GameHost host, ReplayFile file)
    {
        _host = host;
        _file = file;
        var byPath = new Dictionary<string, GameObject>();
        // When two objects share a path, TryAdd keeps the first one met.
        foreach (var go in host.Scene.Objects) byPath.TryAdd(MatchRecording.PathOf(go.Transform), go);
        for (var i = 0; i < file.Names.Count; i++)
            if (byPath.TryGetValue(file.Names[i], out var go)) _index[go] = i;
        if (_index.Count < file.Names.Count) Log.Warn($"replay: {file.Names.Count - _index.Count} recorded objects are not in this scene");
        // the viewer shows the pitch only: the game's screens go, the replay camera films
        foreach (var c in host.Scene.FindComponents<UiCanvas>()) c.GameObject.SetActive(false);
        _camera = host.Scene.Find(Names.ReplayCamera);
        _camera?.SetActive(true);
        _ball = host.Scene.Find(Names.SoccerBall);
        // Created after the loop that switches canvases off, otherwise the status bar would be
        // hidden with them.
        var canvas = host.Scene.CreateObject("ReplayViewerCanvas");
        canvas.AddComponent<UiCanvas>().SortOrder = 500;
        var back = host.Scene.CreateObject("ReplayViewerBar", canvas.Transform).AddComponent<UiSprite>();
        back.Transform.LocalPosition = new Vector3(0, 320, 0);
        back.Size = new Vector2(900, 60);
        back.CornerRadius = 16;
        back.Color = new Color(0.11f, 0.14f, 0.2f, 0.85f);
        _status = host.Scene.CreateObject("ReplayViewerStatus", canvas.Transform).AddComponent<UiLabel>();
        _status.Transform.LocalPosition = new Vector3(0, 320, 0);
        _status.Size = new Vector2(880, 40);
        _status.FontSize = 24;
        // Pushed last, when the name index is already filled for pose queries.
        host.RenderPoses.Push(this);
    }

    public bool Finished { get; private set; }
    public float Cursor => _cursor;

    public bool Frame(float unscaledDelta)
    {
        var input = _host.Input;
        if (input.GetKeyDown(Key.Escape)) { Finished = true; _host.Quit(); return false; }
        if (input.GetKeyDown(Key.Space)) _paused = !_paused;
        if (input.GetKeyDown(Key.Up)) _speed = Math.Min(Speeds.Length - 1, _speed + 1);
        if (input.GetKeyDown(Key.Down)) _speed = Math.Max(0, _speed - 1);
        // While playing, the reset is followed by this frame's advance, so the cursor ends
        // slightly past 0.
        if (input.GetKeyDown(Key.Home)) _cursor = 0;
        // A paused step moves a whole sample and keeps the fraction. Playing divides scaled time
        // by the fixed step: 0.016 s at 2x with a 0.02 s step moves 1.6 samples.
        if (_paused)
        {
            if (input.GetKeyDown(Key.Right)) _cursor += 1;
            if (input.GetKeyDown(Key.Left)) _cursor -= 1;
        }
        else _cursor += unscaledDelta * Speeds[_speed] / _host.Time.FixedDeltaTime;
        // An empty file gives 0 here rather than -1, since Math.Clamp throws when its maximum is
        // below its minimum.
        var last = Math.Max(0, _file.SampleCount - 1);
        _cursor = Math.Clamp(_cursor, 0, last);
        var i = (int)_cursor;
        var (blue, red) = _file.SampleCount > 0 ? _file.Tags[i] : (0, 0);
        var t = _file.SampleCount > 0 ? _file.Times[i] : 0;
        // Runs after the cursor has moved, so the camera follows the ball's pose of this frame.
        if (_camera != null && _ball != null && TryGetPose(_ball, out var ballAt, out _)) ReplayController.Follow(_camera.Transform, ballAt);
        _status.Text = $"REPLAY  {t,6:0.00} s   [6fa8ff]{blue}[-] - [ff8a80]{red}[-]   x{Speeds[_speed]}{(_paused ? "  PAUSED" : "")}   SPACE pause  \u2190\u2192 step  \u2191\u2193 speed  ESC quit";
        return true;
    }

    public bool TryGetPose(GameObject go, out Vector3 position, out Quaternion rotation) =>
        PoseComposition.FromPosedAncestor(this, go, out position, out rotation);

    public bool TryGetOwnPose(Transform t, out Vector3 position, out Quaternion rotation)
    {
        if (_file.SampleCount > 0 && _index.TryGetValue(t.GameObject, out var o))
        {
            var n = _file.Names.Count;
            // The sample at or before the cursor; on the last sample the next index equals this
            // one, so the blend stays there.
            var i = Math.Clamp((int)_cursor, 0, _file.SampleCount - 1);
            var j = Math.Min(i + 1, _file.SampleCount - 1);
            var f = _cursor - i;
            // Poses lie sample after sample, one per recorded name: with 3 names, object 1 of
            // sample 2 is at 2 * 3 + 1 = 7.
            var a = _file.Poses[i * n + o];
            var b = _file.Poses[j * n + o];
            position = Vector3.Lerp(a.Position, b.Position, f);
            rotation = Quaternion.Slerp(a.Rotation, b.Rotation, f);
            return true;
        }
        position = default;
        rotation = default;
        return false;
    }
}
