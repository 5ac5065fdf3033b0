using Skybout.Game.Setup;
using Skybout.Game.Tests.Shell;

namespace Skybout.Game.Tests.Setup;

static class ArenaAssertions
{
    /// <summary>The arena shows the chosen pair: fighter on as the player at the start, the rest off, opponent on, portraits.</summary>
    public static void Shows(Play play, int fighter, int opponent)
    {
        var cast = play.Find<characters>();
        for (int i = 0; i < cast.characterPrefabs.Count; i++)
        {
            var f = cast.characterPrefabs[i];
            if (i == fighter)
            {
                Assert.True(f.ActiveSelf);
                Assert.Equal(("Player", 31), (f.Tag, f.Layer));
                // Placed at the start; by the time we look, the physics has had a frame to settle it.
                var d = f.Position - cast.playerPosition!.Position;
                Assert.True(Math.Abs(d.X) < 0.05f && Math.Abs(d.Y) < 0.25f, $"fighter {i} at {f.Position}, start at {cast.playerPosition.Position}");
            }
            else
            {
                Assert.False(f.ActiveSelf, $"fighter {i} is on");
                Assert.Equal(("Player2", 30), (f.Tag, f.Layer));
            }
        }
        Assert.True(cast.enemyPrefabs[opponent].ActiveSelf);
        Assert.Equal(1, cast.enemyPrefabs.Count(e => e.ActiveSelf));
        Assert.Equal("portrait_" + fighter, play.Find<facePlayer>().image!.Sprite!.Name);
        Assert.Equal("portrait_" + opponent, play.Find<faceEnemy>().image!.Sprite!.Name);
    }
}
