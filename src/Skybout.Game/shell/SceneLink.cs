using Skybout.Engine;

namespace Skybout.Game.Shell;

/// <summary>Glue for a hub button: loads the scene named in <see cref="sceneName"/>.</summary>
public sealed class SceneLink : Component
{
    public string sceneName = "";

    public SceneLink() { }

    public SceneLink(string sceneName) => this.sceneName = sceneName;

    public void Open() => Scenes.Load(sceneName);
}
