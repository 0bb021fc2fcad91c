using Moltrane.Game.World;

namespace Moltrane.Desktop.Assets;

/// <summary>
/// Names of the generated sprites that the game and renderer ask for. Jerseys, appearance items, flags and
/// power-up badges have their own name lists (<see cref="JerseyTextures"/>, <see cref="AppearanceSprites"/>,
/// <see cref="Countries"/>, <see cref="UiSprites.PowerUpKinds"/>).
/// </summary>
public static class SpriteNames
{
    /// <summary>Goal display after a Blue goal.</summary>
    public const string BlueGoal = "blueGoal";

    /// <summary>Goal display after a Red goal.</summary>
    public const string RedGoal = "redGoal";

    /// <summary>Out display when the ball went out behind Blue's goal.</summary>
    public const string BlueAut = "blueAut";

    /// <summary>Out display when the ball went out behind Red's goal.</summary>
    public const string RedAut = "redAut";

    /// <summary>Display when a ball that lay still is served again by Blue.</summary>
    public const string BlueDead = "blueDead";

    /// <summary>Display when a ball that lay still is served again by Red.</summary>
    public const string RedDead = "redDead";

    /// <summary>Gold crown shown over the leading side.</summary>
    public const string Crown = "crown";

    public const string ArrowDown = "arrowDown";

    public const string ArrowLeft = "arrowLeft";

    public const string ArrowUp = "arrowUp";

    public const string ArrowRight = "arrowRight";

    /// <summary>Dark nine-slice panel frame (border UiSprites.SliceBorder).</summary>
    public const string Panel = "panel";

    /// <summary>Light nine-slice panel frame.</summary>
    public const string PanelLight = "panelLight";

    /// <summary>Blue side's nine-slice panel.</summary>
    public const string PanelBlue = "panelBlue";

    /// <summary>Red side's nine-slice panel.</summary>
    public const string PanelRed = "panelRed";

    /// <summary>Round on-screen control button, Blue.</summary>
    public const string ControlBlue = "controlBlue";

    /// <summary>Round on-screen control button, Red.</summary>
    public const string ControlRed = "controlRed";

    /// <summary>Green check mark of the settings switches.</summary>
    public const string Check = "check";

    /// <summary>The box behind a check mark.</summary>
    public const string CheckBox = "checkBox";

    /// <summary>Plain white square for solid, tinted quads.</summary>
    public const string White = "white";

    /// <summary>Plain white disc for tinted round shapes.</summary>
    public const string Circle = "circle";

    public const string IconPause = "iconPause";

    public const string IconPlay = "iconPlay";

    public const string IconBack = "iconBack";

    public const string IconClose = "iconClose";

    public const string IconMusic = "iconMusic";

    public const string IconSound = "iconSound";

    public const string IconCamera = "iconCamera";

    public const string IconSettings = "iconSettings";

    public const string IconLock = "iconLock";

    public const string IconRefresh = "iconRefresh";

    public const string IconHome = "iconHome";

    /// <summary>Trophy, white so the cups' tints colour it.</summary>
    public const string Cup = "cup";

    public const string Star = "star";

    /// <summary>Round badge of the tournament in progress, tintable.</summary>
    public const string Badge = "badge";

    /// <summary>Rain particle.</summary>
    public const string RainDrop = "rainDrop";

    /// <summary>Snow particle.</summary>
    public const string SnowFlake = "snowFlake";

    /// <summary>Soft round ground shadow.</summary>
    public const string Shadow = "shadow";

    public const string Sparkle = "sparkle";

    /// <summary>Tileable pitch grass (two mowing stripes).</summary>
    public const string Grass = "grass";

    /// <summary>Tileable goal net mesh.</summary>
    public const string Net = "net";

    /// <summary>Crowd strip behind Blue's goal, tileable sideways.</summary>
    public const string CrowdBlue = "crowdBlue";

    /// <summary>Crowd strip behind Red's goal.</summary>
    public const string CrowdRed = "crowdRed";

    /// <summary>Advertising boards strip, tileable sideways.</summary>
    public const string AdBoards = "adBoards";

    /// <summary>Football skin for a UV sphere.</summary>
    public const string BallSkin = "ballSkin";

    /// <summary>Football icon.</summary>
    public const string Ball = "ball";

    /// <summary>Vertical sky gradient for the backdrop.</summary>
    public const string Sky = "sky";

    /// <summary>Frame <paramref name="frame"/> (1..8) of the turning coin: "gold1" .. "gold8".</summary>
    public static string Gold(int frame) => $"gold{frame}";

    /// <summary>A button style: "buttonGreen", "buttonBlue", "buttonRed", "buttonOrange", "buttonGrey", "buttonGold", "buttonWhite".</summary>
    public static string Button(string colour) => $"button{colour}";
}
