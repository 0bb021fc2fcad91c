namespace Moltrane.Desktop.Rendering;

/// <summary>The parts of a frame's drawing.</summary>
public enum DrawPhase
{
    Sky,
    Stadium,
    Solid,
    SeeThrough,
    Labels,
    Ui,
}

/// <summary>
/// Told when the renderer moves on to the next part of a frame, after the part before has been sent to the GL (the
/// frame bench splits its overdraw count this way). Main thread, inside <see cref="SceneRenderer.Draw"/>.
/// </summary>
public interface IDrawPhases
{
    void Enter(DrawPhase phase);
}
