using System.Collections;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Services;
using Moltrane.Platform.Timing;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Presentation;

/// <summary>
/// The loading screen: shows the progress of the start-up work ("% 0.45") every 0.02 s and, once it reaches 0.9,
/// lets the game scene show by removing the loading screen.
/// </summary>
public sealed class loadingScene : Component
{
    private static readonly WaitForSeconds Tick = new(0.02f);

    public UiLabel? loadingText;
    public bool asyncflag;
    /// <summary>The background work in progress (the desktop's asset loading); headless runs are done at once.</summary>
    public LoadProgress? @async;

    public bool SwitchAllowed { get; private set; }

    protected override void Start()
    {
        @async = Scene.GetService<LoadProgress>() ?? LoadProgress.Done;
        asyncflag = true;
        StartCoroutine(Loading(), nameof(Loading));
    }

    private IEnumerator Loading()
    {
        while (true)
        {
            var progress = Math.Min(@async!.Value, 0.9f);
            if (loadingText != null) loadingText.Text = "% " + progress.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
            if (progress >= 0.9f)
            {
                SwitchAllowed = true;
                Scene.Destroy(GameObject);
                yield break;
            }
            yield return Tick;
        }
    }
}
