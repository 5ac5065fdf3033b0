/*
 * Runs PreferenceStore against real files in a temporary folder: SetInt changes values in memory,
 * Flush writes them, and a second store opened on the same path plays the restarted game, knowing
 * only what reached the disk. The tests go from plain saves to damaged, oversized and foreign
 * content, then to paths that cannot be written, leftover temporary files and a lock held by
 * another game. Through all of these, values stay readable in memory and content the store cannot
 * use is kept rather than overwritten.
 */
using System.Text;
using Skybout.Tests;

namespace Skybout.Engine.Tests.Core;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so folder and log are never shared between tests.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("skybout-prefs-").FullName;
    readonly GameLog log = new() { WarningSink = TextWriter.Null };

    string PrefsPath => Path.Combine(dir, "prefs.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    PreferenceStore Open() => new(PrefsPath, log);

    List<string> Warnings() => log.Drain().Where(l => l.StartsWith("warning: ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Values_survive_a_restart_and_a_key_never_written_reads_0()
    {
        var store = Open();
        Assert.Equal(0, store.GetInt("level"));
        // Opening and reading alone must not create the file.
        Assert.False(File.Exists(PrefsPath));
        store.SetInt("level", 12);
        store.SetInt("enemy_index", -3);
        store.SetInt("max", int.MaxValue);
        store.Flush();
        var again = Open();
        Assert.Equal((12, -3, int.MaxValue, 0), (again.GetInt("level"), again.GetInt("enemy_index"), again.GetInt("max"), again.GetInt("story")));
        Assert.Empty(Warnings());
        // A save goes through a temporary file that is renamed into place, so none may be left
        // after it.
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    /// <summary>
    /// Writes on frame 3 only, so the frames before and after it show that the engine leaves the
    /// file alone when nothing was set.
    /// </summary>
    sealed class Writer : Component
    {
        public override void OnFrame()
        {
            if (Time.Frame == 3) Prefs.SetInt("frame", 3);
        }
    }

    [Fact]
    public void The_engine_writes_the_file_at_the_end_of_a_frame_that_wrote_and_only_then()
    {
        var engine = Fixture.Engine(PrefsPath, ("one", s => s.Add("w", new Writer())));
        engine.Start(0);
        engine.Steps(2);
        Assert.False(File.Exists(PrefsPath));
        engine.Step();
        Assert.Equal(3, PreferenceFile.Parse(File.ReadAllText(PrefsPath)).Values["frame"]);
        var written = File.GetLastWriteTimeUtc(PrefsPath);
        // Set back a day, the time would jump to now on any rewrite, even one too quick after the
        // first for the clock to tell apart.
        File.SetLastWriteTimeUtc(PrefsPath, written.AddDays(-1));
        engine.Steps(3);
        Assert.Equal(written.AddDays(-1), File.GetLastWriteTimeUtc(PrefsPath));
    }

    /// <summary>
    /// A label and the file's text. Valid JSON counts as damaged too when its root is not an
    /// object, as with the array, the text and null.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "empty", "" },
        { "truncated", "{\n  \"level\": 3,\n  \"sto" },
        { "not JSON", "level=3\n" },
        { "a JSON array", "[1, 2, 3]" },
        { "a JSON text", "\"level\"" },
        { "null", "null" },
        { "binary", "\u0001\u0002\u00ff{" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_with_one_warning_and_the_game_starts_with_defaults(string kind, string text)
    {
        File.WriteAllText(PrefsPath, text);
        var store = Open();
        Assert.Equal(0, store.GetInt("level"));
        var warnings = Warnings();
        Assert.Single(warnings);
        Assert.Contains("damaged", warnings[0]);
        Assert.Equal(text, File.ReadAllText(PrefsPath + ".damaged"));
        Assert.False(File.Exists(PrefsPath), kind);
        store.SetInt("level", 2);
        // With the damaged file moved away the path is free, so the next save starts a new file.
        store.Flush();
        Assert.Equal(2, Open().GetInt("level"));
        // A second damaged file does not replace the first one set aside.
        File.WriteAllText(PrefsPath, "{");
        Open();
        Assert.Equal(text, File.ReadAllText(PrefsPath + ".damaged"));
        Assert.Equal("{", File.ReadAllText(PrefsPath + ".damaged-1"));
    }

    [Fact]
    public void A_50_MB_file_is_set_aside_without_being_read()
    {
        // SetLength gives the file its size without 50 MB being written. The same length
        // afterwards shows it was moved whole.
        using (var fs = File.Create(PrefsPath)) fs.SetLength(50L * 1024 * 1024);
        var store = Open();
        Assert.Single(Warnings());
        Assert.Equal(50L * 1024 * 1024, new FileInfo(PrefsPath + ".damaged").Length);
        Assert.Empty(store.All);
    }

    [Fact]
    public void Values_that_are_not_32_bit_integers_are_skipped_with_a_warning_and_kept_in_the_file()
    {
        // Four keys are skipped: "story" is a text, 3000000000 is above 2147483647, 1.5 has a
        // fraction and "nested" is an object. -2147483648 is the lowest int and just fits, and the
        // comma after the last member is accepted.
        File.WriteAllText(PrefsPath, """
            {
              "level": 5,
              "story": "1",
              "big": 3000000000,
              "frac": 1.5,
              "low": -2147483648,
              "nested": { "a": 1 },
              "someone_elses_key": 42,
            }
            """);
        var store = Open();
        Assert.Equal(
            new Dictionary<string, int> { ["level"] = 5, ["low"] = int.MinValue, ["someone_elses_key"] = 42 },
            store.All);
        var warnings = Warnings();
        Assert.Equal(4, warnings.Count);
        Assert.All(["story", "big", "frac", "nested"], k => Assert.Contains(warnings, w => w.Contains($"\"{k}\"", StringComparison.Ordinal)));
        store.SetInt("level", 6);
        // Setting a skipped key replaces its raw text, so "big" moves over to the values while the
        // other three are written back as they were.
        store.SetInt("big", 1);
        store.Flush();
        var text = File.ReadAllText(PrefsPath);
        var reread = PreferenceFile.Parse(text);
        Assert.Null(reread.Error);
        Assert.Equal((6, 1, 42), (reread.Values["level"], reread.Values["big"], reread.Values["someone_elses_key"]));
        Assert.Equal(["frac", "nested", "story"], reread.SkippedRaw.Keys.Order());
        Assert.Equal("\"1\"", reread.SkippedRaw["story"]);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_warns_once_keeps_values_in_memory_and_tries_again_once_a_second()
    {
        var folder = Path.Combine(dir, "saves");
        var path = Path.Combine(folder, "prefs.json");
        var store = new PreferenceStore(path, log);
        store.SetInt("level", 1);
        // The first save also creates the missing folder, which the move below relies on.
        store.Flush();
        // The folder taken away and a file put in its place: every write fails, the saved file is kept aside.
        Directory.Move(folder, folder + "-away");
        File.WriteAllText(folder, "in the way");
        store.SetInt("level", 2);
        // Attempts on flushes 1, 61, 121 and 181: the last flush here is one.
        for (int i = 0; i < 3 * PreferenceStore.RetryEvery + 1; i++) store.Flush();
        Assert.Single(Warnings());
        Assert.True(store.IsFailing);
        Assert.Equal(2, store.GetInt("level"));
        Assert.Equal(1, PreferenceFile.Parse(File.ReadAllText(Path.Combine(folder + "-away", "prefs.json"))).Values["level"]);
        File.Delete(folder);
        Directory.Move(folder + "-away", folder);
        // About a second of frames goes by before the next attempt, not one frame.
        for (int i = 0; i < PreferenceStore.RetryEvery - 1; i++) store.Flush();
        // The last failed attempt was flush 181, so the next is due at 241. The 59 flushes above
        // end at 240, and the file still holds the old 1.
        Assert.Equal(1, PreferenceFile.Parse(File.ReadAllText(path)).Values["level"]);
        store.Flush();
        Assert.False(store.IsFailing);
        Assert.Equal(2, PreferenceFile.Parse(File.ReadAllText(path)).Values["level"]);
    }

    [Fact]
    public void A_folder_that_cannot_be_created_keeps_values_in_memory_and_quit_tries_again()
    {
        var blocker = Path.Combine(dir, "blocker");
        File.WriteAllText(blocker, "not a folder");
        var path = Path.Combine(blocker, "skybout", "prefs.json");
        var store = new PreferenceStore(path, log);
        store.SetInt("story", 1);
        store.Flush();
        store.Flush();
        Assert.Single(Warnings());
        File.Delete(blocker);
        // An ordinary flush here would still be waiting for its next attempt; force skips the
        // wait. The save has to create both missing folders on the way.
        store.Flush(force: true);
        Assert.Equal(1, new PreferenceStore(path, log).GetInt("story"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_kill_before_the_rename_is_picked_up()
    {
        // A kill between writing and renaming leaves a whole temporary file and no prefs.json.
        // Opening must put it in place at once, without a flush.
        File.WriteAllBytes(PrefsPath + ".tmp", PreferenceFile.Serialize(new Dictionary<string, int> { ["level"] = 9 }));
        Assert.Equal(9, Open().GetInt("level"));
        Assert.True(File.Exists(PrefsPath));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_left_alone()
    {
        Directory.CreateDirectory(PrefsPath);
        var store = Open();
        store.SetInt("level", 3);
        store.Flush();
        // Opening and flushing both meet the folder, yet only one warning is given.
        Assert.Single(Warnings());
        Assert.True(Directory.Exists(PrefsPath));
        Assert.Equal(3, store.GetInt("level"));
    }

    [Fact]
    public void The_file_is_plain_json_in_key_order()
    {
        var bytes = PreferenceFile.Serialize(new Dictionary<string, int> { ["b"] = 2, ["a"] = 1 });
        Assert.Equal("{\n  \"b\": 2,\n  \"a\": 1\n}\n", Encoding.UTF8.GetString(bytes).Replace("\r", "", StringComparison.Ordinal));
        // The key order is the store's work: Serialize kept b before a as it was given, while the
        // store, set in that same order, writes a first.
        var store = Open();
        store.SetInt("b", 2);
        store.SetInt("a", 1);
        store.Flush();
        Assert.Equal("{\n  \"a\": 1,\n  \"b\": 2\n}\n", File.ReadAllText(PrefsPath));
    }

    /// <summary>Parses only under JSON's own rules: no comments, no trailing commas.</summary>
    static System.Text.Json.JsonDocument Strict(string path) => System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));

    /// <summary>
    /// Each case names a foreign key and the raw text expected for it after the save, without
    /// spaces, comments or trailing commas: [1, 2,] comes back as [1,2]. A null stands for a key
    /// whose value is the integer 1, which is read as an ordinary value and so comes back as 1.
    /// </summary>
    [Theory]
    [InlineData("""{"level": 4, "notes": [1, 2,]}""", "notes", "[1,2]")]
    [InlineData("""{"level": 4, "a": 1,}""", "a", null)]
    [InlineData("""{"notes": [1, /* c */ 2], "level": 4}""", "notes", "[1,2]")]
    [InlineData("// mine\n{\"level\": 4, \"o\": {\"k\": \"v\", // why\n \"n\": null,},}", "o", "{\"k\":\"v\",\"n\":null}")]
    public void A_file_with_comments_or_trailing_commas_is_read_and_written_back_as_plain_json(string text, string foreign, string? kept)
    {
        File.WriteAllText(PrefsPath, text);
        var store = Open();
        Assert.Equal(4, store.GetInt("level"));
        store.SetInt("story", 1);
        store.Flush();
        Assert.False(store.IsFailing);
        using var doc = Strict(PrefsPath);
        Assert.Equal((4, 1), (doc.RootElement.GetProperty("level").GetInt32(), doc.RootElement.GetProperty("story").GetInt32()));
        Assert.Equal(kept ?? "1", doc.RootElement.GetProperty(foreign).GetRawText());
        Assert.Empty(Directory.GetFiles(dir, "*.damaged*"));
    }

    [Theory]
    // A key given twice: the last one counts, before and after the file is written again.
    [InlineData("""{"level":"x","level":5}""", 5, null)]
    [InlineData("""{"level":5,"level":"x"}""", 0, "\"x\"")]
    [InlineData("""{"level":5,"level":7}""", 7, null)]
    public void A_key_given_twice_reads_as_its_last_value_and_stays_so_after_a_save(string text, int level, string? foreign)
    {
        File.WriteAllText(PrefsPath, text);
        var store = Open();
        // When the last value is no integer, the earlier one must not show through: 5 followed by
        // "x" reads as 0, and the raw "x" is what the save keeps.
        Assert.Equal(level, store.GetInt("level"));
        store.SetInt("story", 1);
        store.Flush();
        var again = PreferenceFile.Parse(File.ReadAllText(PrefsPath));
        Assert.Equal(level, again.Values.GetValueOrDefault("level"));
        Assert.Equal(foreign, again.SkippedRaw.GetValueOrDefault("level"));
        Assert.Equal(level, Open().GetInt("level"));
    }

    public static TheoryData<string> NotRegularFiles => new() { "fifo", "device", "link to /dev/zero" };

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public async Task A_path_that_is_not_a_regular_file_is_left_alone_with_one_warning_and_values_stay_in_memory(string kind)
    {
        Special.Make(kind, PrefsPath);
        var before = SaveFiles.KindOf(PrefsPath);
        // Opening a FIFO to read blocks until someone opens it to write, so the store is opened on
        // another thread with ten seconds to finish; a hang then fails the test instead of
        // stalling the run.
        var opening = Task.Run(Open);
        if (await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(10))) != opening)
        {
            // Let the reader stuck on the FIFO go before failing.
            using (new FileStream(PrefsPath, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail($"opening a {kind} hung");
        }
        var store = await opening;
        store.SetInt("level", 3);
        store.Flush();
        store.Flush(force: true);
        Assert.Equal(3, store.GetInt("level"));
        Assert.True(store.IsFailing);
        var warning = Assert.Single(Warnings());
        Assert.Contains("not a regular file", warning);
        Assert.Equal(before, SaveFiles.KindOf(PrefsPath));
        // No lock, temporary or set-aside file may appear beside it either.
        Assert.Equal([PrefsPath], Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void A_path_naming_a_folder_that_does_not_exist_yet_keeps_values_in_memory_and_leaves_nothing_behind()
    {
        // The slash at the end makes this the name of a folder, although nothing exists there.
        var folder = Path.Combine(dir, "saves") + "/";
        var store = new PreferenceStore(folder, log);
        store.SetInt("level", 3);
        store.Flush(force: true);
        Assert.Equal(3, store.GetInt("level"));
        Assert.Contains("is a folder", Assert.Single(Warnings()));
        Assert.Empty(Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void A_big_file_written_compactly_is_still_readable_after_the_game_writes_it_back()
    {
        // About 3.5 MB without a space; indented as the game writes small files, it would pass the read limit.
        var text = new StringBuilder("{");
        // Each entry is 12 characters with its comma, as in ,"k000001":1, so 290,000 of them and
        // the braces make 3,480,001 bytes.
        for (int i = 0; i < 290_000; i++) text.Append(i == 0 ? "" : ",").Append("\"k").Append(i.ToString("D6", System.Globalization.CultureInfo.InvariantCulture)).Append("\":1");
        File.WriteAllText(PrefsPath, text.Append('}').ToString());
        Assert.InRange(new FileInfo(PrefsPath).Length, 3_000_000, PreferenceFile.MaxFileBytes);
        var store = Open();
        store.SetInt("level", 2);
        store.Flush();
        Assert.InRange(new FileInfo(PrefsPath).Length, 1, PreferenceFile.MaxFileBytes);
        var again = Open();
        // The count is the 290,000 keys and "level"; k289999 is the last one, so nothing was cut
        // off.
        Assert.Equal((2, 1, 290_001), (again.GetInt("level"), again.GetInt("k289999"), again.All.Count));
        Assert.Empty(Directory.GetFiles(dir, "*.damaged*"));
    }

    [Fact]
    public void Names_and_texts_that_are_not_valid_utf8_are_kept_byte_for_byte()
    {
        // Latin-1 turns each character up to \xFF into the one byte of that value, so these
        // strings spell out the file's exact bytes, which UTF-8 would change.
        byte[] Bytes(string s) => Encoding.Latin1.GetBytes(s);
        // "caf\xC3" ends in half a character; "\xFF" is never UTF-8.
        File.WriteAllBytes(PrefsPath, Bytes("{\"level\": 2, \"caf\xC3\": 7, \"note\": \"\xFF\", \"k\": \"\\u00e9\"}"));
        var store = Open();
        Assert.Equal(2, store.GetInt("level"));
        store.SetInt("story", 1);
        store.Flush();
        var written = File.ReadAllBytes(PrefsPath);
        foreach (var part in new[] { "\"caf\xC3\"", "\"\xFF\"", "\"\\u00e9\"" })
            Assert.True(written.AsSpan().IndexOf(Bytes(part)) >= 0, $"{part} is not in the file as it was: {Encoding.Latin1.GetString(written)}");
        Assert.Equal((2, 1), (Open().GetInt("level"), Open().GetInt("story")));
    }

    [Fact]
    public void A_link_left_where_a_temporary_file_goes_is_never_written_through()
    {
        var victim = Path.Combine(dir, "notes.txt");
        File.WriteAllText(victim, "mine");
        File.CreateSymbolicLink(PrefsPath + ".tmp", victim);
        // Covers the numbered names with this process's id from 0 to 63. A save that opened one of
        // these links would put its JSON into notes.txt; the save must still succeed by another
        // way.
        for (int n = 0; n < 64; n++) File.CreateSymbolicLink($"{PrefsPath}.tmp-{Environment.ProcessId}-{n}", victim);
        var store = Open();
        store.SetInt("level", 5);
        store.Flush();
        Assert.False(store.IsFailing);
        Assert.Equal("mine", File.ReadAllText(victim));
        Assert.Equal(5, Open().GetInt("level"));
    }

    [Fact]
    public void Temporary_files_of_killed_games_are_taken_up_when_the_file_is_missing_and_removed_otherwise()
    {
        // Sets the time by hand, so which file is newest does not depend on how fast the test
        // runs.
        void Leave(string name, int level, DateTime when)
        {
            File.WriteAllBytes(name, PreferenceFile.Serialize(new Dictionary<string, int> { ["level"] = level }));
            File.SetLastWriteTimeUtc(name, when);
        }
        var day = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        Leave(PrefsPath + ".tmp-4100-1", 7, day.AddHours(1));
        Leave(PrefsPath + ".tmp-4200-3", 8, day.AddHours(2));
        // Cut short, and the newest of all once its time is set below. It must be passed over for
        // the newest file that can be read, the one with level 8.
        File.WriteAllText(PrefsPath + ".tmp-4300-1", "{\"level\": 9, \"cut sho");
        File.WriteAllText(PrefsPath + ".tmp-notes", "not ours");
        File.SetLastWriteTimeUtc(PrefsPath + ".tmp-4300-1", day.AddHours(3));
        Assert.Equal(8, Open().GetInt("level"));
        // The file with level 8 has become prefs.json and the other two numbered ones are deleted.
        // "tmp-notes" lacks the two numbers, so it is not taken for a leftover and stays.
        Assert.Equal(["prefs.json", "prefs.json.lock", "prefs.json.tmp-notes"], Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void While_another_game_owns_the_file_this_one_reads_it_saves_nothing_and_sets_nothing_aside()
    {
        File.WriteAllText(PrefsPath, "{\"level\": 6}");
        // What the owning game holds for its whole run.
        using (new FileStream(PrefsPath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            var second = Open();
            Assert.Equal(6, second.GetInt("level"));
            second.SetInt("level", 7);
            second.Flush();
            // Even a forced flush must not write while the lock is held.
            second.Flush(force: true);
            Assert.Contains("in use by another Skybout", Assert.Single(Warnings()));
            Assert.Equal("{\"level\": 6}", File.ReadAllText(PrefsPath));
            File.WriteAllText(PrefsPath, "{ damaged");
            // A damaged file is not moved aside either, since it belongs to the game holding the
            // lock.
            Open();
            Assert.Equal("{ damaged", File.ReadAllText(PrefsPath));
            Assert.Empty(Directory.GetFiles(dir, "*.damaged*"));
        }
    }

    /// <summary>
    /// The second game opens with level 6 and story 1, then sets level 7 and versus_wins1 2. In the
    /// first case the owner's story 0 and banner 1 win, because the second game never set those,
    /// while its own level 7 goes over the owner's 6. In the second case nothing of the owner's can
    /// be read, so only the second game's own writes are saved and the story it read at the start
    /// is dropped.
    /// </summary>
    [Theory]
    [InlineData("{\"level\": 6, \"story\": 0, \"banner\": 1}", "banner=1,level=7,story=0,versus_wins1=2")]
    [InlineData("{ damaged", "level=7,versus_wins1=2")]
    public void A_game_that_outlives_the_owner_takes_the_file_over_with_its_own_writes_on_top(string ownerLeft, string expected)
    {
        File.WriteAllText(PrefsPath, "{\"level\": 6, \"story\": 1}");
        var owner = new FileStream(PrefsPath + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        var second = Open();
        Assert.Equal("another Skybout is using the save file", second.NotSaving);
        second.SetInt("versus_wins1", 2);
        second.SetInt("level", 7);
        second.Flush();
        // The owner saves its own progress and ends.
        File.WriteAllText(PrefsPath, ownerLeft);
        owner.Dispose();
        // It looks about once a second, not on every frame.
        for (int i = 0; i < PreferenceStore.RetryEvery - 2; i++) second.Flush();
        Assert.NotNull(second.NotSaving);
        // With RetryEvery at 60, the flush before the owner ended and the 58 above make 59. This
        // is the 60th: it finds the lock free, reads the owner's file, merges and saves, all in
        // one call.
        second.Flush();
        Assert.Null(second.NotSaving);
        Assert.False(second.IsFailing);
        var saved = PreferenceFile.Parse(File.ReadAllText(PrefsPath)).Values;
        Assert.Equal(expected, string.Join(",", saved.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => $"{k.Key}={k.Value}")));
        // Memory must follow the merged file: the story read at the start was 1, and is now 0.
        Assert.Equal(saved.GetValueOrDefault("story"), second.GetInt("story"));
        if (ownerLeft.Contains("damaged")) Assert.Equal(ownerLeft, File.ReadAllText(PrefsPath + ".damaged"));
        Assert.Contains(log.Drain(), l => l.Contains("is free again", StringComparison.Ordinal));
    }
}
