using Skybout.Engine;
using Skybout.Game.Scenes;

namespace Skybout.Game;

/// <summary>Everything the hosts need to make a Skybout engine.</summary>
public static class GameSetup
{
    /// <summary>Named physics layers of the game.</summary>
    public const int PlatformLayer = 8;
    public const int InactiveFighterLayer = 30;
    public const int ChosenFighterLayer = 31;
    /// <summary>Melee hit boxes: they touch bodies, never another hit box or a shot.</summary>
    public const int HitBoxLayer = 9;
    /// <summary>Energy shots and blobs.</summary>
    public const int ShotLayer = 10;

    public static GameEngine CreateEngine(string? prefsPath, int seed, GameLog? log = null)
    {
        var engine = new GameEngine(new EngineOptions { Scenes = SceneCatalog.Create(), PrefsPath = prefsPath, Seed = seed, Log = log });
        Configure(engine);
        return engine;
    }

    public static void Configure(GameEngine engine)
    {
        engine.Layers.Name(PlatformLayer, "Platform");
        engine.Layers.Name(InactiveFighterLayer, "InactiveFighter");
        engine.Layers.Name(ChosenFighterLayer, "ChosenFighter");
        // Fighters that were not chosen collide with nothing.
        engine.Layers.Isolate(InactiveFighterLayer);
        engine.Layers.Name(HitBoxLayer, "HitBox");
        engine.Layers.Name(ShotLayer, "Shot");
        // A swing meets the other side's body: two swings do not hurt each other, and a shot is not stopped by an arm.
        engine.Layers.SetCollision(HitBoxLayer, HitBoxLayer, false);
        engine.Layers.SetCollision(HitBoxLayer, ShotLayer, false);
    }
}
