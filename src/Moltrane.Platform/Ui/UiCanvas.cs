using Moltrane.Platform.Scenes;

namespace Moltrane.Platform.Ui;

/// <summary>
/// Marks the root of a UI tree. Children use canvas units: 1280x720 virtual pixels, origin at the centre, y up.
/// Trees are drawn by ascending <see cref="SortOrder"/>.
/// </summary>
public sealed class UiCanvas : Component
{
    public const float Width = 1280f;
    public const float Height = 720f;

    public int SortOrder { get; set; }
}
