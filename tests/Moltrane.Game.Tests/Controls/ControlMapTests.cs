/*
 * Holds the ControlMap table against the scene that MatchHarness builds. One test runs once per
 * button row, presses that button and compares the seats that reacted with the seats its handler
 * names. The other checks the table itself: handlers, panels and unique names.
 */
using Moltrane.Game.Controls;
using Moltrane.Game.Players;
using Moltrane.Game.Tests.Match;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Tests.Controls;

/// <summary>The control map against the built scene: each button exists, carries its row's keys and moves the row's seats.</summary>
public sealed class ControlMapTests
{
    public static TheoryData<string> Buttons()
    {
        var data = new TheoryData<string>();
        foreach (var b in ControlMap.Buttons) data.Add(b.ObjectName);
        return data;
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void EveryControlButton_MovesExactlyTheSeatsItsRowNames(string objectName)
    {
        var row = ControlMap.ByObjectName(objectName)!;
        using var h = new MatchHarness();
        var button = h.Host.Scene.Find(objectName)?.GetComponent<UiButton>();
        Assert.NotNull(button);
        Assert.Equal(row.DefaultKeys, button.Keys);

        h.Host.Scene.Find(ControlMap.PanelNames[row.Panel])!.SetActive(true);
        // a live offline round lets every gate through
        h.M.canGoal = true;
        h.M.macBittimi = false;
        var players = PlayerSeat.All.ToDictionary(s => s, s => h.Host.Scene.Find(s.PlayerName)!.GetComponent<PlayerController2>()!);
        // Cleared for all players, not just the row's, so that a seat moved by mistake shows up
        // and is not masked by its cooldown.
        foreach (var p in players.Values) p.jumpOnCD = false;
        var before = players.ToDictionary(kv => kv.Key, kv => kv.Value.isSpammingTurn1);

        button.Hold();

        // A press is recognised by the flag differing from its earlier value, whichever way it
        // changed. The result follows the order of PlayerSeat.All, so a handler must list its
        // seats in that order too. The query is lazy and runs inside the assertion, before the
        // button is released.
        var moved = PlayerSeat.All.Where(s => players[s].isSpammingTurn1 != before[s]).Select(s => s.PlayerName);
        Assert.Equal(row.Handler.Seats.Select(s => s.PlayerName), moved);
        button.Release();
    }

    [Fact]
    public void EveryHandlerPair_IsOnAButton_AndEveryPanelButOneHasButtons()
    {
        Assert.All(ControlMap.Handlers, h => Assert.Contains(ControlMap.Buttons, b => b.Handler == h));
        // Comparing the two booleans checks both directions: the CPU panel must have no button,
        // and every other panel at least one.
        for (var panel = 0; panel < ControlMap.PanelCount; panel++)
            Assert.Equal(panel != ControlMap.CpuPanel, ControlMap.Buttons.Any(b => b.Panel == panel));
        Assert.Equal(ControlMap.Buttons.Length, ControlMap.Buttons.Select(b => b.ObjectName).Distinct().Count());
    }
}
