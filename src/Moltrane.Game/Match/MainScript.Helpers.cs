using System.Collections;
using System.Numerics;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Timing;
using Moltrane.Platform.Tweening;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Match;

public sealed partial class MainScript
{
    public const float PanelCloseDelay = 0.3f;

    private static readonly WaitForSeconds PanelCloseWait = new(PanelCloseDelay);

    // Every activation cancels a pending deactivation of the same object (see Deactivation), so a panel opened
    // again during its close delay stays open.
    private static void Activate(GameObject? go) => go?.SetActive(true);

    /// <summary>Activates a panel that is being opened and cancels a pending <see cref="panelDeaktif"/> of it.</summary>
    private static void Open(GameObject? go) => go?.SetActive(true);

    /// <summary>Waits 0.3 s (scaled) and then deactivates the panel, unless it was opened again meanwhile.</summary>
    public void panelDeaktif(GameObject? panel) => Deactivation.Later(this, panel, PanelCloseWait, nameof(panelDeaktif));

    /// <summary>The alpha target of a named scene object: its panel, else its widget.</summary>
    private IAlphaTarget? AlphaOf(string name) => AlphaOf(Find(name));

    private static IAlphaTarget? AlphaOf(GameObject? go) =>
        go == null ? null : (IAlphaTarget?)go.GetComponent<UiPanel>() ?? go.GetComponent<UiWidget>();

    // UI tweens run on real time: the pause panel has to fade in while the game's clock is stopped.
    private void FadeNamed(string name, float alpha, float duration) => Fade(AlphaOf(name), alpha, duration);

    private static void Fade(IAlphaTarget? target, float alpha, float duration) => target?.FadeTo(alpha, duration).SetUpdate(true);

    private void MoveNamed(string name, Vector3 local, float duration, AnimationCurve curve)
    {
        if (Find(name) is { } go) go.Transform.MoveLocalTo(local, duration).SetEase(curve).SetUpdate(true);
    }

    private void ScaleNamed(string name, Vector3 scale, float duration)
    {
        if (Find(name) is { } go) go.Transform.ScaleTo(scale, duration).SetUpdate(true);
    }

    private void SetLabel(string name, string text)
    {
        if (Find(name)?.GetComponent<UiLabel>() is { } l) l.Text = text;
    }

    private T? Comp<T>(string objectName) where T : class => Scene.FindComponent<T>(objectName);
}
