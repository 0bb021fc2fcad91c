/*
 * Central list of the strings by which scene objects are named and tagged. Names holds constants
 * for single objects and small functions for families whose members differ by a stem, a side or a
 * number; Tags holds the strings used as tags. The functions only join text: they check no range
 * and do not touch the scene, so a wrong argument yields a name that may match nothing. Some
 * builders write a few of these strings as literals, so search for the text as well before
 * changing a value.
 */
namespace Moltrane.Game.World;

/// <summary>
/// The names of the scene objects the game looks up. The builders create objects under these names and the
/// components find them by the same constants, so a renamed or missing object is one edit here.
/// </summary>
#pragma warning disable IDE1006 // the names are the scene's own
public static class Names
{
    /// <summary>
    /// An identifier cannot start with a digit, and the underscore is part of the string too, so
    /// the object's name has to carry it.
    /// </summary>
    public const string _1playerStartButton = "_1playerStartButton";
    public const string _2playersStartButton = "_2playersStartButton";
    public const string AdsService = "AdsService";
    public const string afterrewCount1 = "afterrewCount1";
    public const string afterrewCount2 = "afterrewCount2";
    public const string afterrewCount3 = "afterrewCount3";
    public const string arrowIcon0 = "arrowIcon0";
    public const string arrowIcon1 = "arrowIcon1";
    public const string arrowIcon2 = "arrowIcon2";
    public const string arrowIcon3 = "arrowIcon3";
    public const string AutPanel = "AutPanel";
    public const string autSprite = "autSprite";
    public const string BackgroundBlue = "BackgroundBlue";
    public const string BackgroundRed = "BackgroundRed";
    public const string backMenuButtonAfterWin = "backMenuButtonAfterWin";
    public const string Base_mesh = "Base_mesh";
    public const string BlueCustomizePanelObj = "BlueCustomizePanelObj";
    public const string blueCustPanel = "blueCustPanel";
    public const string BluePlayer1 = "BluePlayer1";
    public const string BluePlayer2 = "BluePlayer2";
    public const string BlueWins = "BlueWins";
    public const string cflag_name = "cflag_name";
    public const string champLabel = "champLabel";
    /// <summary>
    /// The fading group inside tournamentPanel. The outer node is switched on and off, while this
    /// one carries the alpha, so the two are not interchangeable.
    /// </summary>
    public const string chooseTournamentPanel = "chooseTournamentPanel";
    public const string ConnectingToserver = "ConnectingToserver";
    public const string ConnectingToserverPanel = "ConnectingToserverPanel";
    public const string connectServerLabel = "connectServerLabel";
    public const string connecttedServerLabel = "connecttedServerLabel";
    public const string ControlButtonsPanel = "ControlButtonsPanel";
    public const string controlsPanel = "controlsPanel";
    public const string CountryName = "CountryName";
    public const string countrypickPanel = "countrypickPanel";
    /// <summary>
    /// The three cup constants equal Cup(1) to Cup(3), and the chooser in MenuBuilder spells the
    /// same strings in its table. All three places have to agree.
    /// </summary>
    public const string cup1 = "cup1";
    public const string cup2 = "cup2";
    public const string cup3 = "cup3";
    public const string dailyClaimButton = "dailyClaimButton";
    /// <summary>
    /// The label lies inside dailyClaimButton and holds the visible caption, since the button is
    /// built with an empty one.
    /// </summary>
    public const string dailyClaimLabel = "dailyClaimLabel";
    public const string dailyDayAmount = "dailyDayAmount";
    public const string dailyDayTile = "dailyDayTile";
    /// <summary>
    /// MenuBuilder creates the badge under this name and DailyBadge looks it up once, in Start; a
    /// rename after that does not affect the reference it holds.
    /// </summary>
    public const string dailyRewardBadge = "dailyRewardBadge";
    /// <summary>
    /// Innermost of three nested daily reward objects: dailyRewPanel holds dailyRewPanelCanvas,
    /// which holds this group with the card.
    /// </summary>
    public const string dailyRewCanvasGroup = "dailyRewCanvasGroup";
    /// <summary>
    /// The light text in front; the label ending in 2 is its dark shadow, drawn one depth lower.
    /// Text set on one has to be set on the other.
    /// </summary>
    public const string dailyrewLabelAmounthtext1 = "dailyrewLabelAmounthtext1";
    public const string dailyrewLabelAmounthtext2 = "dailyrewLabelAmounthtext2";
    public const string dailyRewPanel = "dailyRewPanel";
    public const string dailyRewPanelCanvas = "dailyRewPanelCanvas";
    /// <summary>
    /// The same text also exists in Tags. This constant is for a lookup by name, the other for a
    /// lookup by tag.
    /// </summary>
    public const string effectSource = "effectSource";
    public const string EndGamePanel = "EndGamePanel";
    /// <summary>
    /// The trailing underscore here, and in the other names that end with one, belongs to the
    /// string and must be kept in a lookup.
    /// </summary>
    public const string EndMultiplayerMatchBackground_ = "EndMultiplayerMatchBackground_";
    /// <summary>
    /// MenuBuilder also writes this string as a literal, in the list of kept buttons and in
    /// RenameTree. If the value changes here alone, a replaced screen's button is renamed and no
    /// longer found.
    /// </summary>
    public const string everyplayOpenButtonMainMenu = "everyplayOpenButtonMainMenu";
    public const string fbShareButtonEndGame = "fbShareButtonEndGame";
    public const string fiksturbackButton = "fiksturbackButton";
    public const string fiksturStartbuttonMatch1 = "fiksturStartbuttonMatch1";
    public const string fiksturStartbuttonMatch2 = "fiksturStartbuttonMatch2";
    public const string fixCupSprite = "fixCupSprite";
    public const string fixtureTitle = "fixtureTitle";
    public const string fixturPanel = "fixturPanel";
    public const string focusPauseToggleSprite = "focusPauseToggleSprite";
    public const string getRewardAfterFirstLoseinTournament = "getRewardAfterFirstLoseinTournament";
    public const string getRewardAfterSecondLoseinTournament = "getRewardAfterSecondLoseinTournament";
    public const string getRewardAfterSecondWininTournament = "getRewardAfterSecondWininTournament";
    public const string getRewardButton = "getRewardButton";
    /// <summary>
    /// Three longer names below start with this text, so only a comparison of the whole name tells
    /// the four apart.
    /// </summary>
    public const string getRewardText = "getRewardText";
    public const string getRewardText_afterEndTournament = "getRewardText_afterEndTournament";
    public const string getRewardText_afterEndTournamentFirstLoss = "getRewardText_afterEndTournamentFirstLoss";
    public const string getRewardText_afterEndTournamentSecLoss = "getRewardText_afterEndTournamentSecLoss";
    public const string GoalPanel = "GoalPanel";
    public const string goalSprite = "goalSprite";
    public const string hintCam = "hintCam";
    public const string howManyDaysLeft = "howManyDaysLeft";
    public const string InGameCamera = "InGameCamera";
    public const string InGamePanel = "InGamePanel";
    /// <summary>
    /// MenuDialogsBuilder passes this text as a literal and builds the children's names from it,
    /// such as "insuffPanelDim" and "insuffPanelText". A new value has to be entered there as well.
    /// </summary>
    public const string insuffPanel = "insuffPanel";
    public const string Kale_Blue = "Kale_Blue";
    public const string Kale_Red = "Kale_Red";
    public const string ldslds = "ldslds";
    public const string LeftLastStatusEndMatch = "LeftLastStatusEndMatch";
    public const string Lobjs = "Lobjs";
    public const string LoggingScreen = "LoggingScreen";
    public const string LoggingScreenPanel = "LoggingScreenPanel";
    public const string LPage = "LPage";
    /// <summary>
    /// The value has a space that the identifier cannot have, as with OnlineRoot and TournamentUI.
    /// Use the constant, because typing the identifier as a string gives a different name.
    /// </summary>
    public const string MainCamera = "Main Camera";
    /// <summary>
    /// More than one object can bear this name while the menu is being built: MenuBuilder collects
    /// them all, renames them with "_replaced" and then creates its own root under it.
    /// </summary>
    public const string MainMenuButtonsPanel = "MainMenuButtonsPanel";
    public const string MainObj = "MainObj";
    public const string MatchSettingsPanel = "MatchSettingsPanel";
    public const string menuButton = "menuButton";
    public const string menuButtonEndGame = "menuButtonEndGame";
    public const string MpEndStatusText_ = "MpEndStatusText_";
    public const string MultiEndGamePanel = "MultiEndGamePanel";
    public const string musicSource = "musicSource";
    public const string myinfoPoint = "myinfoPoint";
    public const string myinfoRanking = "myinfoRanking";
    public const string myLossCount = "myLossCount";
    public const string myNick = "myNick";
    public const string myWinCount = "myWinCount";
    public const string needAmateurPanel = "needAmateurPanel";
    public const string needSeniorPanel = "needSeniorPanel";
    public const string netProblemDetectedBackButton = "netProblemDetectedBackButton";
    public const string netProblemDetectedCounter = "netProblemDetectedCounter";
    public const string netProblemDetectedLabel = "netProblemDetectedLabel";
    public const string netProblemResultLabel = "netProblemResultLabel";
    public const string nick_ = "nick_";
    public const string nicknameField = "nicknameField";
    public const string nicknameInput = "nicknameInput";
    public const string okButtonGreen = "okButtonGreen";
    public const string okButtonRed = "okButtonRed";
    public const string OnlineRoot = "Online Root";
    public const string ONLINECOUNT_ = "ONLINECOUNT_";
    public const string onlineNotice_ = "onlineNotice_";
    public const string onlineNoticeLabel_ = "onlineNoticeLabel_";
    public const string OnlinePanel = "OnlinePanel";
    public const string OnlineRootPanel = "OnlineRootPanel";
    /// <summary>
    /// Root of the shoot-out's screen. The score, message, kick button and result panel named below
    /// are built under it, so they are hidden whenever it is inactive.
    /// </summary>
    public const string penaltyHud = "penaltyHud";
    public const string penaltyMessage = "penaltyMessage";
    public const string penaltyMode_oneButtonMode = "penaltyMode_oneButtonMode";
    public const string penaltyResultLabel = "penaltyResultLabel";
    public const string penaltyResultPanel = "penaltyResultPanel";
    /// <summary>
    /// The final score on the result card, separate from penaltyScore, which is the running score
    /// in the HUD's bar.
    /// </summary>
    public const string penaltyResultScore = "penaltyResultScore";
    public const string penaltyScore = "penaltyScore";
    public const string penaltyShotButton = "penaltyShotButton";
    public const string playerinfo_Blue = "playerinfo_Blue";
    public const string playerinfo_Red = "playerinfo_Red";
    public const string playerShadow_ = "playerShadow_";
    public const string PluginDeposu = "PluginDeposu";
    public const string puan_ = "puan_";
    public const string quitPanel = "quitPanel";
    public const string quittimercounter = "quittimercounter";
    public const string RedCustomizePanelObj = "RedCustomizePanelObj";
    public const string redCustPanel = "redCustPanel";
    public const string RedPlayer1 = "RedPlayer1";
    public const string RedPlayer2 = "RedPlayer2";
    public const string RedWins = "RedWins";
    public const string RegisterScreen = "RegisterScreen";
    public const string RegisterScreenPanel = "RegisterScreenPanel";
    public const string rematchButton = "rematchButton";
    public const string rematchButtonEndGame = "rematchButtonEndGame";
    public const string RematchRequestBackButton = "RematchRequestBackButton";
    public const string RematchRequestButton = "RematchRequestButton";
    public const string RematchRequestCounter = "RematchRequestCounter";
    public const string RematchRequestLabel = "RematchRequestLabel";
    public const string RematchResultLabel = "RematchResultLabel";
    public const string replayButton = "replayButton";
    public const string ReplayCamera = "ReplayCamera";
    public const string resumeButton = "resumeButton";
    public const string RightLastStatusEndMatch = "RightLastStatusEndMatch";
    public const string runnerupLabel = "runnerupLabel";
    public const string searchingPlayer_mp = "searchingPlayer_mp";
    /// <summary>
    /// Differs from SettingsPanel on the next line only in the case of its first letter. They are
    /// two separate names, and the compiler accepts either one, so check which object is meant.
    /// </summary>
    public const string settingsPanel = "settingsPanel";
    public const string SettingsPanel = "SettingsPanel";
    public const string shadowReference = "shadowReference";
    public const string SideCamera = "SideCamera";
    public const string SoccerBall = "SoccerBall";
    public const string Sprite = "Sprite";
    public const string startingMultiplayerMatchBackground_ = "startingMultiplayerMatchBackground_";
    public const string startSecondMatchAfterFirstWininTournament = "startSecondMatchAfterFirstWininTournament";
    public const string statusregLabel_ = "statusregLabel_";
    public const string takenObj = "takenObj";
    public const string TournamentUI = "Tournament UI";
    public const string tournamentgoldSpriteWin = "tournamentgoldSpriteWin";
    /// <summary>
    /// The outer node of the tournament chooser, inactive after building; the group named
    /// chooseTournamentPanel inside it holds the dimmer and the card.
    /// </summary>
    public const string tournamentPanel = "tournamentPanel";
    public const string validBar = "validBar";
    public const string validLabel = "validLabel";
    public const string Visual = "Visual";
    public const string whichSeason = "whichSeason";

