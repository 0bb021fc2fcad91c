namespace Moltrane.Game.GameState;

/// <summary>
/// Whether the developer keys are live (T hands the match to Red, H pays a rewarded video's gold, D presses the Blue
/// pair, Q and W tip the Blue striker). They are tools for whoever builds the game: on a keyboard any player could
/// press them, and free gold would undo the economy, so they are off unless the game is started with --dev-keys.
/// A scene service; absent means off.
/// </summary>
public sealed record DeveloperSwitch(bool KeysEnabled)
{
    public static bool On(Moltrane.Platform.Scenes.Scene scene) => scene.GetService<DeveloperSwitch>()?.KeysEnabled == true;
}
