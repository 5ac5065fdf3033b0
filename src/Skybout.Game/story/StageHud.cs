/*
 * Lists the scene's foes once, on the first frame, then recounts the survivors each frame and
 * rewrites the text only when their number changes.
 */
using Skybout.Engine;

namespace Skybout.Game.Story;

/// <summary>Glue for the stage's corner text: how many foes are still standing.</summary>
public sealed class StageHud : Component
{
    public UIText? counter;
    /// <summary>
    /// No count equals -1, so the first pass writes the text even at zero foes.
    /// </summary>
    int shown = -1;
    readonly List<StageFoe> foes = new();
    static readonly string[] Texts = Enumerable.Range(0, 10).Select(n => n == 0 ? "Stage clear!" : "Foes left: " + n).ToArray();

    public override void OnFirstFrame()
    {
        foes.Clear();
        foes.AddRange(Scene.FindComponents<StageFoe>());
    }

    public override void OnFrame()
    {
        int left = 0;
        for (int i = 0; i < foes.Count; i++) if (foes[i].Exists()) left++;
        if (left == shown || counter == null) return;
        shown = left;
        // With 12 foes left, index 9 is used: "Foes left: 9".
        counter.Text = Texts[Math.Min(left, Texts.Length - 1)];
    }
}