    // ---- families: one object per seat, cup, shot or action, named from its member ----

    /// <summary>A jersey-screen seat's tab, arrows, counter, preview, buy button and price ("bluepivotTab", "dummybluepivot"...).</summary>
    public static string SeatTab(string stem) => stem + "Tab";
    /// <summary>
    /// With the stem "bluepivot" this gives "bluepivotChangeArrows". The stem is used exactly as
    /// passed, so its case matters in every function of this family.
    /// </summary>
    public static string SeatArrows(string stem) => stem + "ChangeArrows";
    public static string SeatCounter(string stem) => stem + "_Counterform";
    public static string SeatPreview(string stem) => "dummy" + stem;
    /// <summary>
    /// The preview's name plus an underscore: "dummybluepivot" becomes "dummybluepivot_". Only that
    /// last character separates the two objects.
    /// </summary>
    public static string SeatPreviewBody(string stem) => "dummy" + stem + "_";
    public static string SeatBuyButton(string stem) => "BUYCURRENTFORM" + stem;
    /// <summary>
    /// The buy button's name with "price" in front: "BUYCURRENTFORMbluepivot" gives
    /// "priceBUYCURRENTFORMbluepivot". The prefix is written out in both functions, so change them
    /// together.
    /// </summary>
    public static string SeatPrice(string stem) => "priceBUYCURRENTFORM" + stem;

