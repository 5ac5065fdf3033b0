namespace Skybout.Game.Setup;

/// <summary>An arena background chosen at random.</summary>
public sealed class background_battle : SpritePicker
{
    public override void OnFirstFrame() => Show(Draw());
}
