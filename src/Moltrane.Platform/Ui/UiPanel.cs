using Moltrane.Platform.Scenes;
using Moltrane.Platform.Tweening;

namespace Moltrane.Platform.Ui;

/// <summary>A group whose alpha multiplies into every widget below it.</summary>
public sealed class UiPanel : Component, IAlphaTarget
{
    private float _alpha = 1f;

    /// <summary>The alpha now. Setting it directly also makes it the <see cref="Goal"/>.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Goal = value;
    }

    /// <summary>The alpha the group is heading for: the end of the last fade started on it, else its alpha.</summary>
    public float Goal { get; private set; } = 1f;

    /// <summary>A fade towards <paramref name="goal"/> begins (its steps then go through <see cref="SetFadeStep"/>).</summary>
    internal void BeginFade(float goal) => Goal = goal;

    internal void SetFadeStep(float alpha) => _alpha = alpha;
}
