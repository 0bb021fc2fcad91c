/*
 * Takes the player from the online button to the multiplayer menu. startFake prepares the identity
 * and sends "openGame"; once that is confirmed, a chain of timed coroutines swaps the connecting
 * screen for either the registration screen or the login screen. Registration sends the nickname,
 * saves the new identity and opens the game again with it. The animated labels are endless loops
 * started under their method names, so whichever step ends a phase must stop the loop by that same
 * name. The preferences carry the identity from one entry to the next.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Moltrane.Game.GameState;
using Moltrane.Game.World;
using Moltrane.Platform;
using Moltrane.Platform.Timing;
using Moltrane.Platform.Ui;

namespace Moltrane.Game.Online;

// Entering the online area: the device identity, "openGame", the connecting screens, registration and login.
public sealed partial class ApiClass_
{
    public const string NicknamePlaceholder = "Enter a Nickname";
    public const int MaxNicknameLength = 16;

    /// <summary>
    /// Shared by the label loops here and by StatusLoop; with four texts, a full cycle takes 2.6
    /// seconds.
    /// </summary>
    private static readonly WaitForSeconds Step065 = new(0.65f);

    /// <summary>The online button: checks the connection, creates the identity on first use and sends "openGame".</summary>
    public void startFake()
    {
        // Without verification only the connection error is shown: no identity is created and
        // nothing is sent.
        if (!Verified)
        {
            Main?.firstconnectionErrorFirstIn();
            return;
        }
        // The back key stays off while connecting. ConnectFailed and the end of the login screen
        // turn it on again.
        if (Main is { } main) main.escCanClickable = false;
        Scene.SetActive(Names.OnlineRootPanel, true);
        Scene.SetActive(Names.ConnectingToserverPanel, true);
        Scene.Fade(Names.ConnectingToserver, 1, 0.1f);
        // a second entry starts from the connecting text, not from the last entry's "connected" one
        Scene.SetAlpha(Names.connectServerLabel, 1);
        Scene.SetAlpha(Names.connecttedServerLabel, 0);
        // Stopping first means a second entry does not leave two loops writing the same label.
        StopCoroutine(nameof(connectLabelChanger));
        StartCoroutine(connectLabelChanger(), nameof(connectLabelChanger));

        var firstTimeOpen = Prefs.Get(Keys.firstTimeOpen);
        // First use: the new phone id and the hash derived from it are saved together, and the
        // request uses these same values. Setting firstTimeOpen to 1 afterwards makes later
        // entries reuse the identity instead of making another.
        if (firstTimeOpen == 0)
        {
            doesRegisterRequired = true;
            var phoneId = DeviceIdentity.NewPhoneId(Scene.Random);
            var hash = DeriveHash(phoneId);
            Prefs.Set(Keys.phone_id, phoneId);
            Prefs.Set(Keys.currentHash, hash);
            Send(OpenGameUrl(phoneId, hash), nameof(firstRegistrationForRegister));
            Prefs.Set(Keys.firstTimeOpen, 1);
        }
        else if (firstTimeOpen == 1)
        {
            doesRegisterRequired = false;
            // A registered player logs in with the combined id that userNickNameRegistration
            // saved; someone who has an identity but never registered still uses the bare phone
            // id.
            var loginId = Prefs.Get(Keys.alreadyRegisteredAsUser) == 1 ? Prefs.Get(Keys.myRUserID) : PhoneId;
            Send(OpenGameUrl(loginId, Hash), nameof(firstRegistrationForRegister));
        }
    }

    /// <summary>
    /// Runs until stopped by name. The texts are padded to equal length, so the label keeps the
    /// same number of characters while the dots change.
    /// </summary>
    public IEnumerator connectLabelChanger()
    {
        while (true)
        {
            Scene.SetText(Names.connectServerLabel, "CONNECTING TO SERVER.  ");
            yield return Step065;
            Scene.SetText(Names.connectServerLabel, "CONNECTING TO SERVER.. ");
            yield return Step065;
            Scene.SetText(Names.connectServerLabel, "CONNECTING TO SERVER...");
            yield return Step065;
            Scene.SetText(Names.connectServerLabel, "CONNECTING TO SERVER   ");
            yield return Step065;
        }
    }

    public IEnumerator firstRegistrationForRegister(JsonNode? reply) => OpenGameConfirmed(reply, afterRegistration: false);

    public IEnumerator firstRegistrationForLogin(JsonNode? reply) => OpenGameConfirmed(reply, afterRegistration: true);

    /// <summary>
    /// Handles the "openGame" reply for both a normal entry and the one that follows registration.
    /// Only the normal entry starts the connected animation, since after registration
    /// successRegisterEnd leads to the menu. The short board and the player card are requested only
    /// for a registered player; otherwise the registration screen comes next.
    /// </summary>
    private IEnumerator OpenGameConfirmed(JsonNode? reply, bool afterRegistration)
    {
        if (Reply.Int(reply, "status") == 1)
        {
            Log.Info("Server oyun açma isteği onaylandi.");
            if (!afterRegistration) StartCoroutine(connectedLabelChanger(), nameof(connectedLabelChanger));
            if (Prefs.Get(Keys.alreadyRegisteredAsUser) == 1)
            {
                var board = BoardUrl(1);
                Send(board, nameof(leaderBoard));
                Log.Info(board);
                var info = MyInfoUrl();
                Send(info, nameof(getMyInfo));
                if (!afterRegistration) Log.Info(info);
            }
            else Log.Info("Üyelik açılması gerekli.");
        }
        else
        {
            Log.Info("giris yaparken sorun oldu.");
            // The connecting card has to go before the error panel can be used, as ConnectFailed
            // explains.
            ConnectFailed();
            Main?.serverErrorOccurredFirstIn();
        }
        yield return WaitForEndOfFrame.Instance;
    }

    /// <summary>
    /// The server did not open the game (a refusal, a reply that is not JSON, no reply at all): the connecting card
    /// goes away so the error panel under it can be read and closed, and the back key works again.
    /// </summary>
    private void ConnectFailed()
    {
        // Stops the label loop, which would otherwise go on running behind the hidden panel.
        StopCoroutine(nameof(connectLabelChanger));
        Scene.Fade("ConnectingToserver", 0, 0.15f);
        Scene.SetActive("ConnectingToserverPanel", false);
        if (Main is { } main) main.escCanClickable = true;
    }

    /// <summary>
    /// Timed, not driven by replies: the waits add up to 2.85 seconds, and connectServerCheck adds
    /// 0.2 before it chooses a screen. The connecting loop is stopped before its label fades out
    /// and the connected label fades in.
    /// </summary>
    public IEnumerator connectedLabelChanger()
    {
        yield return new WaitForSeconds(1.5f);
        StopCoroutine(nameof(connectLabelChanger));
        Scene.Fade(Names.connectServerLabel, 0, 0.15f);
        yield return new WaitForSeconds(0.1f);
        Scene.Fade(Names.connecttedServerLabel, 1, 0.15f);
        yield return new WaitForSeconds(1.2f);
        Scene.SetActive(Names.ConnectingToserverPanel, true);
        Scene.Fade(Names.ConnectingToserver, 0, 0.3f);
        yield return new WaitForSeconds(0.05f);
        StartCoroutine(connectServerCheck(), nameof(connectServerCheck));
    }

    public IEnumerator connectServerCheck()
    {
        yield return new WaitForSeconds(0.2f);
        // Two conditions lead to registration. doesRegisterRequired is true only on the first
        // entry, so the empty UserId catches a player who created an identity earlier but left
        // without registering.
        if (doesRegisterRequired || UserId.Length == 0)
        {
            Scene.SetActive(Names.ConnectingToserverPanel, true);
            Scene.SetActive(Names.RegisterScreenPanel, true);
            if (Main is { } main)
            {
                main.firstRegisterScreenPanel?.SetActive(true);
                // Marks the first registration as under way; userNickNameRegistration clears it
                // when the server accepts the name.
                main.firstRegistertoMultiplayer = true;
            }
            Scene.Fade(Names.RegisterScreen, 1, 0.3f);
            Scene.SetText(Names.validLabel, "CHECKING.");
            Scene.ColorTo(Names.statusregLabel_, Color.White, 0.1f);
            Scene.SetText(Names.statusregLabel_, "PLease Enter a Username For Register.");
            Scene.SetText(Names.nicknameField, NicknamePlaceholder);
            if (Scene.Find(Names.nicknameInput)?.GetComponent<UiTextInput>() is { } input)
            {
                // The visible label carries the placeholder while the input itself starts empty
                // and focused, so typing starts from nothing.
                input.Text = "";
                input.Focused = true;
            }
        }
        else
        {
            Scene.SetActive(Names.LoggingScreenPanel, true);
            Scene.Fade(Names.LoggingScreen, 1, 0.15f);
            // Two coroutines run side by side: one animates the label and the other stops it after
            // 3.2 seconds and moves on.
            StartCoroutine(loginScreenChange(), nameof(loginScreenChange));
            StartCoroutine(loginScreenChangeDone(), nameof(loginScreenChangeDone));
        }
    }

    public IEnumerator loginScreenChange()
    {
        while (true)
        {
            Scene.SetText(Names.ldslds, "LOGGING IN.  ");
            yield return Step065;
            Scene.SetText(Names.ldslds, "LOGGING IN.. ");
            yield return Step065;
            Scene.SetText(Names.ldslds, "LOGGING IN...");
            yield return Step065;
            Scene.SetText(Names.ldslds, "LOGGING IN   ");
            yield return Step065;
        }
    }

    /// <summary>
    /// Ends the login screen on a fixed schedule, 3.2 seconds plus two steps of 0.65, or 4.5
    /// seconds in all. It does not wait for the board or player card replies.
    /// </summary>
    public IEnumerator loginScreenChangeDone()
    {
        yield return new WaitForSeconds(3.2f);
        // Must precede the text change, or the loop would overwrite the success message at its
        // next step.
        StopCoroutine(nameof(loginScreenChange));
        Scene.SetText(Names.ldslds, " SUCCEDD!   ");
        yield return Step065;
        Scene.SetText(Names.ldslds, " SUCCEDD!   ");
        yield return Step065;
        Scene.SetActive(Names.LoggingScreenPanel, true);
        Scene.Fade(Names.LoggingScreen, 0, 0.15f);
        Log.Info("login done");
        // Verified is tested again because several seconds have passed since startFake checked it;
        // without it neither the menu nor the back key is opened here.
        if (Verified && Main is { } main)
        {
            main.MuliplayerMenuIn();
            main.escCanClickable = true;
        }
    }

    /// <summary>The register button: one attempt at a time, and not more often than every 0.75 s.</summary>
    public void tryRegisterUsername()
    {
        // Both flags must be up. spamFlag returns by itself after 0.75 seconds, while
        // permissionFlag stays down until RegistrationFailed raises it, so a press during a
        // pending request does nothing.
        if (!spamFlag || !permissionFlag) return;
        spamFlag = false;
        permissionFlag = false;
        StartCoroutine(spamFlagChange(), nameof(spamFlagChange));
        StartCoroutine(validUserNameTest(), nameof(validUserNameTest));
    }

    public IEnumerator spamFlagChange()
    {
        yield return new WaitForSeconds(0.75f);
        spamFlag = true;
    }

    /// <summary>
    /// Shows the checking animation for a random 2 to 5 seconds before anything is sent. The
    /// nickname is read after that wait, so the request carries what the field holds at that
    /// moment.
    /// </summary>
    public IEnumerator validUserNameTest()
    {
        Scene.Fade(Names.validBar, 1, 0.15f);
        // A loop still running from an earlier attempt is stopped, so that a single one writes the
        // label.
        StopCoroutine(nameof(checkingnum));
        StartCoroutine(checkingnum(), nameof(checkingnum));
        yield return new WaitForSeconds(Scene.Random.Range(2f, 5f));
        var url = ApiUrl("saveName", ("username", Scene.GetText(Names.nicknameField)), ("hash", Hash));
        Send(url, nameof(userNickNameRegistration));
        Log.Info(url);
        yield return new WaitForSeconds(0.15f);
        // The bar fades 0.15 seconds after sending, whether or not the reply has come.
        Scene.Fade(Names.validBar, 0, 0.15f);
    }

    public IEnumerator checkingnum()
    {
        while (true)
        {
            Scene.SetText(Names.validLabel, "CHECKING.  ");
            yield return Step065;
            Scene.SetText(Names.validLabel, "CHECKING.. ");
            yield return Step065;
            Scene.SetText(Names.validLabel, "CHECKING...");
            yield return Step065;
            Scene.SetText(Names.validLabel, "CHECKING   ");
            yield return Step065;
        }
    }

    /// <summary>
    /// On success this replaces the phone-only identity with a registered one and opens the game
    /// again under it. The order matters: user id, combined id, registered flag and new hash are
    /// saved before "openGame" is sent, because firstRegistrationForLogin reads the flag to decide
    /// whether to request the board and card.
    /// </summary>
    public IEnumerator userNickNameRegistration(JsonNode? reply)
    {
        if (Reply.Int(reply, "status") == 1)
        {
            // read before anything changes, so a reply without an id leaves the screen as it was
            var userId = Reply.Text(reply, "user_id");
            if (Main is { } main) main.firstRegistertoMultiplayer = false;
            Log.Info("kayit onaylandi ve id = " + userId);
            Prefs.Set(Keys.myUserID, userId);
            // Joins the two ids with an underscore, so user id 42 gives "42_" followed by the
            // phone id. startFake sends this value on later entries.
            var loginId = userId + "_" + PhoneId;
            Prefs.Set(Keys.myRUserID, loginId);
            Prefs.Set(Keys.myUserNickName, Scene.GetText(Names.nicknameField));
            Scene.Unfocus(Names.nicknameInput);
            StartCoroutine(successRegisterEnd(), nameof(successRegisterEnd));
            Scene.SetText(Names.validLabel, "SUCCEEDED!");
            Prefs.Set(Keys.alreadyRegisteredAsUser, 1);
            Scene.SetText(Names.statusregLabel_, "           Registration Succeeded!           ");
            Scene.ColorTo(Names.statusregLabel_, new Color(0, 1, 0, 1), 0.1f);
            // The hash must be derived from the combined id, not the phone id, and it replaces the
            // one saved on first use.
            var hash = DeriveHash(loginId);
            Prefs.Set(Keys.currentHash, hash);
            Send(OpenGameUrl(loginId, hash), nameof(firstRegistrationForLogin));
            // Nothing yields between the success text and this stop, so the loop gets no turn to
            // overwrite the label.
            StopCoroutine(nameof(checkingnum));
        }
        else
        {
            Log.Info("kayıt olurken sorun oldu");
            RegistrationFailed();
        }
        yield break;
    }

    // The refused registration's feedback; also used when the runner gives up, so the player may press again.
    private void RegistrationFailed()
    {
        Scene.SetText(Names.validLabel, "ERROR");
        Scene.ColorTo(Names.statusregLabel_, new Color(1, 0, 0, 1), 0.1f);
        Scene.SetText(Names.statusregLabel_, "An error occurred. Please try again.");
        // Raising the flag lets tryRegisterUsername accept another press.
        permissionFlag = true;
    }

    /// <summary>
    /// Leaves the success message up for a second, then fades the registration screen and opens the
    /// menu without waiting for the second "openGame" reply.
    /// </summary>
    public IEnumerator successRegisterEnd()
    {
        yield return new WaitForSeconds(1f);
        Scene.SetActive(Names.RegisterScreenPanel, true);
        Scene.Fade(Names.RegisterScreen, 0, 0.15f);
        if (Verified) Main?.MuliplayerMenuIn();
    }
}
