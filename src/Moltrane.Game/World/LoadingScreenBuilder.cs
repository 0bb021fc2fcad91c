/*
 * Builds the loading screen on a canvas of its own and leaves it active. The nested LoadingBar
 * turns the load service's progress into the gold bar's fill on each update, while loadingScene is
 * handed the progress text.
 */
using System.Numerics;
using Moltrane.Game.Presentation;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.World;

/// <summary>The loading screen over everything while the start-up work finishes: title, progress text and bar.</summary>
public static class LoadingScreenBuilder
{
    public static void Build(Scene scene)
    {
        var root = scene.CreateObject(Names.LoadingScreen);
        root.AddComponent<UiCanvas>().SortOrder = 5000;
        UiKit.Box(scene, "LoadingBack", root.Transform, 0, 0, 1280, 720, UiPalette.Pitch, 0, depth: 0);
        UiKit.Box(scene, "LoadingStripe", root.Transform, 0, 0, 1280, 180, UiPalette.Darker(UiPalette.Pitch, 0.85f), 0, depth: 1);
        UiKit.Label(scene, "LoadingTitle", root.Transform, "MOLTRANE", 0, 40, 96, UiPalette.Text, width: 1000, depth: 3);
        UiKit.Label(scene, "LoadingTagline", root.Transform, "one button football", 0, -30, 30, UiPalette.Accent, width: 800, depth: 3);
        UiKit.Box(scene, "LoadingBarBack", root.Transform, 0, -200, 520, 18, UiPalette.DarkSolid.WithAlpha(0.6f), 9, depth: 2);
        // Same place and size as the bar behind it but one depth higher, so the dark bar shows
        // wherever this one is not filled.
        var bar = UiKit.Box(scene, "LoadingBar", root.Transform, 0, -200, 520, 18, UiPalette.Gold, 9, depth: 3);
        var text = UiKit.Label(scene, "loadingText", root.Transform, "% 0", 0, -240, 26, UiPalette.Text, width: 400, depth: 3);
        var loading = root.AddComponent<loadingScene>();
        loading.loadingText = text;
        root.AddComponent<LoadingBar>().Bar = bar;
    }

    /// <summary>Fills the bar with the progress the loading screen shows.</summary>
    private sealed class LoadingBar : Component
    {
        public UiSprite? Bar;

        protected override void Update()
        {
            // Without a load service the progress counts as 1 and the bar is full.
            var progress = Scene.GetService<Moltrane.Platform.Services.LoadProgress>()?.Value ?? 1f;
            // The bar is full at 0.9 already: 0.45 fills half of it, and values above 0.9 are
            // clamped to 1.
            if (Bar != null) Bar.FillAmount = Math.Clamp(progress / 0.9f, 0f, 1f);
        }
    }
}
