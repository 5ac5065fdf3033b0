using System.Diagnostics;
using System.Text;
using Skybout.Engine;
using Xunit.Abstractions;

namespace Skybout.Desktop.Tests;

/// <summary>
/// Two games started on one preference file: the first owns it for its run, the second says so and saves nothing,
/// so the file is never empty or half written, whenever either is killed.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class TwoGamesOnOneFileTests(ITestOutputHelper output)
{
    readonly string dir = Directory.CreateTempSubdirectory("skybout-two-").FullName;

    string Prefs => Path.Combine(dir, "prefs.json");

    static PreferenceFile.ParseResult Read(string path) => PreferenceFile.Parse(File.ReadAllBytes(path));

    static void Until(Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), what);
            Thread.Sleep(5);
        }
    }

    [Fact]
    public async Task The_second_game_says_so_keeps_its_preferences_in_memory_and_the_first_keeps_saving()
    {
        using var first = Game.Start(null, "--headless", "--script", "-", "--prefs", Prefs);
        var firstErr = first.StandardError.ReadToEndAsync();
        _ = first.StandardOutput.ReadToEndAsync();
        first.StandardInput.Write("pref level 3\nframes 1\n");
        first.StandardInput.Flush();
        Until(() => File.Exists(Prefs) && Read(Prefs).Values.GetValueOrDefault("level") == 3, "the first game did not save");

        var (code, stdout, err) = Game.Run("pref level 9\npref other 1\nframes 2\nstate\n", "--headless", "--script", "-", "--prefs", Prefs);
        Assert.True(code == 0, err);
        Assert.Equal($"warning: preference file {Prefs} is in use by another Skybout; this game keeps its preferences in memory and saves nothing until that one ends\n", err);
        Assert.Contains("\"prefs\":{\"level\":9,\"other\":1}", stdout);
        Assert.Equal(new Dictionary<string, int> { ["level"] = 3 }, Read(Prefs).Values);

        first.StandardInput.Write("pref level 4\nframes 1\n");
        first.StandardInput.Close();
        Assert.True(first.WaitForExit(30_000));
        Assert.Equal(0, first.ExitCode);
        Assert.Equal("", await firstErr);
        // Once the first game has ended, the file is free again.
        var (code2, _, err2) = Game.Run("pref other 2\nframes 1\n", "--headless", "--script", "-", "--prefs", Prefs);
        Assert.True(code2 == 0 && err2 == "", err2);
        Assert.Equal(new Dictionary<string, int> { ["level"] = 4, ["other"] = 2 }, Read(Prefs).Values);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public async Task Two_games_writing_every_frame_and_killed_at_random_never_leave_the_file_empty_or_unreadable()
    {
        const int Frames = 200_000, Kills = 50;
        int seed = Environment.TickCount;
        output.WriteLine($"seed {seed}");
        var random = new Random(seed);
        File.WriteAllText(Prefs, "{ \"a\": 0, \"b\": 0 }");
        var script = Path.Combine(dir, "write.txt");
        var text = new StringBuilder();
        // Both keys written in one frame: a file that mixes two frames has a != b.
        for (int i = 1; i <= Frames; i++) text.Append("pref a ").Append(i).Append("\npref b ").Append(i).Append("\nframes 1\n");
        File.WriteAllText(script, text.ToString());

        // A reader beside the games all along, as a third program would read the file.
        int reads = 0;
        string? bad = null;
        using var stop = new CancellationTokenSource();
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested && bad == null)
            {
                var r = Read(Prefs);
                if (r.Error != null || r.Values.GetValueOrDefault("a") != r.Values.GetValueOrDefault("b"))
                    bad = $"read {reads}: {r.Error ?? "a and b from different frames"}";
                reads++;
            }
        });
        var clock = Stopwatch.StartNew();
        for (int k = 0; k < Kills && bad == null; k++)
        {
            var before = File.GetLastWriteTimeUtc(Prefs);
            using var one = Game.Start("", "--headless", "--script", script, "--prefs", Prefs);
            using var two = Game.Start("", "--headless", "--script", script, "--prefs", Prefs);
            foreach (var p in new[] { one, two })
            {
                _ = p.StandardOutput.ReadToEndAsync();
                _ = p.StandardError.ReadToEndAsync();
            }
            // Most kills land among the writes; every fifth may come before either game wrote.
            if (k % 5 != 4)
                for (int wait = 0; wait < 3000 && File.GetLastWriteTimeUtc(Prefs) == before && !one.HasExited; wait++) Thread.Sleep(5);
            Thread.Sleep(random.Next(0, 200));
            one.Kill();
            Thread.Sleep(random.Next(0, 20));
            two.Kill();
            one.WaitForExit();
            two.WaitForExit();
            var left = Read(Prefs);
            Assert.True(left.Error == null, $"double kill {k} (seed {seed}): {left.Error}");
            Assert.Equal(left.Values["a"], left.Values["b"]);
        }
        stop.Cancel();
        await reader;
        output.WriteLine($"{Kills} double kills, {reads} reads in {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(bad == null, $"{bad} (seed {seed})");
        Assert.True(reads > Kills, "the reader hardly read");
        // The next start finds the file in place, nothing set aside.
        var (code, _, err) = Game.Run("frames 1\n", "--headless", "--script", "-", "--prefs", Prefs);
        Assert.True(code == 0 && err == "", err);
        Assert.Empty(Directory.GetFiles(dir, "*.damaged*"));
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Two games started at the same moment on a fresh installation (no save folder yet), each saving a key of its
    /// own: one owns the file from its start, the other says so; once the owner has ended the other takes the file
    /// over while it plays, and the file holds both keys.
    /// </summary>
    [Fact]
    public async Task Games_started_at_once_on_a_fresh_installation_both_keep_what_they_saved()
    {
        int Pairs = Environment.GetEnvironmentVariable("SKYBOUT_LONG") == "1" ? 200 : 50;
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        var clock = Stopwatch.StartNew();
        await Parallel.ForEachAsync(Enumerable.Range(0, Pairs), new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (pair, ct) =>
        {
            var prefs = Path.Combine(dir, $"pair{pair}", "skybout", "prefs.json");
            using var one = Game.Start(null, "--headless", "--script", "-", "--prefs", prefs);
            using var two = Game.Start(null, "--headless", "--script", "-", "--prefs", prefs);
            var games = new[] { one, two };
            foreach (var (g, i) in games.Select((g, i) => (g, i)))
            {
                _ = g.StandardOutput.ReadToEndAsync();
                g.StandardInput.Write($"pref game{i} 1\nframes 1\n");
                g.StandardInput.Flush();
            }
            // The second says so at its start; the owner says nothing.
            var said = games.Select(g => g.StandardError.ReadLineAsync()).ToArray();
            await Task.WhenAny(Task.WhenAny(said), Task.Delay(TimeSpan.FromSeconds(60)));
            int waiting = Array.FindIndex(said, t => t.IsCompleted && t.Result != null);
            if (waiting < 0)
            {
                failures.Add($"pair {pair}: neither game said the file was in use");
                foreach (var g in games) g.Kill();
                return;
            }
            var owner = games[1 - waiting];
            owner.StandardInput.Close();
            await owner.WaitForExitAsync();
            // Still playing, the second takes the file over within about a second of frames.
            games[waiting].StandardInput.Write($"frames {PreferenceStore.RetryEvery + 1}\n");
            games[waiting].StandardInput.Flush();
            var saved = new Dictionary<string, int>();
            for (var wait = Stopwatch.StartNew(); wait.Elapsed < TimeSpan.FromSeconds(30) && saved.Count < 2; await Task.Delay(5))
                saved = File.Exists(prefs) ? Read(prefs).Values : saved;
            games[waiting].StandardInput.Close();
            await games[waiting].WaitForExitAsync();
            if (saved.GetValueOrDefault("game0") != 1 || saved.GetValueOrDefault("game1") != 1)
                failures.Add($"pair {pair}: the file holds {string.Join(", ", saved.Select(kv => $"{kv.Key} {kv.Value}"))} ({said[waiting].Result})");
        });
        output.WriteLine($"{Pairs} pairs in {clock.Elapsed.TotalSeconds:0.0} s");
        Assert.True(failures.IsEmpty, $"{failures.Count} of {Pairs} pairs lost a save: {string.Join("; ", failures.Take(5))}");
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>A run under sudo leaves the lock file root's (0644): flock works on a descriptor opened for reading.</summary>
    [Fact]
    public async Task A_lock_file_this_user_may_not_write_still_locks_and_the_game_saves()
    {
        var saves = Path.Combine(dir, "saves");
        Directory.CreateDirectory(saves);
        File.WriteAllText(Path.Combine(saves, "prefs.json.lock"), "");
        var prefs = Path.Combine(saves, "prefs.json");
        var user = Game.OtherUser;
        if (user is int uid)
        {
            // The folder is the player's, the lock the root's.
            File.SetUnixFileMode(dir, (UnixFileMode)0b111_101_101);
            Chown(saves, uid);
            File.SetUnixFileMode(prefs + ".lock", (UnixFileMode)0b110_100_100);
        }
        else File.SetUnixFileMode(prefs + ".lock", (UnixFileMode)0b100_100_100);
        using var game = Game.Start("pref level 5\nframes 1\n", env => env["HOME"] = saves, user, null, "--headless", "--script", "-", "--prefs", prefs);
        var err = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        Assert.True(game.WaitForExit(60_000));
        Assert.True(game.ExitCode == 0, await err);
        Assert.Equal("", await err);
        Assert.Equal(5, Read(prefs).Values["level"]);
        Directory.Delete(dir, recursive: true);
    }

    static void Chown(string path, int uid)
    {
        using var p = Process.Start("chown", [$"{uid}:{uid}", path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
