using Skybout.Engine;

namespace Skybout.Game.Story;

/// <summary>
/// Scene glue of a pre-scene: shows its captions one after another over the scene's time, with a thin bar for
/// the time left. The captions are made when the scene is built; a frame only swaps references.
/// </summary>
public sealed class StoryPanels : Component
{
    readonly string[] captions;
    public UIText? caption;
    public UIImage? timeBar;
    public float duration;
    int shown = -1;

    public StoryPanels(string[] captions, float duration)
    {
        this.captions = captions;
        this.duration = duration;
    }

    public override void OnFrame()
    {
        float t = (float)Time.Now;
        int k = captions.Length == 0 ? -1 : Math.Min(captions.Length - 1, (int)(t / Math.Max(0.1f, duration) * captions.Length));
        if (k != shown && caption != null && k >= 0)
        {
            shown = k;
            caption.Text = captions[k];
        }
        if (timeBar != null) timeBar.FillAmount = Math.Clamp(1f - t / Math.Max(0.1f, duration), 0f, 1f);
    }
}
