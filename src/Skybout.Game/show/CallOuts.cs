using System.Collections.Concurrent;
using Skybout.Engine;
using Skybout.Game.Combat;
using Skybout.Game.Content;
using Skybout.Game.Shell;

namespace Skybout.Game.Show;

/// <summary>
/// The texts a fight shows beside its rules, from the scene and the saved keys: the fighters' names under their
/// health bars, and where the player stands in a survival run or a story tournament.
/// </summary>
public static class CallOuts
{
    static readonly ConcurrentDictionary<(bool Bout, int N, int Of), string> Standings = new();

    /// <summary>The name of the cast member a fighter object shows, or null for anything else.</summary>
    public static string? NameOf(GameObject? fighter) =>
        fighter?.GetComponent<FighterFigure>() is { } f ? Cast.Get(f.Index).Name : null;

    /// <summary>Where a fighter's health bar is on the canvas, or null for one without a bar.</summary>
    public static Rect? BarOf(GameObject? fighter)
    {
        var bar = fighter?.GetComponent<PlayerFighter>()?.healthBar ?? fighter?.GetComponent<ArenaOpponent>()?.healthBar;
        return bar?.slider?.Rect;
    }

    /// <summary>The player's fighter and its opponent in an arena (either may be gone).</summary>
    public static (GameObject? Player, GameObject? Opponent) Fighters(Scene scene)
    {
        var player = scene.FindWithTag(Tags.Player);
        GameObject? opponent = null;
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count && opponent == null; i++)
            if (objects[i].ActiveInScene && objects[i].Tag == Tags.Enemy && objects[i].GetComponent<FighterFigure>() != null) opponent = objects[i];
        return (player, opponent);
    }

    /// <summary>
    /// "Opponent 5 of 18" in a survival run, "Bout 3 of 12" in a story tournament, from the keys the arena reads;
    /// null in any other fight (battle mode, the campaign).
    /// </summary>
    public static string? Standing(Scene scene, PreferenceStore prefs)
    {
        bool second = scene.Name == "battle_arena8_2";
        if (!second && scene.Name != "battle_arena8") return null;
        if (prefs.GetInt(SavedKeys.Survival) == 1)
        {
            int of = second ? 20 : 18;
            int n = prefs.GetInt(SavedKeys.EnemyIndex) + 1;
            return n >= 1 && n <= of ? Text(bout: false, n, of) : null;
        }
        if (prefs.GetInt(SavedKeys.Story) == 1)
        {
            int of = second ? 12 : 4;
            int n = prefs.GetInt(SavedKeys.StoryScene);
            return n >= 1 && n <= of ? Text(bout: true, n, of) : null;
        }
        return null;
    }

    // Made once each: a fight asks every frame.
    static string Text(bool bout, int n, int of) =>
        Standings.GetOrAdd((bout, n, of), static k => $"{(k.Bout ? "Bout" : "Opponent")} {k.N} of {k.Of}");
}
