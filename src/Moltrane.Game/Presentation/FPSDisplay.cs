/*
 * Moves a camera in two stages each frame: Frame glides a stored position and the camera's
 * rotation towards a view chosen by camId and the attack flags of MainScript, then LateUpdate adds
 * the offset of a separate shake object and writes the sum to the transform. Start fills the
 * references that are still null. Frame-rate measuring runs beside this: the fpsCheck coroutine
 * sets a flag, Update then smooths the frame time into fps, and the coroutine samples and averages
 * it.
 */
using System.Collections;
using System.Numerics;
using Moltrane.Game.GameState;
using Moltrane.Game.Match;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Physics;
using Moltrane.Platform.Physics.Components;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;
using Moltrane.Platform.Tweening;

namespace Moltrane.Game.Presentation;

/// <summary>
/// On each match camera: glides towards the framing of the attacking side, shakes on goals and crossbar hits,
/// keeps the sound holder at the camera, and can measure the average frame rate once.
/// </summary>
public sealed class FPSDisplay : Component
{
    public bool canChecked_onetime = true;
    public bool fpsCountingStarted;
    public float fps;
    public float AverageFps;
    public float deltaTime;
    /// <summary>
    /// Holds 50 samples, pre-filled with zeros so that fpsCheck can write by index.
    /// </summary>
    public List<float> last20Frame = new(new float[50]);
    public string camId = "";
    public GameObject? soccerBall;
    public GameObject? soundSources_;
    public GameObject? blue1, blue2, red1, red2;
    public MainScript? m;
    public Rigidbody? r;

    // The framing is kept apart from the shake, so a shake never stops the camera gliding.
    private Vector3 _framedPosition;
    private GameObject? _shake;
    private readonly WaitForSeconds _fpsDelay = new(2f);

    /// <summary>Where the framing has brought the camera, without the shake.</summary>
    public Vector3 FramedPosition => _framedPosition;

    protected override void Awake()
    {
        m = GameRefs.Of(Scene).Match;
        _framedPosition = Transform.Position;
    }

    protected override void Start()
    {
        fpsCountingStarted = false;
        // Awake may have found no match yet, so the lookup is tried again; references already set
        // are kept.
        m ??= GameRefs.Of(Scene).Match;
        soundSources_ ??= m?.soundSources_;
        soccerBall ??= Find(Names.SoccerBall);
        blue1 ??= Find(Names.BluePlayer1);
        blue2 ??= Find(Names.BluePlayer2);
        red1 ??= Find(Names.RedPlayer1);
        red2 ??= Find(Names.RedPlayer2);
        _framedPosition = Transform.Position;
    }

    /// <summary>
    /// Restarts the glide from the transform's present position; otherwise LateUpdate would put a
    /// camera that was moved while disabled back at its old framing.
    /// </summary>
    protected override void OnEnable() => _framedPosition = Transform.Position;

    protected override void Update()
    {
        if (fpsCountingStarted && canChecked_onetime)
        {
            // Moves a tenth of the way to each new frame time. From zero, a first frame of 0.0167
            // s gives 0.00167 and an fps of about 600 at time scale 1, which then sinks towards
            // 60.
            deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;
            fps = deltaTime > 0 ? Time.TimeScale / deltaTime : 0;
        }
    }

    protected override void LateUpdate()
    {
        if (m != null) Frame(m);
        // Overwrites the position every frame, so a move made from elsewhere does not last while
        // this component is enabled.
        Transform.Position = _framedPosition + (_shake?.Transform.LocalPosition ?? Vector3.Zero);
        if (soundSources_ != null) soundSources_.Transform.Position = Transform.Position;
    }

    /// <summary>
    /// A camId other than the two named here leaves the framing and rotation alone. Blue wins if
    /// both attack flags are set; with neither, the camera goes to a blue-side view at the faster
    /// rate 5.5.
    /// </summary>
    private void Frame(MainScript main)
    {
        Vector3 target;
        Vector3 euler;
        float rate;
        if (camId == "ChaseCam1")
        {
            // A missing ball counts as height 0 and gives the lower view.
            var height = (soccerBall?.Transform.Position.Y ?? 0) < 7f ? 12.7f : 13.5f;
            if (main.blueAttacking) (target, euler, rate) = (new Vector3(14.4f, height, -13.12f), new Vector3(36, -52, 0), 1.5f);
            else if (main.redttacking) (target, euler, rate) = (new Vector3(14.4f, height, 13.12f), new Vector3(36, -128, 0), 1.5f);
            else (target, euler, rate) = (new Vector3(14.4f, height, -13.12f), new Vector3(36, -52, 0), 5.5f);
        }
        else if (camId == "inGameCam1")
        {
            var blueZ = blue1?.Transform.Position.Z ?? Team.Blue.KeeperMark.Z;
            var redZ = red1?.Transform.Position.Z ?? Team.Red.KeeperMark.Z;
            if (main.blueAttacking) (target, euler, rate) = (new Vector3(3.5f, 4.587f, blueZ - 2f), new Vector3(22, -18, 0), 1.5f);
            else if (main.redttacking) (target, euler, rate) = (new Vector3(3.5f, 4.587f, redZ + 2f), new Vector3(22, -168, 0), 1.5f);
            else (target, euler, rate) = (new Vector3(2.84f, 4.587f, blueZ - 2f), new Vector3(22, -18, 0), 5.5f);
        }
        else return;

        // At 60 frames a second, rate 1.5 closes about 2.5% of the gap per frame and 5.5 about 9%.
        // The clamp stops a long frame from overshooting: 0.5 s at 5.5 would give 2.75.
        var t = Math.Clamp(Time.DeltaTime * rate, 0f, 1f);
        _framedPosition = Vector3.Lerp(_framedPosition, target, t);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, EulerMath.FromEuler(euler), t);
    }

    /// <summary>A short shake: the ball hit the crossbar.</summary>
    public void ShakeCamDirek() => Shake(0.2f, 0.5f, 6);

    /// <summary>A long shake: a goal.</summary>
    public void ShakeCam() => Shake(1.35f, 1f, 12);

    private void Shake(float duration, float strength, int vibrato)
    {
        // The shake runs on a helper object because LateUpdate would overwrite a tween on the
        // camera itself. It is made on the first shake and reused.
        if (_shake == null)
        {
            _shake = Scene.CreateObject(Name + " shake");
            _shake.Transform.LocalPosition = Vector3.Zero;
        }
        _shake.Transform.ShakePosition(duration, strength, vibrato, 10f).SetOwner(this);
    }

    /// <summary>Measures the average frame rate once: 2 s to settle, then 50 samples, the last 30 averaged.</summary>
    public void fpsCheckStart() => StartCoroutine(fpsCheck(), nameof(fpsCheck));

    private IEnumerator fpsCheck()
    {
        yield return _fpsDelay;
        fpsCountingStarted = true;
        if (canChecked_onetime)
        {
            while (last20Frame.Count < 50) last20Frame.Add(0);
            for (var i = 0; i < 50; i++)
            {
                yield return WaitForEndOfFrame.Instance;
                last20Frame[i] = fps;
            }
        }
        // Ends the smoothing in Update too, so fps keeps its last value.
        canChecked_onetime = false;
        var sum = 0f;
        // Skips the first 20 samples, where the smoothed fps is still falling from its high start.
        for (var i = 20; i < 50; i++) sum += last20Frame[i];
        AverageFps = (AverageFps + sum) / 30f;
        Log.Info("AverageFps = " + AverageFps + " " + Name);
    }
}
