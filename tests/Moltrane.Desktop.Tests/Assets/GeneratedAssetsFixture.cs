using Moltrane.Desktop.Assets;

namespace Moltrane.Desktop.Tests.Assets;

/// <summary>Generates the assets once for all tests of a class.</summary>
public sealed class GeneratedAssetsFixture
{
    public GameAssets Assets { get; } = GameAssets.Generate();
}
