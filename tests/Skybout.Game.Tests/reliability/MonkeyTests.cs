/*
 * Spreads a fixed budget of frames over one monkey episode per scene and runs the episodes in
 * parallel. Each worker keeps its own monkey and preference file, then adds its counts and scene
 * names to shared totals. A failing episode is recorded and the others carry on, so one run
 * reports every failing seed.
 */
using System.Collections.Concurrent;
using Xunit.Abstractions;

namespace Skybout.Game.Tests.Reliability;

/// <summary>
/// Seeded random input over every scene of the list: one episode per scene, each starting there and following
/// wherever the game goes. SKYBOUT_MONKEY_SEED=N replays the one episode of that seed.
/// </summary>
public class MonkeyTests
{
    // The default round of episodes, one per start scene; SKYBOUT_MONKEY_ROUND=K plays another set of seeds.
    const int Round = 12;

    readonly ITestOutputHelper output;

    public MonkeyTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Random_input_over_every_scene_keeps_the_game_whole()
    {
        int scenes = Skybout.Game.Scenes.SceneCatalog.Create().Count;
        int total = RunSize.Pick(ci: 40_000, full: 200_000);
        // Rounds up so that the budget is met: 40,000 frames over 30 scenes would give 1,334 each,
        // 40,020 in all.
        int perEpisode = (total + scenes - 1) / scenes;
        var replay = RunSize.Int("SKYBOUT_MONKEY_SEED");
        // A replay seed takes the place of the whole set and the round is ignored. The episode
        // length still follows SKYBOUT_LONG, so a failure late in a full run needs that setting
        // again.
        int[] seeds = replay is int one ? [one] : Enumerable.Range(0, scenes).Select(n => Monkey.SeedFor(n, RunSize.Int("SKYBOUT_MONKEY_ROUND") ?? Round)).ToArray();

        var failures = new ConcurrentBag<(int Seed, string Message)>();
        var visited = new ConcurrentDictionary<string, byte>(StringComparer.Ordinal);
        var reached = new ConcurrentDictionary<string, byte>(StringComparer.Ordinal);
        long frames = 0, quits = 0;
        var dir = Directory.CreateTempSubdirectory("skybout-monkey-");
        try
        {
            Parallel.ForEach(seeds, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount) }, seed =>
            {
                // Declared outside the try so that a failed episode's frames and scenes still
                // count below.
                Monkey? m = null;
                try
                {
                    m = new Monkey(seed, Path.Combine(dir.FullName, $"prefs-{seed}.json"));
                    m.Run(perEpisode);
                }
                catch (MonkeyFailure f)
                {
                    failures.Add((seed, f.Message));
                }
                if (m == null) return;
                // Workers share these totals, and a plain += could lose updates.
                Interlocked.Add(ref frames, m.Frames);
                Interlocked.Add(ref quits, m.Quits);
                foreach (var name in m.Visited) visited.TryAdd(name, 0);
                foreach (var name in m.Reached) reached.TryAdd(name, 0);
            });
        }
        finally
        {
            dir.Delete(recursive: true);
        }

        output.WriteLine($"{RunSize.Describe}: {seeds.Length} episode(s) of {perEpisode} frames, {frames} frames run, " +
            $"{quits} quit(s) and restarts, {visited.Count} of {scenes} scenes visited, " +
            $"{reached.Count} of them reached by playing");
        if (!failures.IsEmpty)
        {
            // The bag has no set order, so sorting by seed keeps the failure reported first from
            // depending on which worker finished first.
            var sorted = failures.OrderBy(f => f.Seed).ToList();
            foreach (var f in sorted) output.WriteLine(f.Message);
            Assert.Fail($"{sorted.Count} of {seeds.Length} monkey episode(s) failed; the first:\n{sorted[0].Message}");
        }
    }
}
