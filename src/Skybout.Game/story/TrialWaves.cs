using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Shell;

namespace Skybout.Game.Story;

/// <summary>
/// Glue that runs a trial: it sends the waves of foes one after another, the first at once (the hero has
/// something to fight from the start); when the last wave is down the chapter goes on to the next level; when
/// the hero is destroyed the trial starts again.
/// </summary>
public sealed class TrialWaves : Component
{
    public float firstWaveAfter;
    public float pause = 1.5f;
    public int wave;
    public int waves;
    public bool won;
    public bool lost;
    bool fighting;
    GameObject? hero;
    readonly List<deatheffect> alive = new();

    /// <summary>Scene data: each wave's foes, as templates with the places they appear at.</summary>
    public List<List<(GameObject Template, Vector2 At)>> plan = new();

    /// <summary>Scene data: the caption that names the wave.</summary>
    public UIText? caption;

    public override void OnFirstFrame()
    {
        waves = plan.Count;
        hero = FindWithTag(Tags.Player);
        Invoke(nameof(NextWave), firstWaveAfter);
    }

    public override void OnFrame()
    {
        if (won || lost) return;
        if (hero != null && hero.IsDestroyed)
        {
            lost = true;
            if (caption != null) caption.Text = "Defeated... once more!";
            Lose();
            return;
        }
        if (!fighting) return;
        for (int i = alive.Count - 1; i >= 0; i--)
            if (!alive[i].Exists()) alive.RemoveAt(i);
        if (alive.Count > 0) return;
        fighting = false;
        if (wave >= waves)
        {
            won = true;
            if (caption != null) caption.Text = "Trial cleared!";
            Combat.FightCues.TrialCleared(this);
            Invoke(nameof(Win), pause);
        }
        else Invoke(nameof(NextWave), pause);
    }

    void NextWave()
    {
        if (won || lost || wave >= waves) return;
        var foes = plan[wave];
        wave++;
        if (caption != null) caption.Text = wave == waves ? "Last wave!" : $"Wave {wave} of {waves}";
        alive.Clear();
        foreach (var (template, at) in foes)
        {
            var foe = Instantiate(template, at, 0f);
            var d = foe.GetComponent<deatheffect>();
            if (d != null) alive.Add(d);
        }
        fighting = true;
    }

    // The chapter menu's next level: the next pre-scene follows each trial in the scene list.
    void Win()
    {
        var menu = Scene.FindComponent<GameManager2>();
        if (menu != null) menu.nextlevel();
        else SceneRules.NextByNumber(this);
    }

    // The chapter menu's die: the trial again two seconds later.
    void Lose()
    {
        var menu = Scene.FindComponent<GameManager2>();
        if (menu != null) menu.die();
        else Invoke(nameof(Again), 2f);
    }

    void Again() => SceneRules.RestartByName(this);
}
