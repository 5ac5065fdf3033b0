using Skybout.Engine;

namespace Skybout.Game.Scenes;

/// <summary>Chapter one's campaign scenes: trials of the hero against waves of foes.</summary>
public static class TrialScenes
{
    public static void Trial(Scene scene, int level) => SceneKit.Placeholder(scene, scene.Name);
}
