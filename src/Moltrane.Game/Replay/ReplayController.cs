using System.Numerics;
using Moltrane.Game.Match;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Physics.Components;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Replay;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Replay;

/// <summary>
/// The instant replay. Records the pose of every physics body for the last six seconds after each physics step; a
/// goal freezes the recording a second later so the goal stays in the buffer through the goal display and the end
/// screen, and the next round starts it again. Playing takes over whole frames: the game's clock, physics and
/// components stand still and only the drawing shows recorded poses from the side camera at half speed, so the game
/// resumes exactly where it was. The back key skips.
/// </summary>
public sealed class ReplayController : Component, IFrameOverride, IRenderPoseSource, IOwnPoseSource
{
    public const float BufferSeconds = 6f;
    public const float PlaybackSpeed = 0.5f;
    private const float LeadIn = 4.2f;
    private const float FollowThrough = 1.0f;

    private PoseRecorder? _recorder;
    private readonly Dictionary<GameObject, int> _index = new();
    private GameHost? _host;
    private int _lastTotal = -1;
    private float _goalAt = -1;
    private bool _frozen;
    private float _cursor, _end;
    private MatchView? _view;

    /// <summary>The side camera used while playing (scene object).</summary>
    public GameObject? replayCamera;
    /// <summary>The "REPLAY" badge with the score of the moment (scene object).</summary>
    public GameObject? replayBadge;
    public UiLabel? replayScoreLabel;

    public bool IsPlaying { get; private set; }
    /// <summary>Whether the poses are kept for a replay; off where nobody will watch one (simulated matches).</summary>
    public bool Recording { get; set; } = true;
    public bool HasGoal => _goalAt >= 0 && _recorder is { Count: > 10 };
    public PoseRecorder? Recorder => _recorder;

    protected override void Start()
    {
        _host = Scene.GetService<GameHost>();
        var tracked = new List<Transform>();
        foreach (var rb in Scene.FindComponents<Rigidbody>()) tracked.Add(rb.Transform);
        var steps = (int)MathF.Ceiling(BufferSeconds / Time.FixedDeltaTime);
        _recorder = new PoseRecorder(tracked, steps);
        for (var i = 0; i < tracked.Count; i++) _index[tracked[i].GameObject] = i;
        if (_host != null) _host.AfterFixedStep += Sample;
    }

    protected override void OnDestroy()
    {
        if (_host != null) _host.AfterFixedStep -= Sample;
    }

    /// <summary>Takes one sample after a physics step; allocation-free.</summary>
    private void Sample()
    {
        if (_recorder == null || IsPlaying || !Recording) return;
        _view ??= new MatchView(Scene);
        var m = _view.Main;
        var blue = m?.blueTeamScore ?? 0;
        var red = m?.redTeamScore ?? 0;
        var canGoal = m?.canGoal ?? true;
        var total = blue + red;
        if (_frozen)
        {
            // a new round has begun: record again from here
            if (canGoal && !(m?.gameEndFlag ?? false) && Time.Time > _goalAt + FollowThrough) _frozen = false;
            else return;
        }
        if (_lastTotal >= 0 && total > _lastTotal) _goalAt = Time.Time;
        if (total < _lastTotal) _goalAt = -1; // a new match
        _lastTotal = total;
        if (_goalAt >= 0 && Time.Time >= _goalAt + FollowThrough && !canGoal)
        {
            _frozen = true;
            return;
        }
        _recorder.Record(Time.Time, blue, red);
    }

    /// <summary>Plays the last goal back (the replay button of the goal display and of the end screen).</summary>
    public void playReplay()
    {
        if (IsPlaying || _host == null || _recorder == null || !HasGoal) return;
        var first = 0;
        var last = _recorder.Count - 1;
        while (first < last && _recorder.TimeAt(first) < _goalAt - LeadIn) first++;
        while (last > first && _recorder.TimeAt(last) > _goalAt + FollowThrough) last--;
        _cursor = first;
        _end = last;
        IsPlaying = true;
        Scene.GetService<RenderPoses>()?.Push(this);
        replayCamera?.SetActive(true);
        replayBadge?.SetActive(true);
        UpdateBadge();
        _host.Override = this;
        Log.Info("replay: playing the last goal");
    }

    public bool Frame(float unscaledDelta)
    {
        var skip = Scene.GetService<Moltrane.Platform.Input.InputState>()?.BackPressed == true;
        _cursor += unscaledDelta * PlaybackSpeed / Time.FixedDeltaTime;
        UpdateBadge();
        FollowBall();
        if (!skip && _cursor < _end) return true;
        Stop();
        return false;
    }

    private void Stop()
    {
        IsPlaying = false;
        Scene.GetService<RenderPoses>()?.Remove(this);
        replayCamera?.SetActive(false);
        replayBadge?.SetActive(false);
        if (_host != null && _host.Override == this) _host.Override = null;
        Log.Info("replay: back to the match");
    }

    public bool TryGetPose(GameObject go, out Vector3 position, out Quaternion rotation) =>
        PoseComposition.FromPosedAncestor(this, go, out position, out rotation);

    public bool TryGetOwnPose(Transform t, out Vector3 position, out Quaternion rotation)
    {
        if (_recorder != null && _index.TryGetValue(t.GameObject, out var i))
        {
            _recorder.PoseAt(_cursor, i, out position, out rotation);
            return true;
        }
        position = default;
        rotation = default;
        return false;
    }

    private void UpdateBadge()
    {
        if (replayScoreLabel == null || _recorder == null || _recorder.Count == 0) return;
        var i = Math.Clamp((int)_cursor, 0, _recorder.Count - 1);
        replayScoreLabel.Text = $"[6fa8ff]{_recorder.TagAt(i, 0)}[-]  -  [ff8a80]{_recorder.TagAt(i, 1)}[-]";
    }

    /// <summary>The side camera keeps the recorded ball in frame.</summary>
    private void FollowBall()
    {
        if (replayCamera == null || _recorder == null) return;
        var ball = Scene.Find(Names.SoccerBall);
        if (ball == null || !_index.TryGetValue(ball, out var i)) return;
        _recorder.PoseAt(_cursor, i, out var p, out _);
        Follow(replayCamera.Transform, p);
    }

    /// <summary>Moves a side camera a step towards framing the ball (the replay's and the replay viewer's camera).</summary>
    internal static void Follow(Transform cam, Vector3 p)
    {
        var target = new Vector3(16f, 5.5f, p.Z * 0.85f);
        cam.Position = Vector3.Lerp(cam.Position, target, 0.15f);
        var look = Vector3.Normalize(p - cam.Position);
        var yaw = MathF.Atan2(look.X, look.Z) * 180f / MathF.PI;
        var pitch = -MathF.Asin(Math.Clamp(look.Y, -1, 1)) * 180f / MathF.PI;
        cam.EulerAngles = new Vector3(pitch, yaw, 0);
    }
}

/// <summary>
/// What the replay reads of the match controller: the typed component on "MainObj", looked up once and again only
/// when it is gone (a scene reload), so a sample after every physics step costs a few field reads.
/// </summary>
internal sealed class MatchView(Scene scene)
{
    private MainScript? _main;

    public MainScript? Main
    {
        get
        {
            if (_main == null || _main.IsDestroyed) _main = scene.Find(Names.MainObj)?.GetComponent<MainScript>();
            return _main;
        }
    }
}
