using System.Numerics;
using Moltrane.Game.Match;
using Moltrane.Game.Online.Friend;
using Moltrane.Platform;
using Moltrane.Platform.Input;
using Moltrane.Platform.Scenes;
using Moltrane.Platform.Ui;
using static Moltrane.Game.World.OnlineUiKit;

namespace Moltrane.Game.World;

/// <summary>The friend-match screens: the lobby panel of the online menu, and the overlay over a running match.</summary>
internal static class FriendScreenBuilder
{
    /// <summary>The "PLAY A FRIEND" button on the online menu's card, opening the lobby.</summary>
    public static void AddMenuButton(Scene scene, Transform onlineMenu, Action open) =>
        Button(scene, onlineMenu, "playFriendButton", "PLAY A FRIEND", -425, -220, 230, 70, OnlineLook.Blue, open);

    /// <summary>The lobby panel (inactive until opened) with its component; returns the component.</summary>
    public static FriendLobby BuildLobby(Scene scene, Transform parent, MainScript? main)
    {
        // the panel object fades itself, so opening and closing it is the common panel helper's
        var panel = FadeRoot(scene, parent, "FriendPanelObj");
        panel.SetActive(false);
        var f = panel.Transform;
        Backdrop(scene, f, "FriendDim");
        Box(scene, f, "FriendCard", 0, 0, 900, 520, OnlineLook.Card);
        Box(scene, f, "FriendAccent", 0, 257, 900, 6, OnlineLook.Gold, 3, depth: 1);
        Label(scene, f, "FriendTitle", "PLAY A FRIEND", 0, 212, 38, OnlineLook.Gold, 800);

        var lobby = panel.AddComponent<FriendLobby>();
        lobby.Panel = panel;
        lobby.Main = main;
        Label(scene, f, "friendCreateHint", "YOU PLAY BLUE", -220, 140, 22, OnlineLook.Muted, 380);
        Button(scene, f, "friendCreateButton", "CREATE", -220, 80, 260, 70, OnlineLook.Green, lobby.CreateRoom);
        Box(scene, f, "friendCodeBox", -220, -20, 340, 90, OnlineLook.CardInner, 14, depth: 1);
        lobby.CodeLabel = Label(scene, f, "friendCode", "", -220, -20, 56, OnlineLook.Gold, 320, depth: 3);

        Label(scene, f, "friendJoinHint", "YOU PLAY RED", 220, 140, 22, OnlineLook.Muted, 380);
        Box(scene, f, "friendCodeInputBox", 220, 80, 340, 70, OnlineLook.CardInner, 14, depth: 1);
        var input = Node(scene, f, "friendCodeInput", 220, 80);
        var field = (UiTextInput)input.AddComponent(new UiTextInput
        {
            Size = new Vector2(340, 70), MaxLength = 6, Color = Color.Clear, Depth = 2, FontSize = 40,
        });
        var typed = Label(scene, f, "friendCodeTyped", "TYPE CODE", 220, 80, 36, OnlineLook.Muted, 320, depth: 3);
        field.Changed += text => typed.Text = text.Length == 0 ? "TYPE CODE" : text.ToUpperInvariant();
        field.Submitted += _ => lobby.JoinRoom();
        lobby.CodeInput = field;
        Button(scene, f, "friendJoinButton", "JOIN", 220, -20, 260, 70, OnlineLook.Blue, lobby.JoinRoom);

        lobby.StatusLabel = Label(scene, f, "friendStatus", "", 0, -130, 24, OnlineLook.Text, 820);
        Button(scene, f, "friendBackButton", "BACK", 0, -210, 160, 56, OnlineLook.CardInner, lobby.Close);
        return lobby;
    }

    /// <summary>
    /// The overlay over a friend match, in the match's own scene: a line of news and the REMATCH and MENU buttons
    /// (pressed by this game's pointer, never by the match). The match's own end-screen buttons give way to them.
    /// Only what is drawn differs between the two windows; nothing the match steps reads.
    /// </summary>
    public static FriendOverlay BuildOverlay(Scene scene, Platform.Netplay.Side local)
    {
        // each window shows its own player's pads only: the friend's are pressed on the other computer
        var other = local == Platform.Netplay.Side.Blue ? "Red" : "Blue";
        foreach (var handler in new[] { $"twoplayers{other}_onebuttonmode", $"twoplayers{other}_twobuttonsmode1", $"twoplayers{other}_twobuttonsmode2" })
            foreach (var panel in new[] { MainScript.ControlPanelNames[1], MainScript.ControlPanelNames[3] })
                scene.Find($"{panel}_{handler}")?.SetActive(false);

        var canvas = scene.CreateObject("FriendOverlayCanvas");
        canvas.AddComponent(new UiCanvas { SortOrder = 80 });
        var root = canvas.Transform;
        var news = Label(scene, root, "friendNews", "", 0, 200, 30, OnlineLook.Gold, 1100); // under the score
        var rematch = Button(scene, root, "friendRematchButton", "REMATCH", -150, -300, 240, 64, OnlineLook.Green, () => { }, Key.R);
        var menu = Button(scene, root, "friendMenuButton", "MENU", 150, -300, 240, 64, OnlineLook.CardInner, () => { });
        GameObject?[] hidden = [scene.Find(Names.rematchButtonEndGame), scene.Find(Names.menuButtonEndGame), scene.Find(Names.fbShareButtonEndGame)];
        var overlay = new FriendOverlay(news, rematch, menu, hidden);
        overlay.Show("", buttons: false);
        return overlay;
    }
}

/// <summary>The widgets of the friend overlay, handed to the match's frames.</summary>
public sealed class FriendOverlay(UiLabel news, UiButton rematchButton, UiButton menuButton, GameObject?[] endScreenButtons)
{
    public void Show(string text, bool buttons, bool rematch = true)
    {
        news.Text = text;
        rematchButton.GameObject.SetActive(buttons && rematch);
        menuButton.GameObject.SetActive(buttons);
        if (buttons)
            foreach (var b in endScreenButtons) b?.SetActive(false);
    }

    public bool RematchClicked(InputState input) => Clicked(rematchButton, input);

    public bool MenuClicked(InputState input) => Clicked(menuButton, input);

    private static bool Clicked(UiButton b, InputState input) =>
        input.PointerWentUp && input.Pointer is { } p && b.GameObject.ActiveInHierarchy && b.HitRect.Contains(p);
}
