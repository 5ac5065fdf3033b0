namespace Skybout.Game.Tests.E2e;

/// <summary>Both story tournaments played from their menus to the title, every fight won by the script.</summary>
public class StoryTournamentRuns
{
    // A video scene is entered at most a few frames after these points are counted from, so each check sits
    // a little before and a little after the video's own time.
    const double Early = 0.25, Late = 0.4;

    /// <summary>Kill the opponent; one state just before its 2 s outcome, one just after.</summary>
    internal static string Win(string opponent) =>
        $"call {opponent}.TakeDamage 100000\nwait 1.9\nstate\nwait 0.2\nstate\n";

    /// <summary>From the start of a video scene: a state before the video's time is up and one after it.</summary>
    internal static string Video(double seconds) =>
        $"wait {seconds - Early}\nstate\nwait {Late}\nstate\n";

    [Fact]
    public void The_first_tournament_plays_five_videos_and_four_fights_from_Story_to_the_title()
    {
        var run = new ScriptedRun();
        var s = run.One("press Story\nframes 1\nstate");
        Assert.Equal("Video_tournament", s.Scene);
        Assert.Equal((1, 0, 0, 1, 18, 18), (s.Pref("story"), s.Pref("survival"), s.Pref("battlemode"), s.Pref("storyscene"),
            s.Pref("player_index"), s.Pref("enemy_index")));

        double[] videoTimes = [26.5, 18.5, 13.5, 22.5];
        for (int step = 1; step <= 4; step++)
        {
            int fighter = 17 + step;
            var (video, arena) = Pair(run.Do(Video(videoTimes[step - 1])));
            Assert.Equal(("Video_tournament", step), (video.Scene, video.Pref("storyscene")));
            Assert.Equal([step], video.PlayingVideos("manager_video"));
            Assert.Equal("battle_arena8", arena.Scene);
            Assert.Equal(($"fighter{fighter}", "enemy18"), arena.Ring);
            Assert.Equal(video.Shown, arena.Shown); // this video scene shows no ad

            var (dead, next) = Pair(run.Do(Win("enemy_battle")));
            Assert.Equal("battle_arena8", dead.Scene);
            Assert.Empty(dead.Tagged("enemy"));
            Assert.Equal("Video_tournament", next.Scene);
            Assert.Equal((step + 1, Math.Min(fighter + 1, 21), 18), (next.Pref("storyscene"), next.Pref("player_index"), next.Pref("enemy_index")));
            Assert.Equal(arena.Shown + 1, next.Shown); // the opponent's interstitial at each win
        }

        var (last, title) = Pair(run.Do(Video(60.5)));
        Assert.Equal(("Video_tournament", 5), (last.Scene, last.Pref("storyscene")));
        Assert.Equal([5], last.PlayingVideos("manager_video"));
        Assert.Equal(("title", 0), (title.Scene, title.Number));
        Assert.Equal((5, 21, 18), (title.Pref("storyscene"), title.Pref("player_index"), title.Pref("enemy_index")));
    }

    // storyscene -> fighter, opponent, the video's time
    static readonly (int Player, int Enemy, double Seconds)[] SecondTournament =
    [
        (0, 2, 17), (1, 2, 19.5), (0, 3, 15.3), (3, 4, 10.3), (12, 4, 23.6), (7, 8, 15.5),
        (12, 8, 8.5), (5, 8, 11.5), (6, 8, 25.5), (9, 10, 13.5), (12, 11, 14.5), (13, 11, 10.5),
    ];

