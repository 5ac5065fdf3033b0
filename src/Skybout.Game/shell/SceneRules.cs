using Skybout.Engine;

namespace Skybout.Game.Shell;

/// <summary>
/// The scene rules every component shares, so that none writes its own copy: the Escape rule, returns to the
/// title scene, the same scene again by name or by number, the next scene number, and the interstitial guard.
/// </summary>
public static class SceneRules
{
    public const int TitleScene = 0;

    /// <summary>
    /// The Escape rule, run every frame by its holders: Escape away from scene 0 loads scene 0; on scene 0 it ends
    /// the application (after <paramref name="beforeQuit"/>, for the holder that writes a key first; pass a static
    /// lambda so that no frame allocates).
    /// </summary>
    public static void EscapeRule(Component holder, Action<Component>? beforeQuit = null)
    {
        if (!holder.Input.GetKeyDown("escape")) return;
        if (holder.Scenes.ActiveSceneNumber != TitleScene) holder.Scenes.Load(TitleScene);
        else
        {
            beforeQuit?.Invoke(holder);
            holder.Engine.Quit();
        }
    }

    /// <summary>One screen back on Skybout's own screens: to <paramref name="scene"/>, or the title when none is given.</summary>
    public static void Back(Component holder, string scene)
    {
        if (scene.Length == 0) ToTitle(holder);
        else holder.Scenes.Load(scene);
    }

    /// <summary>
    /// The single-instance rule of the managers with a class-wide <c>gameManager</c>: when
    /// <paramref name="registered"/> is another manager of the class whose object still exists in the newcomer's
    /// scene, the newcomer's object is destroyed and the answer is false; otherwise true, and the caller stores the
    /// newcomer. A destroyed object counts as empty, and so does one of another engine (tests run several).
    /// </summary>
    public static bool KeepSingle(Component newcomer, Component? registered)
    {
        if (registered == null || registered == newcomer || !registered.Exists() || registered.Owner.Scene != newcomer.Owner.Scene) return true;
        newcomer.Destroy(newcomer.Owner);
        return false;
    }

    public static void ToTitle(Component c) => c.Scenes.Load(TitleScene);

    /// <summary>The same scene again, by its number: the arena starts from scratch.</summary>
    public static void RestartByNumber(Component c) => c.Scenes.Load(c.Scenes.ActiveSceneNumber);

    /// <summary>The same scene again, by its name.</summary>
    public static void RestartByName(Component c) => c.Scenes.Load(c.Scenes.ActiveSceneName);

    /// <summary>The scene whose number is one more than the active one.</summary>
    public static void NextByNumber(Component c) => c.Scenes.Load(c.Scenes.ActiveSceneNumber + 1);

    /// <summary>Show the interstitial if it has finished loading; the caller goes on with its scene change at once.</summary>
    public static void ShowIfLoaded(Interstitial? ad)
    {
        if (ad != null && ad.IsLoaded()) ad.Show();
    }

    /// <summary>
    /// The loading sequence: start loading the arena in the background, show the panel, and every frame (this one
    /// first) move the slider to the progress divided by 0.9, clamped to 0..1, until the load is done.
    /// </summary>
    public static IEnumerator<Wait> Loadlevel(Component owner, string arena, GameObject? panel, Slider? slider)
    {
        var load = owner.Scenes.LoadInBackground(arena);
        panel?.SetActive(true);
        while (load != null && !load.IsDone)
        {
            if (slider != null) slider.Value = Math.Clamp(load.Progress / 0.9f, 0f, 1f);
            yield return Wait.Frame;
        }
    }
}
