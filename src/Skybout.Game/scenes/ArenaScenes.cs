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
    const int PortraitSize = 72;

    public static void Arena(Scene scene, ArenaLayout layout)
    {
        var fight = ArenaKit.Build(scene, new ArenaSpec(layout.Fighter, layout.Opponent) { Room = layout.Room });

        scene.Add("characters", new characters
        {
            characterPrefabs = fight.Fighters,
            enemyPrefabs = fight.Opponents,
            playerPosition = fight.StartPosition,
        });

        Backdrop(scene, layout.Background(), Art.Backgrounds(layout.Theme).ToList());
        Portraits(scene, fight, new faceEnemy());

        // A training prop in the corner behind the player's start, clear of the joystick.
        ArenaKit.SparringDummy(scene, new Vector2(-10f, ArenaKit.FloorTop + 1f));

        AudioKit.Music(scene, MusicKind.Fight);
        scene.Add("manager_battle", new manager_battle());
    }

    /// <summary>The arena's picture, full canvas behind the world, chosen by <paramref name="picker"/> from <paramref name="sprites"/>.</summary>
    internal static void Backdrop(Scene scene, SpritePicker picker, List<Sprite> sprites)
    {
        var backdrop = new GameObject("Background");
        var picture = backdrop.AddComponent(new UIImage { Rect = new Rect(0, 0, UIElement.CanvasWidth, UIElement.CanvasHeight), Depth = -100 });
        picker.sprites = sprites;
        picker.image = picture;
        picture.Sprite = picker.sprites[0];
        backdrop.AddComponent(picker);
        scene.Add(backdrop);
    }

    /// <summary>The fighter's portrait under the player's bar and the other side's under the opponent's (<paramref name="otherFace"/> picks it).</summary>
    internal static void Portraits(Scene scene, ArenaObjects fight, SpritePicker otherFace)
    {
        var portraits = Enumerable.Range(0, Cast.Count).Select(Art.Portrait).ToList();
        var bar = fight.PlayerBar;
        Portrait(scene, "facePlayer", new facePlayer(), portraits, new Rect(bar.X, bar.Y + bar.H + 14, PortraitSize, PortraitSize));
        bar = fight.EnemyBar;
        Portrait(scene, "faceEnemy", otherFace, portraits, new Rect(bar.X + bar.W - PortraitSize, bar.Y + bar.H + 14, PortraitSize, PortraitSize));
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
