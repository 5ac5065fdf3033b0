/*
 * Checks how an engine finds, loads and replaces scenes, how it quits, and how a scene finds and
 * orders its objects. Tests that run a scene build a small engine through Fixture, start scene 0
 * and step frames by hand, so the state after a given number of steps can be checked exactly. A
 * load takes effect while a frame is stepped, so a step comes between asking for it and looking at
 * the scene. Poller samples a background load from inside the frames, and Recorder's shared
 * journal shows the order of events.
 */
namespace Skybout.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Scene numbers follow the order of the names, and each scene holds a single marker object.
    /// </summary>
    static GameEngine Catalogue(params string[] names) =>
        Fixture.Engine(names.Select(n => (n, (Action<Scene>)(s => s.Add("marker-" + n)))).ToArray());

    [Theory]
    [InlineData("battle_arena8", 1)]
    [InlineData("Battle_arena8", 1)]
    [InlineData("BATTLE_ARENA8", 1)]
    [InlineData("Menu", 2)]
    [InlineData("menu", 3)]
    [InlineData("MENU", 2)]
    [InlineData("2", 2)]
    [InlineData("0", 0)]
    [InlineData("4", -1)]
    [InlineData("-1", -1)]
    [InlineData("nowhere", -1)]
    [InlineData("", -1)]
    public void Scenes_are_found_by_number_and_by_name_exactly_then_ignoring_case(string asked, int expected)
    {
        // "Menu" and "menu" differ only in case, so an exact match must win: "menu" gives 3.
        // "MENU" matches neither exactly and takes the first that fits, 2. Digits are read as a
        // number, and "4" is one past the last scene, so it gives -1.
        var engine = Catalogue("title", "battle_arena8", "Menu", "menu");
        Assert.Equal(expected, engine.SceneList.Resolve(asked));
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_replaces_the_scene_at_its_end()
    {
        var j = new List<string>();
        var engine = Fixture.Engine(
            ("one", s =>
            {
                // The load is asked for in the middle of frame 2, before "after" has had its turn.
                s.Add("asker", new Recorder(j) { Frame = r => { if (r.Time.Frame == 2) r.Scenes.Load(1); } });
                s.Add("after", new Recorder(j));
            }),
            ("two", s => s.Add("next", new Recorder(j))));
        engine.Start(0);
        engine.Steps(2);
        Assert.Equal(("two", 1), (engine.Scene.Name, engine.Scene.Number));
        // "after" still ran in frame 2, so the old scene finished its frame. The new scene was
        // created in that same step, with its own clock at 0.
        Assert.Equal(["after:frame@2", "next:create@0"], j.TakeLast(2));
        engine.Step();
        Assert.Equal(["next:first@1", "next:frame@1"], j.TakeLast(2));
        Assert.False(engine.Scene.Engine.Loader.HasPendingChange);
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_and_changes_nothing()
    {
        var engine = Catalogue("title", "menu");
        engine.Start(0);
        // Empties the log, so the comparison at the end sees only the lines written by the failed
        // loads.
        engine.Log.Drain();
        engine.Loader.Load("nowhere");
        // Numbers run 0..Count-1: one past the last is as unknown as any other.
        foreach (int n in new[] { 2, 5, -1 }) engine.Loader.Load(n);
        Assert.Null(engine.Loader.LoadInBackground("nowhere"));
        engine.Step();
        Assert.Equal("title", engine.Scene.Name);
        Assert.Equal(["LoadScene: no scene named \"nowhere\"", "LoadScene: no scene number 2", "LoadScene: no scene number 5",
            "LoadScene: no scene number -1", "LoadSceneAsync: no scene named \"nowhere\""], engine.Log.Drain());
    }

    sealed class Poller : Component
    {
        public ILoadProgress? Load;
        public readonly List<float> Seen = new();
        public int Frames;

        public override void OnFrame()
        {
            Frames++;
            // Adds one sample per frame once a load is set, so the length of Seen also tells how
            // many frames the load took.
            if (Load != null) Seen.Add(Load.Progress);
        }
    }

    [Fact]
    public void A_paced_background_load_reports_0_then_045_then_09_then_replaces_the_scene()
    {
        int builderThread = -1;
        var poller = new Poller();
        var engine = Fixture.Engine(("menu", s => s.Add("p", poller)),
            ("arena", s => { builderThread = Environment.CurrentManagedThreadId; s.Add("floor"); }));
        engine.Start(0);
        engine.Step();
        // "Arena" finds "arena" by the match that ignores case.
        poller.Load = engine.Loader.LoadInBackground("Arena");
        Assert.Equal(0f, poller.Load!.Progress);
        engine.Step();
        Assert.Equal("menu", engine.Scene.Name);
        engine.Step();
        Assert.Equal("arena", engine.Scene.Name);
        // Two steps gave two samples. The scene was replaced after the second was taken, so 1 is
        // seen only by asking the load afterwards.
        Assert.Equal([0.45f, 0.9f], poller.Seen);
        Assert.True(poller.Load.IsDone);
        Assert.Equal(1f, poller.Load.Progress);
        Assert.NotEqual(Environment.CurrentManagedThreadId, builderThread);
    }

    [Fact]
    public void An_unpaced_background_load_builds_off_the_frame_thread_while_frames_keep_running()
    {
        // "started" tells the test that the builder is running, and "gate" holds the builder until
        // the test lets go. The 20-second limits keep a failure from hanging the run.
        using var gate = new ManualResetEventSlim();
        using var started = new ManualResetEventSlim();
        var poller = new Poller();
        var engine = Fixture.Engine(("menu", s => s.Add("p", poller)),
            ("arena", s =>
            {
                s.BuildProgress = 0.5f;
                started.Set();
                gate.Wait(TimeSpan.FromSeconds(20));
                s.Add("floor");
            }));
        engine.Loader.PacedLoads = false;
        engine.Start(0);
        poller.Load = engine.Loader.LoadInBackground("arena");
        Assert.True(started.Wait(TimeSpan.FromSeconds(20)));
        engine.Steps(20);
        Assert.Equal("menu", engine.Scene.Name);
        Assert.True(poller.Frames >= 20);
        // The builder stands at 0.5 and the load reports 0.45, so building fills the first 0.9 of
        // the progress: 0.5 * 0.9.
        Assert.Equal(0.45f, poller.Seen[^1]);
        Assert.False(poller.Load!.IsDone);
        gate.Set();
        // Once the builder has finished, a single step is enough: its frame sees 0.9, then the
        // scene is replaced.
        engine.Loader.WaitForBackground();
        engine.Step();
        Assert.Equal("arena", engine.Scene.Name);
        Assert.Equal(0.9f, poller.Seen[^1]);
        Assert.True(poller.Load.IsDone);
    }

    [Fact]
    public void A_later_load_wins_over_a_background_load_in_flight()
    {
        var engine = Catalogue("title", "arena", "other");
        engine.Start(0);
        engine.Loader.LoadInBackground("arena");
        engine.Loader.Load("other");
        // A paced load needs two frames, so five would be enough for "arena" to show up if it had
        // not been dropped.
        engine.Steps(5);
        Assert.Equal("other", engine.Scene.Name);
    }

    [Fact]
    public void Quit_stops_the_frames_and_saves()
    {
        var prefs = Path.Combine(Directory.CreateTempSubdirectory().FullName, "prefs.json");
        var poller = new Poller();
        var engine = Fixture.Engine(prefs, ("title", s => s.Add("p", poller)));
        engine.Start(0);
        engine.Step();
        engine.Prefs.SetInt("banner", 0);
        engine.Quit();
        engine.Steps(5);
        Assert.True(engine.QuitRequested);
        // Still the one frame from before Quit: the five later steps ran no OnFrame.
        Assert.Equal(1, poller.Frames);
        Assert.Contains("banner", File.ReadAllText(prefs));
    }

    [Fact]
    public void Find_by_tag_ignores_inactive_objects_and_find_by_name_prefers_active_ones()
    {
        var engine = Fixture.Engine(("one", s =>
        {
            s.Add("a").Tag = "Player";
            s.Add("b").Tag = "Player";
            s.Add("c").Tag = "enemy";
            // The inactive twin comes first in scene order, so a search that took the first match
            // would return it.
            s.Add("twin").SetActive(false);
            s.Add("twin");
            s.Add("alone").SetActive(false);
        }));
        engine.Start(0);
        var scene = engine.Scene;
        scene.FindByName("a")!.SetActive(false);
        Assert.Equal("b", scene.FindWithTag("Player")?.Name);
        scene.FindByName("b")!.SetActive(false);
        Assert.Null(scene.FindWithTag("Player"));
        // Tags are compared with case: "c" is active and tagged "enemy", yet "Enemy" finds
        // nothing.
        Assert.Null(scene.FindWithTag("Enemy"));
        Assert.True(scene.FindByName("twin")!.ActiveSelf);
        Assert.NotNull(scene.FindByName("alone"));
    }

    [Fact]
    public void Children_follow_their_parent_in_scene_order_and_inherit_its_activity()
    {
        var engine = Fixture.Engine(("one", s =>
        {
            var a = s.Add("a");
            s.Add("b");
            a.AddChild(new GameObject("a1"));
        }));
        engine.Start(0);
        var scene = engine.Scene;
        var b = scene.FindByName("b")!;
        scene.FindByName("a")!.AddChild(b);
        b.AddChild(new GameObject("b1"));
        // Depth first: a child stands right after its parent and before the parent's next sibling.
        // "b" was a root object and moved behind "a1" when "a" took it in.
        Assert.Equal(["a", "a1", "b", "b1"], scene.Objects.Select(o => o.Name));
        scene.FindByName("a")!.SetActive(false);
        Assert.False(scene.FindByName("b1")!.ActiveInScene);
        Assert.True(scene.FindByName("b1")!.ActiveSelf);
    }
}
