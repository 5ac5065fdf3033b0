/*
 * Builds each fight or video scene of the catalogue, picked by name, and lists any banner
 * placement found in it.
 */
using System.Text.RegularExpressions;
using Skybout.Game.Ads;
using Skybout.Game.Scenes;

namespace Skybout.Game.Tests.Ads;

public partial class NoAdsDuringPlayTests
{
    [GeneratedRegex(@"^(battle_arena\w*|scene_\d\d|Video_tournament2?)$")]
    private static partial Regex FightOrVideo();

    [Fact]
    public void No_arena_trial_or_video_scene_of_the_game_holds_a_banner_placement()
    {
        var list = SceneCatalog.Create();
        var offenders = new List<string>();
        int checkedScenes = 0;
        for (int n = 0; n < list.Count; n++)
        {
            if (!FightOrVideo().IsMatch(list.NameOf(n))) continue;
            checkedScenes++;
            var scene = list.Build(n);
            foreach (var placement in scene.FindComponents<BannerPlacement>())
                offenders.Add($"{scene.Name}: {placement.GetType().Name}");
        }
        // Guards the pattern: if renamed scenes stopped matching, the list of offenders would be
        // empty for the wrong reason.
        Assert.Equal(8 + 17 + 2, checkedScenes);
        Assert.Empty(offenders);
    }
}
