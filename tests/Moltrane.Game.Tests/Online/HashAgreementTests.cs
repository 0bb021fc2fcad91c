/*
 * Keeps client and server in step on request hashes: each side has its own derivation, constants
 * and API prefix, so a change made to one side alone fails here.
 */
using Moltrane.Game.Online;
using Moltrane.Server.Protocol;

namespace Moltrane.Game.Tests.Online;

public sealed class HashAgreementTests
{
    [Theory]
    [InlineData("123456", 8)]
    [InlineData("42_123456", 8)]
    [InlineData("987654", 0)]
    [InlineData("1_100000", 32)]
    [InlineData("", 17)]
    public void ClientAndServerDeriveTheSameHash(string id, int offset)
    {
        var hash = OnlineHash.Derive(id, offset);
        Assert.Equal(RequestHash.Derive(id, offset), hash);
        // Equality would still hold if both sides changed together, so the 32 lowercase hex digits
        // are pinned separately.
        Assert.Matches("^[0-9a-f]{32}$", hash);
    }

    [Fact]
    public void SharedConstantsAgree()
    {
        Assert.Equal(RequestHash.DefaultWindowOffset, OnlineHash.DefaultWindowOffset);
        Assert.Equal(RequestHash.MaxWindowOffset, OnlineHash.MaxWindowOffset);
        Assert.Equal(ApiRoutes.GameApiPrefix, ApiClass_.GameApiPrefix);
        Assert.Equal(RequestHash.ComputeHash("tester_1"), OnlineHash.ComputeHash("tester_1"));
    }
}
