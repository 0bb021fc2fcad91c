using Moltrane.Game.Match;
using Moltrane.Game.Menus;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.World;

/// <summary>
/// The registry of the game's dialogs: every screen that covers the menu or the match is marked modal, so only the
/// topmost open one takes clicks, keys and the back key, and the menu's overlays hide under it. The back key of
/// a dialog is its row of the match controller's back-key table, or the screen's own close.
/// </summary>
public static class Dialogs
{
    /// <summary>
    /// One dialog: its object (every button it owns is inside), what back does over it, and the child that fades
    /// it when that is not the object itself.
    /// </summary>
    public sealed record Row(string Object, Action<GameRefs, GameObject> Back, string? FadeChild = null);

    private static Row Table(string dialog, int order, string? fadeChild = null) => new(dialog, (r, _) => r.Match?.BackFrom(order), fadeChild);

    /// <summary>Back during play, over the pause panel and the end screens: the table decides (pause, resume or nothing).</summary>
    private const int PlayRow = 0;

    public static readonly Row[] Rows =
    [
        Table("RegisterScreen", 1),
        Table("clickGoldPanel", 2),
        Table("insuffGoldinFormPanel", 3),
        Table("insuffPanel", 4),
        Table(Names.dailyRewPanel, 5),
        Table("youcantrestartPanel", 6),
        Table("tournamentSurePanel", 7),
        Table(Names.needAmateurPanel, 8),
        Table(Names.needSeniorPanel, 9),
        Table(Names.fixturPanel, 10),
        Table(Names.countrypickPanel, 11),
        Table(Names.chooseTournamentPanel, 12),
        Table(Names.blueCustPanel, 13),
        Table(Names.MatchSettingsPanel, 14),
        Table(Names.SettingsPanel, 15),
        Table("LeaderBoardFull", 16),
        // back cancels the request the way the screen's own back button does, so the end screen's figures return
        new("RematchRequestPanel", (r, _) =>
        {
            if (r.Match is { BackKeyOpen: true }) r.Online?.RematchRequestCanceledButton();
        }),
        Table("MultiplayerPanel", 18),
        Table("networkErrorPanel", 19),
        Table("firstnetworkErrorPanel", 20),
        Table("ServerErrorOccurred", 21),
        Table("joinRoomPanel", 22),
        Table("areyousureexit", 23),
        Table("startingMultiplayerMatch", 24),
        Table(Names.quitPanel, 26),
        // the pause buttons slide outside the fading card
        Table("ingamePanel", PlayRow, Names.InGamePanel),
        Table(Names.EndGamePanel, PlayRow),
        Table(Names.MultiEndGamePanel, PlayRow),
        Table(Names.LoggingScreen, PlayRow),
        Table(Names.ConnectingToserver, PlayRow),
        new(Names.controlsPanel, (_, go) => go.GetComponent<ControlsScreen>()?.Back()),
        new("worldCupMainPanel", (r, _) => r.WorldCup?.CloseTopPanel()),
        new("chooseCountryPanel", (r, _) => r.WorldCup?.CloseTopPanel()),
    ];

    /// <summary>Marks every dialog of the built scene; a missing one is reported like any by-name miss.</summary>
    public static void Register(Scene scene)
    {
        var refs = GameRefs.Of(scene);
        foreach (var row in Rows)
        {
            var go = scene.Find(row.Object);
            if (go == null)
            {
                Moltrane.Platform.Log.NoTarget($"dialogs: no {row.Object} in the scene");
                continue;
            }
            var dialog = go.GetComponent<UiDialog>() ?? go.AddComponent<UiDialog>();
            if (row.FadeChild != null) dialog.Fade = PanelFx.FindChild(go, row.FadeChild)?.GetComponent<UiPanel>();
            var back = row.Back;
            dialog.Back = () => back(refs, go);
        }
    }
}
