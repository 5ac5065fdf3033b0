using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Audio;
using Skybout.Game.Combat;
using Skybout.Game.Content;
using Skybout.Game.Setup;

namespace Skybout.Game.Scenes;

/// <summary>
/// The eight arenas: the fight from <see cref="ArenaKit"/>, then what turns the saved choices into it (fighter,
/// opponent, background, portraits), music and the volume/Escape manager.
/// </summary>
public static class ArenaScenes
{
    /// <summary>Which fighters and opponents each arena holds, and which picker chooses its background.</summary>
    public sealed record Layout(FighterKind Fighter, OpponentKind Opponent, Func<SpritePicker> Background);

    public static readonly IReadOnlyDictionary<string, Layout> Layouts = new Dictionary<string, Layout>
    {
        ["battle_arena"] = new(FighterKind.player_battle, OpponentKind.enemy_battle, () => new background_battle()),
        ["battle_arena2"] = new(FighterKind.player_battle, OpponentKind.enemy_battle, () => new background_battle()),
        ["battle_arena3"] = new(FighterKind.player_battle2, OpponentKind.enemy_battle, () => new background_battle()),
        ["battle_arena5"] = new(FighterKind.player_battle, OpponentKind.enemy_battle, () => new background_battle()),
        ["battle_arena6"] = new(FighterKind.player_battle, OpponentKind.enemy_battle, () => new background_battle()),
        ["battle_arena7"] = new(FighterKind.player_battle2, OpponentKind.enemy_battle, () => new background_battle()),
        ["battle_arena8"] = new(FighterKind.player_battle, OpponentKind.enemy_battle, () => new battle_bg()),
        ["battle_arena8_2"] = new(FighterKind.player_battle_top2, OpponentKind.enemy_battle_top2, () => new battle_bg_top2()),
    };

    const int PortraitSize = 72;

    public static void Arena(Scene scene, string name)
    {
        var layout = Layouts[name];
        var fight = ArenaKit.Build(scene, new ArenaSpec(layout.Fighter, layout.Opponent));

        scene.Add("characters", new characters
        {
            characterPrefabs = fight.Fighters,
            enemyPrefabs = fight.Opponents,
            playerPosition = fight.StartPosition,
        });

        var backdrop = new GameObject("Background");
        var picture = backdrop.AddComponent(new UIImage { Rect = new Rect(0, 0, UIElement.CanvasWidth, UIElement.CanvasHeight), Depth = -100 });
        var picker = layout.Background();
        picker.sprites = Art.Backgrounds(name).ToList();
        picker.image = picture;
        picture.Sprite = picker.sprites[0];
        backdrop.AddComponent(picker);
        scene.Add(backdrop);

        var portraits = Enumerable.Range(0, Cast.Count).Select(Art.Portrait).ToList();
        var bar = fight.PlayerBar;
        Portrait(scene, "facePlayer", new facePlayer(), portraits, new Rect(bar.X, bar.Y + bar.H + 14, PortraitSize, PortraitSize));
        bar = fight.EnemyBar;
        Portrait(scene, "faceEnemy", new faceEnemy(), portraits, new Rect(bar.X + bar.W - PortraitSize, bar.Y + bar.H + 14, PortraitSize, PortraitSize));

        // A training prop in the corner behind the player's start, clear of the joystick.
        ArenaKit.SparringDummy(scene, new Vector2(-10f, ArenaKit.FloorTop + 1f));

        AudioKit.Music(scene, MusicKind.Fight);
        scene.Add("manager_battle", new manager_battle());
    }

    static void Portrait(Scene scene, string name, SpritePicker face, List<Sprite> sprites, Rect rect)
    {
        // A gold rim like the health bars' around each face.
        scene.Add(new GameObject(name + "Frame")).AddComponent(new UIImage { Rect = new Rect(rect.X - 4, rect.Y - 4, rect.W + 8, rect.H + 8), Color = new Color(250, 200, 90, 230), Rounded = true, Depth = 29 });
        var o = new GameObject(name);
        var img = o.AddComponent(new UIImage { Rect = rect, Sprite = sprites[0], Depth = 30 });
        face.sprites = sprites;
        face.image = img;
        o.AddComponent(face);
        scene.Add(o);
    }
}
