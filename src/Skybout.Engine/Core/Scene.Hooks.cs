namespace Skybout.Engine;

/// <summary>The frame's hooks of a scene's components, in scene order.</summary>
public sealed partial class Scene
{
    /// <summary>First-frame hooks of active components that have not had theirs, also of objects switched on meanwhile.</summary>
    internal void RunFirstFrames()
    {
        // Most frames nothing is waiting: no walk over every active component then.
        if (!startsPending) return;
        startsPending = false;
        GameObject? starting = null;
        try
        {
            for (int round = 0; round < 4; round++)
            {
                pass.Clear();
                pass.AddRange(ActiveObjects());
                for (int i = 0; i < pass.Count; i++)
                {
                    var o = pass[i];
                    // Only objects switched on or given a component since their last start have anyone waiting.
                    if (!o.ActiveInScene || !o.StartsPending) continue;
                    o.StartsPending = false;
                    starting = o;
                    StartComponents(o);
                    starting = null;
                }
                if (!activeDirty) return;
            }
            startsPending = true;
        }
        finally
        {
            // A hook's fault that escapes the frame leaves the rest of that object waiting, as it found them.
            if (starting != null)
            {
                starting.StartsPending = true;
                startsPending = true;
            }
        }
    }

    static void StartComponents(GameObject o)
    {
        var list = o.Components;
        for (int j = 0; j < list.Count; j++)
        {
            var c = list[j];
            if (c.Started) continue;
            c.Started = true;
            try { c.OnFirstFrame(); }
            catch (Exception e) when (GameEngine.Contain(c, nameof(c.OnFirstFrame), e)) { }
            if (!o.ActiveInScene) return;
        }
    }

    internal void RunFrameHooks()
    {
        pass.Clear();
        pass.AddRange(ActiveObjects());
        for (int i = 0; i < pass.Count; i++)
        {
            var o = pass[i];
            if (!o.ActiveInScene) continue;
            var list = o.Components;
            for (int j = 0; j < list.Count; j++)
            {
                var c = list[j];
                if (!c.Started)
                {
                    c.Started = true;
                    try { c.OnFirstFrame(); }
                    catch (Exception e) when (GameEngine.Contain(c, nameof(c.OnFirstFrame), e)) { }
                    if (!o.ActiveInScene) break;
                }
                try { c.OnFrame(); }
                catch (Exception e) when (GameEngine.Contain(c, nameof(c.OnFrame), e)) { }
                if (!o.ActiveInScene) break;
            }
        }
    }
}