    [Fact]
    public void The_second_tournament_plays_twelve_videos_and_fights_from_Story_to_the_title()
    {
        var run = new ScriptedRun();
        var s = run.One("load tournament2\npress Story\nframes 1\nstate");
        Assert.Equal("Video_tournament2", s.Scene);
        Assert.Equal((1, 0, 0, 1), (s.Pref("story"), s.Pref("survival"), s.Pref("battlemode"), s.Pref("storyscene")));

        for (int step = 1; step <= 12; step++)
        {
            var (player, enemy, seconds) = SecondTournament[step - 1];
            var (video, arena) = Pair(run.Do(Video(seconds)));
            Assert.Equal(("Video_tournament2", step), (video.Scene, video.Pref("storyscene")));
            // The pair is written on the video scene's first frame, before the fight.
            Assert.Equal((player, enemy), (video.Pref("player_index"), video.Pref("enemy_index")));
            Assert.Equal([step], video.PlayingVideos("manager_video2"));
            Assert.Equal("battle_arena8_2", arena.Scene);
            Assert.Equal(($"fighter{player}", $"enemy{enemy}"), arena.Ring);
            // The video scene's interstitial, loaded on its first frame, shows as it leaves.
            Assert.Equal(video.Shown + 1, arena.Shown);

            var (dead, next) = Pair(run.Do(Win("enemy_battle_top2")));
            Assert.Equal("battle_arena8_2", dead.Scene);
            Assert.Empty(dead.Tagged("enemy"));
            if (step < 12)
            {
                Assert.Equal(("Video_tournament2", step + 1), (next.Scene, next.Pref("storyscene")));
                Assert.Equal(arena.Shown, next.Shown); // no ad between a won fight and the next video
            }
            else
            {
                Assert.Equal(("title", 0, 12), (next.Scene, next.Number, next.Pref("storyscene")));
                Assert.Equal(arena.Shown + 1, next.Shown); // the tournament's end shows the opponent's
            }
        }
    }

    [Fact]
    public void A_lost_fight_of_the_second_tournament_is_fought_again_and_the_story_goes_on_after_the_win()
    {
        var run = new ScriptedRun();
        run.Do("load tournament2\npress Story\nframes 1");
        var (_, arena) = Pair(run.Do(Video(17)));
        var (dead, again) = Pair(run.Do("call player_battle_top2.TakeDamage 100000\nwait 1.9\nstate\nwait 0.2\nstate\n"));
        Assert.Empty(dead.Tagged("Player"));
        Assert.Equal(("battle_arena8_2", 33, "fighter0", "enemy2"), (again.Scene, again.Number, again.Ring.Player, again.Ring.Enemy));
        Assert.Equal((1, 1), (again.Pref("story"), again.Pref("storyscene")));
        Assert.Equal(arena.Shown + 1, again.Shown); // the fighter's interstitial, loaded during the fight

        var (_, next) = Pair(run.Do(Win("enemy_battle_top2")));
        Assert.Equal(("Video_tournament2", 2), (next.Scene, next.Pref("storyscene")));
    }

    [Fact]
    public void Escape_in_the_second_tournaments_video_leaves_for_the_title_half_a_second_later_with_its_interstitial()
    {
        var run = new ScriptedRun();
        var before = run.One("load tournament2\npress Story\nwait 1\nstate");
        var (still, title) = Pair(run.Do("tap escape\nwait 0.45\nstate\nwait 0.1\nstate"));
        Assert.Equal("Video_tournament2", still.Scene);
        Assert.Equal(("title", 0), (title.Scene, title.Number));
        Assert.Equal(before.Shown + 1, title.Shown);
        Assert.Equal((0, 2), (title.Pref("player_index"), title.Pref("enemy_index"))); // the step's pair stays written
    }

    [Theory]
    [InlineData("Video_tournament", 1, "load_battle", "battle_arena8")]
    [InlineData("Video_tournament", 5, "reset", "title")]
    [InlineData("Video_tournament2", 3, "load_battle", "battle_arena8_2")]
    public void A_video_scenes_skip_button_goes_on_at_once(string video, int step, string op, string then)
    {
        var run = new ScriptedRun();
        var s = run.One($"pref story 1\npref storyscene {step}\npref player_index 18\npref enemy_index 18\nload {video}\nwait 1\nstate");
        Assert.Equal(video, s.Scene);
        var after = run.One($"press {op}\nframes 4\nstate");
        Assert.Equal(then, after.Scene);
        Assert.True(after.Time < s.Time + 0.1);
    }

    internal static (State, State) Pair(List<State> states)
    {
        Assert.Equal(2, states.Count);
        return (states[0], states[1]);
    }
}
