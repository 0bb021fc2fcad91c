namespace Moltrane.Platform.Services;

public enum PlatformKind { Android, IPhonePlayer, Editor }

/// <summary>Application services the game calls: quit, reload the game scene, open a link, frame rate.</summary>
public interface IApplication
{
    /// <summary>The phone platform the game believes it runs on (the desktop counts as Android).</summary>
    PlatformKind Platform { get; }
    int TargetFrameRate { get; set; }
    bool ScreenNeverSleeps { get; set; }
    /// <summary>Ends the game at the end of this frame (after the store is committed).</summary>
    void Quit();
    /// <summary>Destroys every object not kept across loads and builds the game scene again, at the end of this frame.</summary>
    void ReloadScene();
    /// <summary>Opens an https address in the system browser; anything else is refused and logged.</summary>
    void OpenUrl(string url);
}
