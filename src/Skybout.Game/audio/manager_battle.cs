using Skybout.Engine;
using Skybout.Game.Shell;

namespace Skybout.Game.Audio;

/// <summary>Turns the master volume down to 0.8 when its scene starts, and gives the scene the Escape rule.</summary>
public sealed class manager_battle : Component
{
    public override void OnFirstFrame() => Engine.Audio.MasterVolume = 0.8f;

    public override void OnFrame() => SceneRules.EscapeRule(this);
}
