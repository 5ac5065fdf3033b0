using System.Text;

namespace Skybout.Engine.Tests.Core;

public sealed class PreferenceStoreTests : IDisposable
{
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
        Assert.False(File.Exists(PrefsPath));
        store.SetInt("level", 12);
        store.SetInt("enemy_index", -3);
        store.SetInt("max", int.MaxValue);
        store.Flush();
        var again = Open();
        Assert.Equal((12, -3, int.MaxValue, 0), (again.GetInt("level"), again.GetInt("enemy_index"), again.GetInt("max"), again.GetInt("story")));
        Assert.Empty(Warnings());
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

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
        Assert.Equal(3, PreferenceStore.Parse(File.ReadAllText(PrefsPath)).Values["frame"]);
        var written = File.GetLastWriteTimeUtc(PrefsPath);
        File.SetLastWriteTimeUtc(PrefsPath, written.AddDays(-1));
        engine.Steps(3);
        Assert.Equal(written.AddDays(-1), File.GetLastWriteTimeUtc(PrefsPath));
    }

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
        using (var fs = File.Create(PrefsPath)) fs.SetLength(50L * 1024 * 1024);
        var store = Open();
        Assert.Single(Warnings());
        Assert.Equal(50L * 1024 * 1024, new FileInfo(PrefsPath + ".damaged").Length);
        Assert.Empty(store.All);
    }

    [Fact]
    public void Values_that_are_not_32_bit_integers_are_skipped_with_a_warning_and_kept_in_the_file()
    {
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
        store.SetInt("big", 1);
        store.Flush();
        var text = File.ReadAllText(PrefsPath);
        var reread = PreferenceStore.Parse(text);
        Assert.Null(reread.Error);
        Assert.Equal((6, 1, 42), (reread.Values["level"], reread.Values["big"], reread.Values["someone_elses_key"]));
        Assert.Equal(["frac", "nested", "story"], reread.SkippedRaw.Keys.Order());
        Assert.Equal("\"1\"", reread.SkippedRaw["story"]);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_warns_once_keeps_values_in_memory_and_writes_when_it_can()
    {
        var store = Open();
        store.SetInt("level", 1);
        store.Flush();
        // The temporary file's name taken by a folder: every write fails, the saved file stays as it was.
        Directory.CreateDirectory(PrefsPath + ".tmp");
        store.SetInt("level", 2);
        for (int i = 0; i < 200; i++) store.Flush();
        Assert.Single(Warnings());
        Assert.True(store.IsFailing);
        Assert.Equal(2, store.GetInt("level"));
        Assert.Equal(1, PreferenceStore.Parse(File.ReadAllText(PrefsPath)).Values["level"]);
        Directory.Delete(PrefsPath + ".tmp");
        for (int i = 0; i < PreferenceStore.RetryEvery; i++) store.Flush();
        Assert.False(store.IsFailing);
        Assert.Equal(2, Open().GetInt("level"));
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
        store.Flush(force: true);
        Assert.Equal(1, new PreferenceStore(path, log).GetInt("story"));
    }

    [Fact]
    public void A_temporary_file_left_by_a_kill_before_the_rename_is_picked_up()
    {
        File.WriteAllBytes(PrefsPath + ".tmp", PreferenceStore.Serialize(new Dictionary<string, int> { ["level"] = 9 }));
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
        Assert.Single(Warnings());
        Assert.True(Directory.Exists(PrefsPath));
        Assert.Equal(3, store.GetInt("level"));
    }

    [Fact]
    public void The_file_is_plain_json_in_key_order()
    {
        var bytes = PreferenceStore.Serialize(new Dictionary<string, int> { ["b"] = 2, ["a"] = 1 });
        Assert.Equal("{\n  \"b\": 2,\n  \"a\": 1\n}\n", Encoding.UTF8.GetString(bytes).Replace("\r", "", StringComparison.Ordinal));
        var store = Open();
        store.SetInt("b", 2);
        store.SetInt("a", 1);
        store.Flush();
        Assert.Equal("{\n  \"a\": 1,\n  \"b\": 2\n}\n", File.ReadAllText(PrefsPath));
    }
}
