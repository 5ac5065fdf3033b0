using Skybout.Engine;

namespace Skybout.Game.Scenes;

/// <summary>Chapter menus, pre-scenes, the tournament videos, the end of the campaign and the epilogue.</summary>
public static class StoryScenes
{
    public static void Campaign(Scene scene) => SceneKit.Placeholder(scene, "Campaign");

    public static void ChapterOne(Scene scene) => SceneKit.Placeholder(scene, "Chapter One");

    public static void ChapterTwo(Scene scene) => SceneKit.Placeholder(scene, "Chapter Two");

    public static void VideoTournament(Scene scene) => SceneKit.Placeholder(scene, "Video_tournament");

    public static void VideoTournament2(Scene scene) => SceneKit.Placeholder(scene, "Video_tournament2");

    /// <summary>The pre-scene of a campaign level (1..33, and the epilogue at 34).</summary>
    public static void PreScene(Scene scene, int level) => SceneKit.Placeholder(scene, scene.Name);

    public static void Final(Scene scene) => SceneKit.Placeholder(scene, "final");
}
