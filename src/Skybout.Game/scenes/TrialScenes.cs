using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Audio;
using Skybout.Game.Combat;
using Skybout.Game.Content;
using Skybout.Game.Story;
using Skybout.Game.Shell;

namespace Skybout.Game.Scenes;

/// <summary>Chapter one's campaign scenes: trials of the hero against waves of foes.</summary>
public static class TrialScenes
{
    /// <summary>How hard trial <paramref name="Level"/> is: more waves, more foes, tougher and quicker to fire.</summary>
    public sealed record TrialPlan(int Level, int Waves, int[] FoesPerWave, int Health, float FireEvery, float BlobEvery);

    public static TrialPlan PlanOf(int level)
    {
        int waves = 2 + (level - 1) / 6;                   // 2 (1-6), 3 (7-12), 4 (13-17)
        var foes = new int[waves];
        for (int w = 0; w < waves; w++) foes[w] = Math.Min(5, 1 + (level + 2 * w) / 5);
        int health = 80 + 10 * level;
        float fire = MathF.Max(1.0f, 3.2f - 0.13f * level);
        float blob = level < 3 ? 0f : MathF.Max(3.5f, 9f - 0.35f * level);
        return new TrialPlan(level, waves, foes, health, fire, blob);
    }

    /// <summary>Odd trials are fought by one hero, even ones by the other.</summary>
    public static FighterKind HeroOf(int level) =>
        level % 2 == 1 ? FighterKind.battle_tamufeet_player : FighterKind.battle_player_delvano1;

    public static void Trial(Scene scene, int level)
    {
        var plan = PlanOf(level);
        var page = StoryText.PreScene(level);
        SceneKit.Camera(scene, 20f, Vector2.Zero, new Color(24, 20, 44));
        scene.Framing = FightFraming.Trial();
        SceneKit.Backdrop(scene, Place(level));
        AudioKit.Music(scene, MusicKind.Fight);
        // The chapter menu carries the Escape rule and the trial's way on (next level) and back (die).
        scene.Add("GameManager2", new GameManager2());
        ArenaKit.Room(scene);
        scene.BuildProgress = 0.3f;

        var hero = ArenaKit.Hero(scene, HeroOf(level), StoryText.Hero, ArenaKit.HeroStart);
        hero.GetComponent<PlayerFighter>()!.health = HeroHealth;
        ArenaKit.Transformation(scene, hero.Position);
        // The hero's face under the health bar, as in the arenas.
        scene.Add(new GameObject("HeroFrame")).AddComponent(new UIImage { Rect = new Rect(16, 62, 80, 80), Color = new Color(250, 200, 90, 230), Rounded = true, Depth = 29 });
        scene.Add(new GameObject("HeroPortrait")).AddComponent(new UIImage { Rect = new Rect(20, 66, 72, 72), Sprite = Art.Portrait(StoryText.Hero), Depth = 30 });
        SceneKit.Panel(scene, new Rect(98, 68, 186, 34), "HeroNamePlate");
        SceneKit.Text(scene, Cast.Get(StoryText.Hero).Name, new Rect(106, 70, 176, 30), 22, UIText.Align.Left, name: "HeroName");
        // The wave's banner in the top row, where an arena shows the opponent's bar: clear of the hero's bar, face
        // and name, and of the fight under the top of the view.
        SceneKit.Panel(scene, CaptionPanel, "CaptionPanel");
        var caption = SceneKit.Text(scene, $"Trial {level}: {Cast.Get(page.Right).Name}'s swarm",
            new Rect(CaptionPanel.X, CaptionPanel.Y + 4, CaptionPanel.W, CaptionPanel.H - 8), 30, name: "TrialCaption");
        var waves = new TrialWaves { caption = caption };
        var shot = ArenaKit.FoeShotTemplate(page.Right);
        var blob = plan.BlobEvery > 0 ? ArenaKit.BlobTemplate() : null;
        var burst = StageScenes.Burst(new Color(255, 170, 90));
        var colour = Cast.Get(page.Right).Look.Outfit;
        for (int w = 0; w < plan.Waves; w++)
        {
            var list = new List<(GameObject, Vector2)>();
            for (int i = 0; i < plan.FoesPerWave[w]; i++)
            {
                // Most come from the right; later trials also send some from the left, at three heights.
                float side = (i % 3 == 2 && level > 4) ? -1f : 1f;
                var at = new Vector2(side * (9f + 1.5f * (i % 2)), ArenaKit.FloorTop + 2.5f + 2.5f * (i % 3));
                list.Add((Foe(plan, i, shot, blob, burst, colour), at));
            }
            waves.plan.Add(list);
        }
        scene.Add("TrialWaves", waves);
        scene.BuildProgress = 0.9f;
    }

    static readonly Rect CaptionPanel = new(780, 14, 480, 52);

    /// <summary>Less than an arena fighter's: the swarm's shots must be able to end a trial.</summary>
    public const int HeroHealth = 600;

    /// <summary>Each trial is fought over another place of the road, which climbs from dawn through day to dusk.</summary>
    static Sprite Place(int level)
    {
        var mood = level <= 5 ? Mood.Dawn : level <= 12 ? Mood.Day : Mood.Dusk;
        return Art.Backdrop((BackdropTheme)((level - 1) % 8), mood, 300 + level);
    }

    static GameObject Foe(TrialPlan plan, int index, GameObject shot, GameObject? blob, GameObject burst, Color colour)
    {
        var size = new Vector2(1.4f, 1.3f);
        var t = new GameObject("foe") { Tag = Tags.Enemy, IsTemplate = true };
        // Far enough ahead that a fresh shot does not touch the foe that fired it.
        var fire = new GameObject("firePoint") { LocalPosition = new Vector2(1.4f, 0) };
        t.AddComponent(new BoxCollider(size.X, size.Y, trigger: true));
        t.AddComponent(new deatheffect { deathEffect = burst, health2 = plan.Health });
        t.AddComponent(new TrialFoe
        {
            shot = shot,
            blob = blob,
            firePoint = fire,
            fireEvery = plan.FireEvery,
            blobEvery = plan.BlobEvery,
            keepAway = 5f + index,
            drift = 1.5f + 0.1f * plan.Level,
        });
        var hue = Color.Lerp(colour, new Color(230, 70, 60), plan.Level / 34f);
        t.AddComponent(StageArt.Foe(size, hue, wings: true, crown: index == 0 && plan.Level >= 13));
        t.AddChild(fire);
        return t;
    }
}
