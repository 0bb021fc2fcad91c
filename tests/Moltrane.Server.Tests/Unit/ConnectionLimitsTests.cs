using Moltrane.Server.Hosting;

namespace Moltrane.Server.Tests.Unit;

public sealed class ConnectionLimitsTests
{
    [Theory]
    [InlineData(1024UL, 190, 1024 - 190 - ConnectionLimits.Headroom)] // a small limit: what is already open and the headroom come first
    [InlineData(4096UL, 190, 3072)]                                    // three quarters of the limit
    [InlineData(1_048_576UL, 190, 50_000)]                             // the ceiling
    [InlineData(ulong.MaxValue, 190, 50_000)]                          // an unlimited limit
    [InlineData(512UL, 190, 64)]                                       // never below the floor
    public void TheAutomaticCap_KeepsDescriptorsFreeBeyondWhatIsOpen(ulong limit, int open, int cap) =>
        Assert.Equal(cap, ConnectionLimits.Automatic(limit, open));
}
