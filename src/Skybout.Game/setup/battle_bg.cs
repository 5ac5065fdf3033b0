using Skybout.Game.Shell;

namespace Skybout.Game.Setup;

/// <summary>The first tournament's arena background: the first picture in the story tournament, else a random one.</summary>
public sealed class battle_bg : SpritePicker
{
    public override void OnFirstFrame()
    {
        int r = Draw();
        Show(Prefs.GetInt(SavedKeys.Story) == 1 ? 0 : r);
    }
}
