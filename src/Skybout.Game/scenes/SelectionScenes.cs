using Skybout.Engine;

namespace Skybout.Game.Scenes;

/// <summary>The fighter and opponent selection screens.</summary>
public static class SelectionScenes
{
    public static void Selection(Scene scene, string name) => SceneKit.Placeholder(scene, name);
}