    /// <summary>A part of a style panel's preview figure ("DummyBlueHair", "DummyRedHairOutline").</summary>
    public static string StyleDummy(string side, string part) => "Dummy" + side + part;

    /// <summary>Cup <paramref name="n"/> (1 to 3) of the tournament chooser: its face, its card and its lock note.</summary>
    public static string Cup(int n) => "cup" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>
    /// Numbers start at 1, so the second card is "cupCard2". The invariant culture keeps the text
    /// independent of the player's locale.
    /// </summary>
    public static string CupCard(int n) => "cupCard" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    public static string CupLock(int n) => "cupLock" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The shoot-out's shot marks, five a side.</summary>
    public static string PenaltyMark(bool blue, int shot) => (blue ? "penaltyMarkBlue" : "penaltyMarkRed") + shot.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The Controls screen's key and pad labels of an action.</summary>
    public static string ControlsKey(Controls.ControlAction action) => "controlsKey" + action;
    /// <summary>
    /// Joining appends the action's ToString text, so the builder and the lookup agree as long as
    /// both pass the same action. The key label has a different prefix and therefore a name of its
    /// own.
    /// </summary>
    public static string ControlsPad(Controls.ControlAction action) => "controlsPad" + action;

    /// <summary>The turning coin icons: "goldSpriteObj", then "goldSpriteObj2" to "goldSpriteObj7".</summary>
    public static string GoldSprite(int index) => index == 0 ? "goldSpriteObj" : "goldSpriteObj" + (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>The tags the game looks objects up by.</summary>
public static class Tags
{
    /// <summary>
    /// Starts effectSourceBall as well, so a tag has to be compared as a whole to keep the two
    /// sources apart.
    /// </summary>
    public const string effectSource = "effectSource";
    public const string effectSourceBall = "effectSourceBall";
    public const string musicSource = "musicSource";
    public const string Ground = "Ground";
    /// <summary>
    /// One fixed tag, unlike Names.GoldSprite, whose results begin with "goldSpriteObj" and change
    /// with the index. The tag does not work as an object name, nor the other way round.
    /// </summary>
    public const string goldSprite = "goldSprite";
}
