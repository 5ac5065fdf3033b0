using Skybout.Engine;

namespace Skybout.Game.Scenes;

/// <summary>The title hub, tournament two's menu and the free-battle hub.</summary>
public static class ShellScenes
{
    public static void Title(Scene scene) => SceneKit.Placeholder(scene, "Skybout");

    public static void Tournament2(Scene scene) => SceneKit.Placeholder(scene, "Tournament Two");

    public static void FreeBattle(Scene scene) => SceneKit.Placeholder(scene, "Free Battle");
}
