using Skybout.Engine;

namespace Skybout.Game.Scenes;

/// <summary>The eight arenas, assembled from the saved choices.</summary>
public static class ArenaScenes
{
    public static void Arena(Scene scene, string name) => SceneKit.Placeholder(scene, name);
}
