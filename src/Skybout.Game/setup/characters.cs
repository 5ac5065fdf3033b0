using Skybout.Engine;
using Skybout.Game.Shell;

namespace Skybout.Game.Setup;

/// <summary>
/// Turns the saved choices into the fight: every fighter of the arena off on the inactive layer, then the chosen
/// one on as the player at the start position, then the chosen opponent on.
/// </summary>
public sealed class characters : Component
{
    public List<GameObject> characterPrefabs = new();
    public List<GameObject> enemyPrefabs = new();
    public GameObject? playerPosition;

    public override void OnFirstFrame()
    {
        for (int i = 0; i < characterPrefabs.Count; i++)
        {
            var f = characterPrefabs[i];
            f.SetActive(false);
            f.Layer = GameSetup.InactiveFighterLayer;
            f.Tag = Tags.Player2;
        }
        loadPlayer();
        loadEnemy();
    }

    public void loadPlayer()
    {
        int p = Chosen(SavedKeys.PlayerIndex, characterPrefabs.Count, "fighter");
        if (p < 0) return;
        var f = characterPrefabs[p];
        f.SetActive(true);
        f.Layer = GameSetup.ChosenFighterLayer;
        f.Tag = Tags.Player;
        if (playerPosition != null) f.Position = playerPosition.Position;
    }

    public void loadEnemy()
    {
        int e = Chosen(SavedKeys.EnemyIndex, enemyPrefabs.Count, "opponent");
        if (e >= 0) enemyPrefabs[e].SetActive(true);
    }

    /// <summary>The saved entry, or entry 0 (with one log line) when the list has no such entry; -1 for an empty list.</summary>
    int Chosen(string key, int count, string what)
    {
        int index = Prefs.GetInt(key);
        if (ArenaIndex.Holds(index, count)) return index;
        if (count == 0) return -1;
        Log($"characters: \"{key}\" {index} names no {what} of {Scene.Name} (0..{count - 1}); {what} 0 takes its place");
        return 0;
    }
}
