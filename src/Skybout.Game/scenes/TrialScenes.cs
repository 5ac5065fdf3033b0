using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Audio;
using Skybout.Game.Combat;
using Skybout.Game.Content;
using Skybout.Game.Shell;
using Skybout.Game.Story;

namespace Skybout.Game.Scenes;

/// <summary>Chapter one's campaign scenes: trials of the hero against waves of foes.</summary>
public static class TrialScenes
{
    public const float FloorTop = -4f;
    public static readonly Vector2 HeroStart = new(-8, FloorTop + 1.5f);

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
        SceneKit.Camera(scene, 20f, Vector2.Zero, new Color(24, 20, 44));
        SceneKit.Backdrop(scene, null, Sky(level));
        AudioKit.Music(scene, MusicKind.Fight);
        scene.Add("SceneGlue", new EscapeToTitle());
        Room(scene);
        scene.BuildProgress = 0.3f;

        var hero = Hero(scene, HeroOf(level), level);
        var caption = SceneKit.Text(scene, $"Trial {level}", new Rect(0, 90, 1280, 50), 40, name: "TrialCaption");
        var waves = new TrialWaves { caption = caption };
        var shot = ShotTemplate(level);
        var blob = plan.BlobEvery > 0 ? BlobTemplate() : null;
        var burst = StageScenes.Burst(new Color(255, 170, 90));
        for (int w = 0; w < plan.Waves; w++)
        {
            var list = new List<(GameObject, Vector2)>();
            for (int i = 0; i < plan.FoesPerWave[w]; i++)
            {
                // Most come from the right; later waves also from the left, above the hero's head.
                float side = (i % 3 == 2 && level > 4) ? -1f : 1f;
                var at = new Vector2(side * (9f + 1.5f * (i % 2)), FloorTop + 3.5f + 2.2f * (i % 3));
                list.Add((Foe(plan, i, shot, blob, burst), at));
            }
            waves.plan.Add(list);
        }
        scene.Add("TrialWaves", waves);
        Transformation(scene, hero.Position);
        scene.BuildProgress = 0.9f;
        if (!HasArenaHero) SceneKit.Button(scene, "Next level", new Rect(1030, 620, 220, 70), waves, nameof(TrialWaves.skip), "enter");
    }

    static Color Sky(int level) => Color.Lerp(new Color(60, 90, 150), new Color(110, 40, 70), (level - 1) / 16f);

    static void Room(Scene scene)
    {
        Solid(scene, "Floor", new Vector2(0, FloorTop - 1), new Vector2(40, 2), true);
        Solid(scene, "Ceiling", new Vector2(0, 11), new Vector2(40, 2), false);
        Solid(scene, "WallLeft", new Vector2(-18.5f, 0), new Vector2(1, 30), false);
        Solid(scene, "WallRight", new Vector2(18.5f, 0), new Vector2(1, 30), false);
    }

    static void Solid(Scene scene, string name, Vector2 centre, Vector2 size, bool drawn)
    {
        var o = new GameObject(name) { LocalPosition = centre };
        o.AddComponent(new BoxCollider(size.X, size.Y));
        if (drawn) o.AddComponent(new ShapeRenderer { Size = size, Fill = new Color(60, 52, 80), Depth = 1 });
        scene.Add(o);
    }

    static GameObject Foe(TrialPlan plan, int index, GameObject? shot, GameObject? blob, GameObject burst)
    {
        var size = new Vector2(1.4f, 1.3f);
        var t = new GameObject("foe") { Tag = "enemy", IsTemplate = true };
        var fire = new GameObject("firePoint") { LocalPosition = new Vector2(1f, 0) };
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
        var hue = Color.Lerp(new Color(140, 90, 220), new Color(230, 70, 60), plan.Level / 17f);
        t.AddComponent(StageArt.Foe(size, hue, wings: true, crown: index == 0 && plan.Level >= 13));
        t.AddChild(fire);
        return t;
    }

    // ---- the fight pieces: the hero, the foes' shots and blobs, the transformation ----

    static bool HasArenaHero => false;

    static GameObject Hero(Scene scene, FighterKind kind, int level)
    {
        // Stand-in until the trial heroes are ready: a figure that holds the "Player" tag.
        var o = new GameObject(kind.ToString()) { Tag = "Player", LocalPosition = HeroStart };
        o.AddComponent(new Animator("idle"));
        o.AddComponent(Art.Figure(level % 2, opponent: false));
        return scene.Add(o);
    }

    static GameObject? ShotTemplate(int level) => null;

    static GameObject? BlobTemplate() => null;

    static void Transformation(Scene scene, Vector2 at) { }
}
