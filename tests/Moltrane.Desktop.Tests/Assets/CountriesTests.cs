/*
 * Checks that the country tables and the flag art agree: table sizes, unique codes, a flag for
 * each world cup code, and a visible fallback image for an unknown code.
 */
using Moltrane.Desktop.Assets;
using Moltrane.Game.World;

namespace Moltrane.Desktop.Tests.Assets;

public sealed class CountriesTests
{
    [Fact]
    public void Tables_HaveTheSizesTheScreensExpect()
    {
        Assert.Equal(16, Countries.Tournament.Count);
        Assert.Equal(48, Countries.WorldCup.Count);
        Assert.Equal(16, Countries.TournamentCodes.Distinct().Count());
        Assert.Equal(48, Countries.WorldCupCodes.Distinct().Count());
    }

    [Fact]
    public void EveryCode_IsThreeCapitalsWithANameAndAFlag()
    {
        foreach (var c in Countries.WorldCup)
        {
            Assert.Matches("^[A-Z]{3}$", c.Code);
            Assert.False(string.IsNullOrWhiteSpace(c.Name));
            Assert.True(FlagArt.Has(c.Code), $"no flag for {c.Code}");
        }

        // Comparing both sorted lists also catches a flag without a country, which the loop above
        // cannot see.
        Assert.Equal(Countries.WorldCupCodes.Order(), FlagArt.Codes.Order());
    }

    [Fact]
    public void TournamentCountries_AreWorldCupCountries()
    {
        // Comparing whole entries means a tournament country must match its looked-up entry in
        // full, not just share its code.
        Assert.All(Countries.Tournament, c => Assert.Equal(c, Countries.Find(c.Code)));
        Assert.Null(Countries.Find("XYZ"));
    }

    [Fact]
    public void UnknownFlagCode_GivesANeutralFlagInsteadOfFailing()
    {
        var img = FlagArt.Render("XYZ");
        Assert.Equal((FlagArt.Width, FlagArt.Height), (img.Width, img.Height));
        Assert.True(img.HasVisiblePixels());
    }
}
