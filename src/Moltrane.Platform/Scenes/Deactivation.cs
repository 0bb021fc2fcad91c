using System.Collections;
using Moltrane.Platform.Timing;

namespace Moltrane.Platform.Scenes;

/// <summary>The delayed switch-off of a closing panel, cancelled when the panel is switched on again meanwhile.</summary>
public static class Deactivation
{
    /// <summary>
    /// Starts, as a routine of <paramref name="owner"/>, the deactivation of <paramref name="go"/> after
    /// <paramref name="wait"/> (a wait a routine may yield). Any <see cref="GameObject.SetActive"/>(true) of the object before then cancels it.
    /// </summary>
    public static Routine? Later(Component owner, GameObject? go, object wait, string name = "panelDeaktif")
    {
        if (go == null) return null;
        return owner.StartCoroutine(Run(go, go.Activations, wait), name);
    }

    /// <summary><see cref="Later(Component, GameObject?, object, string)"/> after some seconds of scaled time.</summary>
    public static Routine? Later(Component owner, GameObject? go, float seconds, string name = "panelDeaktif") =>
        Later(owner, go, new WaitForSeconds(seconds), name);

    private static IEnumerator Run(GameObject go, int activations, object wait)
    {
        yield return wait;
        if (go.Activations == activations) go.SetActive(false);
    }
}
