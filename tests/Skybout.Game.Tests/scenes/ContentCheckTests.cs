using System.Text.RegularExpressions;
using Skybout.Engine;
using Skybout.Game.Scenes;
using Skybout.Game.Tests.Reliability;

namespace Skybout.Game.Tests.Scenes;

/// <summary>The game's content linted before anyone plays it (<see cref="ContentCheck"/>).</summary>
public partial class ContentCheckTests
{
    // The epilogue's manager asks for a next level the game never had: the scene stays until it is left.
    static readonly string[] KnownGaps = ["pre34_17: manager2's manager2: delayed call \"iniciarlevel34\" names no method"];

    [Fact]
    public void Every_scene_of_the_list_passes_the_content_check()
    {
        var list = SceneCatalog.Create();
        var faults = new List<string>();
        for (int i = 0; i < list.Count; i++) faults.AddRange(ContentCheck.Faults(list.Build(i)));
        // Except compares whole messages as a set, so a known gap is forgiven however often it
        // turns up, while one changed word makes it a new fault.
        var fresh = faults.Except(KnownGaps).ToList();
        Assert.True(fresh.Count == 0, fresh.Count + " content faults:\n" + string.Join("\n", fresh.Take(40)));
        // A gap mended comes off the list.
        Assert.Equal(KnownGaps, faults.Intersect(KnownGaps));
    }

    /// <summary>
    /// Fixture for the check: one unmarked reference, one marked as allowed to be empty, one list,
    /// one public and one private method. Later is private yet resolves as a delayed call, so of
    /// the two names only "Latr" is reported.
    /// </summary>
    sealed class Holder : Component, INamesDelayedCalls
    {
        public GameObject? needed;
        [MayBeEmpty("looked up on the first frame")] public GameObject? optional;
        public List<GameObject> parts = new();

        public void Go() { }

        void Later() { }

        IEnumerable<string> INamesDelayedCalls.DelayedCallNames() => [nameof(Later), "Latr"];
    }

    [Fact]
    public void The_check_names_each_kind_of_fault()
    {
        var scene = new Scene("fixture", 0);
        var stray = new GameObject("stray"); // never added to the scene
        // Leaves both references null, but only needed is reported, because optional carries
        // MayBeEmpty. The two list entries give one fault each, by index.
        var holder = scene.Add("holder", new Holder { optional = null, parts = [stray, null!] });
        // Not added to the scene either, but IsTemplate makes a reference to it legal, unlike the
        // one to stray.
        var template = new GameObject("shot") { IsTemplate = true };
        template.AddComponent(new Holder { needed = template });
        // Reaches the template twice, and the template also points at itself; its own faults must
        // still appear once.
        scene.Add("shooter", new Holder { needed = template, parts = [template] });
        scene.Add("ok", new Button { Label = "Ok", Target = holder, OnClick = nameof(Holder.Go) });
        scene.Add("typo", new Button { Label = "Typo", Target = holder, OnClick = "Goo" });
        // The same private method that passes as a delayed call fails as a button's operation,
        // which has to be public.
        scene.Add("private", new Button { Label = "Private", Target = holder, OnClick = "Later" });
        scene.Add("nobody", new Button { Label = "Nobody", OnClick = nameof(Holder.Go) });
        scene.Add("idle", new Button { Label = "Idle", Target = holder });

        var faults = ContentCheck.Faults(scene);

        // The sequence counts: faults follow the order in which objects were added, and the
        // template's come last.
        Assert.Equal(
        [
            "fixture: holder's Holder: delayed call \"Latr\" names no method",
            "fixture: holder's Holder: needed is empty",
            "fixture: holder's Holder: parts[0] points at stray, which is not in the scene",
            "fixture: holder's Holder: parts[1] is empty",
            "fixture: shooter's Holder: delayed call \"Latr\" names no method",
            "fixture: typo's Button: \"Typo\" calls Holder.Goo, which is no public operation",
            "fixture: private's Button: \"Private\" calls Holder.Later, which is no public operation",
            "fixture: nobody's Button: \"Nobody\" has no target",
            "fixture: idle's Button: \"Idle\" has no operation",
            // The template the shooter copies from is checked too, once.
            "fixture: shot's Holder: delayed call \"Latr\" names no method",
            "fixture: shot's Holder: parts is an empty list",
        ], faults);
    }

    /// <summary>
    /// Matches only when a quote directly follows the bracket, so a key passed as a constant does
    /// not match.
    /// </summary>
    [GeneratedRegex(@"Prefs\.(GetInt|SetInt|HasKey)\(""")]
    private static partial Regex LiteralKey();

    [Theory]
    [InlineData("Skybout.Game")]
    [InlineData("Skybout.Desktop")]
    public void No_preference_key_is_spelled_out_as_text(string project)
    {
        // A misspelt key reads 0 without a word: the game names its keys once, in SavedKeys.
        var hits = SecurityTests.SourceLines(project).Where(l => LiteralKey().IsMatch(l.Text)).Select(l => $"{l.File}:{l.Line}: {l.Text.Trim()}").ToList();
        Assert.True(hits.Count == 0, "use SavedKeys:\n" + string.Join("\n", hits));
    }

    // A tag compared, looked up or given as text.
    [GeneratedRegex(@"(\bTag\s*(==|!=|=|is)\s*""|FindWithTag\(""|\bTag is ""[^""]*"" or "")")]
    private static partial Regex LiteralTag();

    [Theory]
    [InlineData("Skybout.Game")]
    [InlineData("Skybout.Desktop")]
    public void No_tag_is_spelled_out_as_text(string project)
    {
        // A misspelt tag finds nothing and strikes nothing without a word: the game names its tags once, in Tags.
        var hits = SecurityTests.SourceLines(project).Where(l => LiteralTag().IsMatch(l.Text)).Select(l => $"{l.File}:{l.Line}: {l.Text.Trim()}").ToList();
        Assert.True(hits.Count == 0, "use Tags:\n" + string.Join("\n", hits));
    }
}
