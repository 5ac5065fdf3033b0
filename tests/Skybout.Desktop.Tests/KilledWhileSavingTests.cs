using System.Text;
using Skybout.Engine;
using Xunit.Abstractions;

namespace Skybout.Desktop.Tests;

/// <summary>
/// The game killed (SIGKILL) at random moments while it writes preferences every frame: the file left behind
/// always parses and holds values that were written together. SKYBOUT_LONG=1 runs 50 kills instead of a handful.
/// </summary>
public class KilledWhileSavingTests(ITestOutputHelper output)
{
    const int Frames = 200_000;

    [Fact]
    public void A_kill_at_any_moment_leaves_the_last_saved_values_readable()
    {
        bool longRun = Environment.GetEnvironmentVariable("SKYBOUT_LONG") == "1";
        int kills = longRun ? 50 : 4;
        int seed = Environment.TickCount;
        output.WriteLine($"seed {seed}, {kills} kills");
        var random = new Random(seed);
        var dir = Directory.CreateTempSubdirectory("skybout-kill-").FullName;
        var prefs = Path.Combine(dir, "prefs.json");
        File.WriteAllText(prefs, "{ \"a\": 0, \"b\": 0, \"someone_elses\": 5 }");
        var script = Path.Combine(dir, "write.txt");
        var text = new StringBuilder();
        // Both keys written in one frame: a file that mixes two frames has a != b.
        for (int i = 1; i <= Frames; i++) text.Append("pref a ").Append(i).Append("\npref b ").Append(i).Append("\nframes 1\n");
        File.WriteAllText(script, text.ToString());

        int last = 0, progressed = 0;
        for (int k = 0; k < kills; k++)
        {
            var before = File.GetLastWriteTimeUtc(prefs);
            using var p = Game.Start("", "--headless", "--script", script, "--prefs", prefs);
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            // Most kills land among the writes, whatever the machine's load makes of start-up; a few before them.
            if (k % 5 != 4)
                for (int wait = 0; wait < 3000 && File.GetLastWriteTimeUtc(prefs) == before && !p.HasExited; wait++) Thread.Sleep(10);
            Thread.Sleep(random.Next(0, 300));
            p.Kill();
            p.WaitForExit();

            var parsed = PreferenceFile.Parse(File.ReadAllText(prefs));
            Assert.True(parsed.Error == null, $"kill {k} (seed {seed}): {parsed.Error}");
            int a = parsed.Values["a"], b = parsed.Values["b"];
            Assert.True(a == b, $"kill {k} (seed {seed}): a {a} and b {b} come from different frames");
            Assert.InRange(a, 0, Frames);
            Assert.Equal(5, parsed.Values["someone_elses"]);
            output.WriteLine($"kill {k}: saved frame {a}");
            if (a != last) progressed++;
            last = a;
        }
        Assert.Empty(Directory.GetFiles(dir, "*.damaged*"));
        Assert.True(progressed > 0, "no kill landed after a write");
        Directory.Delete(dir, recursive: true);
    }
}
