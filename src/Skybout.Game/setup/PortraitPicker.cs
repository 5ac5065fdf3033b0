namespace Skybout.Game.Setup;

/// <summary>The portrait of the cast member a key names (player two's fighter, the practice dummy).</summary>
public sealed class PortraitPicker : SpritePicker
{
    public string key = "";

    public override void OnFirstFrame() => Show(ArenaIndex.Or0(Prefs.GetInt(key), sprites.Count));
}
