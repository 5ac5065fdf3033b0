/*
 * Checks how GameManager counts down a stage and changes scenes, using the real game started by
 * StageFixture. Each test steps once so the scene is running, gets the manager through the Manager
 * helper and calls its methods directly. Delayed moves go through the scene's scheduler, so tests
 * look for pending calls by method name and then run the engine to just before and just after the
 * due time. A changed scene is recognised by comparing scene instances, because a restart yields
 * the same name again.
 */
using Skybout.Engine;
using Skybout.Game.Content;
using Skybout.Game.Story;

namespace Skybout.Game.Tests.Stages;

public class GameManagerTests
{
    /// <summary>
    /// Prefers the manager the scene already has, since a second one in the same scene destroys
    /// itself. Only when none is found does it add one, with the AudioSource that ClearSound later
    /// looks up on the same object.
    /// </summary>
    static GameManager Manager(GameEngine engine)
    {
        var found = engine.Scene.FindComponent<GameManager>();
        if (found != null) return found;
        var o = engine.Scene.Add("GameManager", new AudioSource(Sounds.StageClear), new GameManager());
        return o.GetComponent<GameManager>()!;
    }

    static AudioSource ClearSound(GameManager m) => m.Owner.GetComponent<AudioSource>()!;

    /// <summary>
    /// The calls column is the counter's starting value. For level_04 it is 3: two calls change
    /// nothing, the third plays the sound and schedules loadLevel_5, and the scene changes between
    /// 0.95 and 1.05 seconds later.
    /// </summary>
    [Theory]
    [InlineData("start2", 2, "loadLevel_2", "level_02")]
    [InlineData("level_02", 2, "loadLevel_3", "level_03_vorn")]
    [InlineData("level_03_vorn", 1, "loadLevel_4", "level_04")]
    [InlineData("level_04", 3, "loadLevel_5", "level_final")]
    [InlineData("level_final", 1, "endgame", "endgame")]
    public void A_stage_clears_on_the_call_that_reaches_zero_and_moves_on_a_second_later(string stage, int calls, string op, string next)
    {
        var engine = StageFixture.Game(stage);
        engine.Step();
        var scene = engine.Scene;
        var m = Manager(engine);
        Assert.Equal("stage_clear", ClearSound(m).Clip!.Name);

        // Makes one call fewer than needed. Where the counter starts at 1 the loop makes none, and
        // the two-second run then shows that nothing was already on its way.
        for (int i = 1; i < calls; i++) m.level();
        engine.Run(2);
        Assert.Same(scene, engine.Scene);
        Assert.Equal(0, ClearSound(m).Plays);

        m.level();
        Assert.Equal(1, ClearSound(m).Plays);
        m.level(); // past zero: nothing more
        Assert.Equal(1, ClearSound(m).Plays);
        Assert.Equal(1, scene.Scheduler.CountPending(op));

        engine.Run(0.95);
        Assert.Same(scene, engine.Scene);
        engine.Run(0.1);
        Assert.Equal(next, engine.Scene.Name);
    }

    /// <summary>
    /// The counter starts at 1, so five calls bring it to -4. Only the first lands on exactly zero,
    /// which is why there is one sound and one pending load.
    /// </summary>
    [Fact]
    public void A_counter_past_zero_never_triggers_again()
    {
        var engine = StageFixture.Game("level_03_vorn");
        engine.Step();
        var m = Manager(engine);
        for (int i = 0; i < 5; i++) m.level();
        Assert.Equal(-4, m.Field<int>("enemy_level3"));
        Assert.Equal(1, ClearSound(m).Plays);
        Assert.Equal(1, engine.Scene.Scheduler.CountPending("loadLevel_4"));
    }

