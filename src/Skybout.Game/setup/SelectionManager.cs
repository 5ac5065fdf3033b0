using Skybout.Engine;
using Skybout.Game.Shell;

namespace Skybout.Game.Setup;

/// <summary>
/// What the eight selection managers share: the same class sits on the player and the opponent selection scene of
/// its pair and tells them apart by the scene's name at the moment of a press. Each class's row of
/// <see cref="SelectionFamily"/> gives its scenes, roster and arena; its <c>playerN</c> handlers call <see cref="Pick"/>.
/// The versus and practice screens' manager (<see cref="VersusPick"/>) has the same handlers and a rule of its own.
/// </summary>
public abstract class SelectionManager : Component
{
    /// <summary>The loading panel, inactive until the loading sequence shows it.</summary>
    public GameObject? panel;
    /// <summary>The progress slider inside the panel, range 0..1.</summary>
    public Slider? slider;

    SelectionRoster Row => SelectionFamily.Of(GetType());

    public override void OnFirstFrame()
    {
        // A survival run always starts with opponent 0; later ones follow from the arena.
        if (Row.Survival && Prefs.GetInt(SavedKeys.Survival) == 1) Prefs.SetInt(SavedKeys.EnemyIndex, 0);
    }

    public override void OnFrame() => SceneRules.EscapeRule(this);

    /// <summary>The family rule for the handler <c>playerN</c>.</summary>
    protected virtual void Pick(int n)
    {
        var row = Row;
        if (row.Survival && Prefs.GetInt(SavedKeys.Survival) == 1)
        {
            Prefs.SetInt(SavedKeys.PlayerIndex, n);
            StartSequence(Loadlevel());
            return;
        }
        if (Scenes.ActiveSceneName == row.PlayerScene)
        {
            Prefs.SetInt(SavedKeys.PlayerIndex, n);
            Scenes.Load(row.OpponentScene);
            return;
        }
        Prefs.SetInt(SavedKeys.EnemyIndex, n);
        StartSequence(Loadlevel());
    }

    /// <summary>Draws any pick of the roster, each as likely, then picks as its button would.</summary>
    public void random() => Pick(Random.Range(0, PickCount));

    /// <summary>How many picks the screen offers.</summary>
    private protected virtual int PickCount => Row.Roster;

    public virtual void load_battle() => StartSequence(Loadlevel());

    public virtual void reset() => SceneRules.ToTitle(this);

    public void QuitGame() => Engine.Quit();

    // Kept for the scene data's sake: nothing calls it.
    void menu_player() => SceneRules.ToTitle(this);

    IEnumerator<Wait> Loadlevel()
    {
        var row = Row;
        if (row.ClearsMenu3) Prefs.SetInt(SavedKeys.Menu3, 0);
        return SceneRules.Loadlevel(this, row.Arena, panel, slider);
    }
}
