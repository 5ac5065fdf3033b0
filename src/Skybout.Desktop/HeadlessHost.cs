using Skybout.Engine;

namespace Skybout.Desktop;

/// <summary>The game without a window: the fixed step as fast as the machine allows, driven by a script.</summary>
public static class HeadlessHost
{
    public static int Run(GameEngine engine, TextReader script, TextWriter stdout, TextWriter stderr)
    {
        engine.Ads.AutoClose = true;
        var runner = new ScriptRunner(engine, stdout);
        int code = runner.Run(script, stderr);
        engine.Prefs.Flush();
        return code;
    }
}