    [Fact]
    public void Level_outside_the_stages_does_nothing()
    {
        var engine = StageFixture.Game("endgame");
        engine.Step();
        var scene = engine.Scene;
        var m = Manager(engine);
        engine.Step();
        // Four calls are more than the largest stage counter in this class, which is 3, so a
        // counter wrongly in use here would have passed through zero.
        for (int i = 0; i < 4; i++) m.level();
        engine.Run(2);
        Assert.Same(scene, engine.Scene);
        Assert.Equal(0, ClearSound(m).Plays);
    }

    /// <summary>
    /// The start is given as a scene number in text form, which the scene list resolves. From 4 the
    /// move leads to start2, which is number 5, and from 8 to level_final, number 9.
    /// </summary>
    [Theory]
    [InlineData(4, "start2")]
    [InlineData(8, "level_final")]
    [InlineData(9, "endgame")]
    [InlineData(10, "free_battle")]
    public void Level_super_moves_one_scene_number_on_after_two_seconds_and_ends_at_endgame(int number, string next)
    {
        var engine = StageFixture.Game(number.ToString());
        engine.Step();
        var scene = engine.Scene;
        Manager(engine).level_super();
        engine.Run(1.95);
        Assert.Same(scene, engine.Scene);
        engine.Run(0.1);
        Assert.Equal(next, engine.Scene.Name);
    }

    [Fact]
    public void Die_restarts_the_stage_by_name_after_two_seconds_with_fresh_counters()
    {
        var engine = StageFixture.Game("start2");
        engine.Step();
        var scene = engine.Scene;
        var m = Manager(engine);
        // Lowers the counter from 2 to 1 before the death, so the final check for 2 proves that
        // the reloaded stage starts counting anew.
        m.level();
        m.die();
        engine.Run(1.95);
        Assert.Same(scene, engine.Scene);
        engine.Run(0.1);
        Assert.NotSame(scene, engine.Scene);
        Assert.Equal("start2", engine.Scene.Name);
        Assert.Equal(2, Manager(engine).Field<int>("enemy_level1"));
    }

    /// <summary>
    /// The restart would be due two seconds after die, but another scene is loaded after one.
    /// Running three more seconds passes that moment, and the instance check shows that the pending
    /// call went away with its scene.
    /// </summary>
    [Fact]
    public void A_scene_change_within_two_seconds_of_die_drops_the_restart()
    {
        var engine = StageFixture.Game("start2");
        engine.Step();
        Manager(engine).die();
        engine.Run(1);
        engine.Loader.Load("level_02");
        engine.Step();
        var moved = engine.Scene;
        Assert.Equal("level_02", moved.Name);
        engine.Run(3);
        Assert.Same(moved, engine.Scene);
    }

    [Fact]
    public void Restart_reloads_the_active_scene_at_once()
    {
        var engine = StageFixture.Game("level_04");
        engine.Step();
        var scene = engine.Scene;
        Manager(engine).restart();
        // The reload takes effect during a step, so the new scene can be compared only after this
        // one.
        engine.Step();
        Assert.NotSame(scene, engine.Scene);
        Assert.Equal("level_04", engine.Scene.Name);
    }

    [Fact]
    public void A_second_manager_in_the_same_scene_removes_itself_and_the_next_scene_registers_afresh()
    {
        var engine = StageFixture.Game("start2");
        engine.Step();
        var first = Manager(engine);
        var second = engine.Scene.Add("GameManager", new AudioSource(Sounds.StageClear), new GameManager());
        // No step lies between adding and checking: the duplicate is destroyed by the time Add
        // returns.
        Assert.True(second.IsDestroyed);
        Assert.False(first.Owner.IsDestroyed);

        // After the reload the fresh manager must survive and a third must still be rejected, so
        // the registration has to be both released with the old scene and taken up again in the
        // new one.
        first.restart();
        engine.Step();
        var fresh = Manager(engine);
        Assert.NotSame(first, fresh);
        Assert.False(fresh.Owner.IsDestroyed);
        var third = engine.Scene.Add("GameManager", new AudioSource(Sounds.StageClear), new GameManager());
        Assert.True(third.IsDestroyed);
    }
}
