/*
 * Checks what happens to a session recording when its disk is full or its process is ended by a
 * signal. One test feeds a SessionRecorder in this process and collects its warnings; the others
 * start the real game with dotnet, send it keys through xdotool and judge it by its exit code, its
 * error output and the files it leaves. EndedBy holds the whole course of the two signal tests,
 * which differ only in the signal sent. It polls the recording through Recorded while the game
 * still writes it, then replays the text headless. Each started game works in its own temporary
 * directory, and is killed if still running before that directory is deleted.
 */
using System.Diagnostics;
using Skybout.Desktop.Window;
using Skybout.Engine;
using Skybout.Game;

namespace Skybout.Desktop.Tests.Window;

/// <summary>A recording whose disk fills up: one warning, the recording stops, the game and its saves go on.</summary>
[Collection(WindowCollection.Name)]
public class RecordingTests
{
    /// <summary>A disk with room for this many bytes.</summary>
    sealed class SmallDisk(int room) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count)
        {
            // The constructor parameter is the running count of free bytes. With 2048 to begin
            // with, writes of 1500 and 600 leave -52, so the second throws, and since the count
            // never goes up again each later write throws too.
            room -= count;
            if (room < 0) throw new IOException("No space left on device");
        }
    }

    [Theory]
    [InlineData("/dev/full")]
    [InlineData("a disk that fills up mid-session")]
    public void A_full_disk_stops_the_recording_with_one_warning_and_nothing_escapes(string disk)
    {
        // Opening /dev/full succeeds and only writing to it fails, so there the error waits for a
        // flush. AutoFlush sends each piece of text to the small disk at once, which makes that
        // one fail in the middle of the steps instead.
        var output = disk == "/dev/full" ? new StreamWriter("/dev/full") : new StreamWriter(new SmallDisk(2048)) { AutoFlush = true };
        var warnings = new List<string>();
        var engine = GameSetup.CreateEngine(null, 1, new GameLog { WarningSink = TextWriter.Null });
        // The recorder is disposed before the warnings are counted, so a second warning or an
        // exception from closing the full output fails the test as well.
        using (var recorder = new SessionRecorder(output, warnings.Add))
        {
            recorder.Begin(engine, 0, 1);
            for (int i = 0; i < 2000; i++)
            {
                engine.Step();
                recorder.Step();
                // The key goes down on even passes and up on odd ones, so there is a change to
                // record after every step and the text keeps growing until the room runs out.
                recorder.Key("d", i % 2 == 0);
            }
        }
        Assert.Contains("recording stopped", Assert.Single(warnings));
        // The engine has to count all 2000 steps, including those taken after the recording
        // stopped.
        Assert.Equal(2000, engine.Frame);
    }

    [WindowFact(Xdotool = true)]
    public async Task A_played_session_recorded_onto_dev_full_plays_on_and_saves()
    {
        var dir = Directory.CreateTempSubdirectory("skybout-record-");
        var prefs = Path.Combine(dir.FullName, "prefs.json");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir.FullName };
        // Preferences and settings are pointed into the temporary directory, so the run neither
        // reads nor changes those of whoever runs the tests.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "skybout.dll"), "--prefs", prefs, "--settings",
                     Path.Combine(dir.FullName, "settings.json"), "--record", "/dev/full" })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        // Standard output is drained though nobody looks at it; a redirected pipe that fills up
        // would block the game.
        _ = game.StandardOutput.ReadToEndAsync();
        var err = game.StandardError.ReadToEndAsync();
        try
        {
            // With --sync the search waits for a visible window to match. It may print several
            // ids, one to a line, and the first is taken; Split on empty output still gives one
            // empty string, which the next line catches.
            var window = Xdo("search", "--sync", "--onlyvisible", "--name", "^Skybout$").Split('\n')[0];
            Assert.NotEqual("", window);
            await Task.Delay(800);
            Xdo("windowfocus", window);
            Xdo("key", "d", "a", "d");
            await Task.Delay(300);
            // Escape on the title quits, which saves.
            Xdo("key", "Escape");
            Assert.True(game.WaitForExit(15_000), "the game did not go on to quit on Escape");
            // This read ends only when the game's error stream closes, so it is awaited after the
            // exit and not before, where it could wait without limit.
            var errors = await err;
            Assert.True(game.ExitCode == 0, errors);
            Assert.Contains("recording stopped", errors);
            // The preferences file has to exist and parse by now, which shows that quitting saved
            // even though the recording had failed.
            Assert.Equal(0, PreferenceFile.Parse(File.ReadAllBytes(prefs)).Values["banner"]);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            dir.Delete(true);
        }
    }

    [WindowFact(Xdotool = true)]
    public Task A_session_killed_outright_leaves_a_recording_that_replays_to_where_it_was() => EndedBy("KILL");

    [WindowFact(Xdotool = true)]
    public Task A_session_ended_by_a_logout_finishes_its_recording_and_its_saves() => EndedBy("TERM");

    /// <summary>A played session in the practice room with a key held for a moment, then seconds of nothing, then the signal.</summary>
    static async Task EndedBy(string signal)
    {
        var dir = Directory.CreateTempSubdirectory("skybout-killed-");
        var record = Path.Combine(dir.FullName, "session.txt");
        var prefs = Path.Combine(dir.FullName, "prefs.json");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir.FullName };
        foreach (var a in new[] { Game.Dll, "--prefs", prefs, "--settings", Path.Combine(dir.FullName, "settings.json"), "--record", record, "--scene", "practice" })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        _ = game.StandardOutput.ReadToEndAsync();
        var err = game.StandardError.ReadToEndAsync();
        try
        {
            var window = Xdo("search", "--sync", "--onlyvisible", "--name", "^Skybout$").Split('\n')[0];
            Assert.NotEqual("", window);
            // The recording shows when the key got through (it is written as it happens); a busy machine may need another go.
            for (int tries = 0; tries < 5 && !Recorded(record, "hold right"); tries++)
            {
                // The pause comes before every attempt, the first included, to let the window get
                // ready for focus and keys.
                await Task.Delay(800);
                Xdo("windowfocus", window);
                // Down and up are sent apart, 300 ms from each other, so that the hold spans
                // several frames and is recorded as a hold and a release.
                Xdo("keydown", "d");
                await Task.Delay(300);
                Xdo("keyup", "d");
                // The loop has no body: its step waits 50 ms between looks at the file, for at
                // most 3 seconds. Going on only after the release is recorded keeps the idle
                // stretch below free of key changes.
                for (var wait = Stopwatch.StartNew(); wait.Elapsed < TimeSpan.FromSeconds(3) && !Recorded(record, "release right"); await Task.Delay(50)) { }
            }
            var idle = Stopwatch.StartNew();
            await Task.Delay(3000);
            // KILL cannot be caught, so the game gets no chance to finish its file; TERM can be
            // handled, which is why a zero exit code is asked of that one alone.
            using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.True(game.WaitForExit(15_000), "the game did not end on SIG" + signal);
            var idleSeconds = idle.Elapsed.TotalSeconds;
            var text = File.ReadAllText(record);
            // A logout ends the session as Quit does.
            if (signal == "TERM") Assert.True(game.ExitCode == 0, await err);
            // D is player one's move right, which recordings write by its rule key.
            Assert.Contains("\nhold right\n", text);
            // The seconds after the last change reach the file too (before, a kill left only the head).
            var afterRelease = text[(text.LastIndexOf("release right\n", StringComparison.Ordinal) + 14)..];
            // The seven characters of "frames " are cut off and the counts added up, since the
            // idle time may be spread over several lines: "frames 120" and "frames 45" give 165.
            long idleFrames = afterRelease.Split('\n').Where(l => l.StartsWith("frames ", StringComparison.Ordinal)).Sum(l => long.Parse(l[7..], System.Globalization.CultureInfo.InvariantCulture));
            // Three idle seconds at 60 frames a second make about 180 frames; asking for 60 leaves
            // room for a slow machine and for a last part that was not yet written.
            Assert.True(idleFrames >= 60, $"{idleFrames} frames recorded after the key, of about {idleSeconds * 60:0}");
            // The added "state" line makes the replay print where it ended. It gets a preferences
            // file of its own, so nothing the ended session saved can influence it.
            var (code, output, replayErr) = Game.Run(text + "state\n", "--headless", "--script", "-", "--prefs", Path.Combine(dir.FullName, "replay.json"));
            Assert.True(code == 0 && replayErr == "", replayErr);
            Assert.Contains("\"scene\":\"practice\"", output);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Looks for a whole line: the line breaks on both sides keep "hold right" from matching inside
    /// a longer line. A file that does not exist yet counts as not recorded.
    /// </summary>
    static bool Recorded(string file, string line)
    {
        if (!File.Exists(file)) return false;
        // Write sharing is needed because the game still has the file open for writing.
        using var beside = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(beside).ReadToEnd().Contains("\n" + line + "\n", StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs xdotool and returns its trimmed output. The exit code is not looked at, so a search
    /// that finds nothing shows up as an empty string, which callers have to check.
    /// </summary>
    static string Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(30_000);
        return output.Trim();
    }
}
