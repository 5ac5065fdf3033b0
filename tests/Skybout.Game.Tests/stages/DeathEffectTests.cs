/*
 * Exercises the deatheffect component inside a small engine that holds a single scene with one
 * crate. Target builds that engine, attaches the component to the crate and steps once, so a test
 * starts with the object live in the scene. The tests then call TakeDamage directly and read the
 * outcome from health2, from the owner's IsDestroyed flag and from the objects named "boom" in the
 * scene.
 */
using System.Numerics;
using Skybout.Engine;
using Skybout.Game.Story;

namespace Skybout.Game.Tests.Stages;

public class DeathEffectTests
{
    static (GameEngine, deatheffect, GameObject Effect) Target(bool withEffect = true)
    {
        // The template is never added to the scene, so a "boom" found there can only be a copy
        // made by the component.
        var effect = new GameObject("boom") { IsTemplate = true };
        var target = new deatheffect { deathEffect = withEffect ? effect : null };
        var list = new SceneList();
        list.Add("t", s => s.Add(new GameObject("crate") { LocalPosition = new Vector2(3, 2), LocalRotationY = -180 }).AddComponent(target));
        var engine = new GameEngine(new EngineOptions { Scenes = list, Log = new GameLog { WarningSink = TextWriter.Null } });
        engine.Start(0);
        engine.Step();
        return (engine, target, effect);
    }

    static int Copies(GameEngine e) => e.Scene.Objects.Count(o => o.Name == "boom" && !o.IsDestroyed);

    /// <summary>
    /// Health starts at 100 and is not clamped at either end: 250 leaves -150, and -50 raises it to
    /// 150.
    /// </summary>
    [Theory]
    [InlineData(100, true, 0)]
    [InlineData(99, false, 1)]
    [InlineData(250, true, -150)]
    [InlineData(-50, false, 150)]
    [InlineData(0, false, 100)]
    public void TakeDamage_subtracts_whatever_it_gets_and_dies_at_zero_or_below(int damage, bool gone, int left)
    {
        var (engine, target, _) = Target();
        target.TakeDamage(damage);
        Assert.Equal(left, target.health2);
        Assert.Equal(gone, target.Owner.IsDestroyed);
        Assert.Equal(gone ? 1 : 0, Copies(engine));
    }

    [Fact]
    public void Healing_raises_what_it_takes_to_die()
    {
        // 100 + 50 makes 150, so 149 leaves 1 and the object lives until the last point is taken.
        var (_, target, _) = Target();
        target.TakeDamage(-50);
        target.TakeDamage(149);
        Assert.False(target.Owner.IsDestroyed);
        target.TakeDamage(1);
        Assert.True(target.Owner.IsDestroyed);
    }

    [Fact]
    public void The_effect_appears_where_the_object_stood_without_its_rotation()
    {
        var (engine, target, _) = Target();
        target.TakeDamage(100);
        target.TakeDamage(100); // a second hit in the same frame leaves no second effect
        // Destroyed objects are not filtered out here, unlike in Copies, so a second copy would be
        // noticed even if it were already marked destroyed.
        var copy = Assert.Single(engine.Scene.Objects, o => o.Name == "boom");
        Assert.Equal(new Vector2(3, 2), copy.Position);
        Assert.Equal(0f, copy.RotationY);
        Assert.False(copy.IsTemplate);
        engine.Step();
        Assert.DoesNotContain(engine.Scene.Objects, o => o.Name == "crate");
    }

    [Fact]
    public void Without_an_effect_template_the_object_still_goes()
    {
        var (engine, target, _) = Target(withEffect: false);
        target.TakeDamage(100);
        Assert.True(target.Owner.IsDestroyed);
        Assert.Equal(0, Copies(engine));
    }
}
