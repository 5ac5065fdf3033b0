using Skybout.Engine;

namespace Skybout.Game.Scenes;

/// <summary>The side-scrolling stages and their closing scene.</summary>
public static class StageScenes
{
    public static void Stage(Scene scene, string name) => SceneKit.Placeholder(scene, name);

    public static void EndGame(Scene scene) => SceneKit.Placeholder(scene, "endgame");
}
