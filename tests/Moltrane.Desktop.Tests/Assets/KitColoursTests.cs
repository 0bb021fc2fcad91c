/*
 * Checks that the kit colours the game uses equal the main colours of the jersey designs, index by
 * index, plus the red default.
 */
using Moltrane.Desktop.Assets;
using Moltrane.Game.Menus;

namespace Moltrane.Desktop.Tests.Assets;

public sealed class KitColoursTests
{
    [Fact]
    public void TheGamesKitColours_AreTheColoursTheArtPaints()
    {
        for (var n = 0; n < JerseyTextures.Count; n++)
            Assert.Equal(Of(JerseyTextures.Designs[n].Main), KitColours.MainOf(JerseyNames.Texture(n)));
        Assert.Equal(Of(JerseyTextures.RedDefault.Main), KitColours.MainOf(JerseyNames.RedDefaultTexture));
    }

    /// <summary>
    /// Scales byte channels to the 0 to 1 range, so 255 becomes 1.
    /// </summary>
    private static Moltrane.Platform.Color Of(Moltrane.Desktop.Assets.Raster.Rgba32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
}
