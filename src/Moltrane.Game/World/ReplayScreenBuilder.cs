using System.Numerics;
using Moltrane.Game.Replay;
using Moltrane.Platform.Input;
using Moltrane.Platform.Rendering;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.World;

/// <summary>
/// The instant replay: its controller, the side camera it films from, the "REPLAY" badge with the score of the
/// moment, and the two ways in: the replay button that slides in after a goal, and a replay button on the end screen.
/// </summary>
public static class ReplayScreenBuilder
{
    public static ReplayController Build(Scene scene, Transform canvas)
    {
        var replay = scene.CreateObject("ReplayController").AddComponent<ReplayController>();

        var camObj = scene.CreateObject(Names.ReplayCamera);
        camObj.Transform.Position = new Vector3(16f, 5.5f, 0);
        camObj.Transform.EulerAngles = new Vector3(14, -90, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 42;
        cam.Depth = 50;
        camObj.SetActive(false);
        replay.replayCamera = camObj;

        var badgeRoot = scene.CreateObject("ReplayBadgeCanvas");
        badgeRoot.AddComponent<UiCanvas>().SortOrder = 300;
        var badge = UiKit.Node(scene, "ReplayBadge", badgeRoot.Transform, -470, 290);
        UiKit.Box(scene, "ReplayBadgeBack", badge.Transform, 0, 0, 280, 96, UiPalette.Dark, 18, depth: 0);
        UiKit.Box(scene, "ReplayBadgeDot", badge.Transform, -108, 18, 22, 22, UiPalette.Red, 11, depth: 1);
        UiKit.Label(scene, "ReplayBadgeText", badge.Transform, "REPLAY", 10, 18, 36, UiPalette.Text, width: 200);
        replay.replayScoreLabel = UiKit.Label(scene, "ReplayBadgeScore", badge.Transform, "", 0, -24, 28, UiPalette.Text, width: 260);
        UiKit.Label(scene, "ReplayBadgeSkip", badge.Transform, "ESC to skip", 0, -70, 18, UiPalette.Muted, width: 260);
        badge.SetActive(false);
        replay.replayBadge = badge;

        // the goal display's replay button (built by the match screens) now plays the goal
        if (scene.Find(Names.replayButton)?.GetComponent<UiButton>() is { } goalButton)
        {
            goalButton.ColliderEnabled = true;
            goalButton.Keys.Add(Key.V);
            goalButton.AddClick(replay.playReplay);
        }

        // and the end screen offers the deciding goal
        if (scene.Find(Names.EndGamePanel) is { } endFade)
        {
            var endButton = UiKit.Button(scene, "replayButtonEndGame", endFade.Transform, "REPLAY GOAL", 0, 503, 340, 72, UiPalette.Blue,
                onClick: replay.playReplay, keyHint: "V", keys: new[] { Key.V }, captionSize: 30);
            endButton.GameObject.AddComponent<EndScreenReplayButton>().Replay = replay;
        }
        return replay;
    }

    /// <summary>Shows the end screen's replay button only when a goal is held to replay.</summary>
    private sealed class EndScreenReplayButton : Component
    {
        public ReplayController? Replay;

        protected override void Update()
        {
            var b = GameObject.GetComponent<UiButton>();
            if (b != null && Replay != null) b.ColliderEnabled = Replay.HasGoal && !Replay.IsPlaying;
        }
    }
}
