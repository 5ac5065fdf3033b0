using Skybout.Engine;
using Skybout.Game.Shell;

namespace Skybout.Game.Story;

/// <summary>
/// The stage manager: counts the enemies still to beat in the current stage, plays the stage-clear sound and
/// moves on a second later; restarts the stage on request; and drives the secret chain by scene number.
/// </summary>
public sealed class GameManager : Component
{
    const int LastStageNumber = 9;

    [MayBeEmpty("carried for the scene; nothing reads it")] public Animator? transition;
    public int health;
    public int health_super = 1000;
    int enemy_level1 = 2;
    int enemy_level2 = 2;
    int enemy_level3 = 1;
    int enemy_level4 = 3;
    int enemy_level5 = 1;
    // One frame thread per engine; thread-static keeps engines that run side by side (the warm-up's, tests') apart.
    [ThreadStatic] static GameManager? gameManager;
    AudioSource? audio1;

    public override void OnCreate()
    {
        if (SceneRules.KeepSingle(this, gameManager)) gameManager = this;
    }

    public override void OnFirstFrame()
    {
        var sources = GetComponents<AudioSource>();
        audio1 = sources.Count > 0 ? sources[0] : null;
    }

    /// <summary>One enemy of the current stage defeated.</summary>
    public void level()
    {
        switch (Scenes.ActiveSceneName)
        {
            case "start2": CountDown(ref enemy_level1, nameof(loadLevel_2)); break;
            case "level_02": CountDown(ref enemy_level2, nameof(loadLevel_3)); break;
            case "level_03_vorn": CountDown(ref enemy_level3, nameof(loadLevel_4)); break;
            case "level_04": CountDown(ref enemy_level4, nameof(loadLevel_5)); break;
            case "level_final": CountDown(ref enemy_level5, nameof(endgame)); break;
        }
    }

    // Only the call that lands exactly on 0 clears the stage; later calls fall below it and do nothing.
    void CountDown(ref int counter, string next)
    {
        counter--;
        if (counter != 0) return;
        audio1?.Play();
        Invoke(next, 1f);
    }

    public void level_super() => Invoke(nameof(loadlevel_super), 2f);

    public void die() => Invoke(nameof(restart), 2f);

    public void restart() => SceneRules.RestartByName(this);

    void level_start() => Scenes.Load("start2");

    void loadLevel_2() => Scenes.Load("level_02");

    void loadLevel_3() => Scenes.Load("level_03_vorn");

    void loadLevel_4() => Scenes.Load("level_04");

    void loadLevel_5() => Scenes.Load("level_final");

    void endgame() => Scenes.Load("endgame");

    void loadlevel_super()
    {
        if (Scenes.ActiveSceneNumber == LastStageNumber) Scenes.Load("endgame");
        else SceneRules.NextByNumber(this);
    }
}
