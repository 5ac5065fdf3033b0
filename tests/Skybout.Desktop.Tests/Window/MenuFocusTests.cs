/*
 * Checks how MenuFocus carries a keyboard focus over the buttons of a scene, with no window open.
 * Each test builds its own small scene, starts an engine on it, and hands that scene to a fresh
 * MenuFocus by direction (Move) or in tab order (Next). The focus is kept between calls, so every
 * step starts from the button the step before it reached and the order of the moves matters.
 */
using System.Numerics;
using Skybout.Engine;
using Skybout.Desktop.Input;

namespace Skybout.Desktop.Tests.Window;

public class MenuFocusTests
{
    // Two columns like the title: a left column of three and a right column of two, one button greyed out.
    static Scene Menu()
    {
        var list = new SceneList();
        list.Add("menu", s =>
        {
            // The name doubles as OnClick, which is how the asserts tell which button has the
            // focus.
            void B(string name, float x, float y, bool on = true) =>
                s.Add(name, new Button { Rect = new Rect(x, y, 200, 60), OnClick = name, Interactable = on });
            B("story", 100, 200);
            B("survival", 100, 300);
            B("quit", 100, 400);
            B("two", 700, 200);
            // Sits between "two" (y 200) and "free" (y 420), so Down from "two" has to pass over
            // it.
            B("greyed", 700, 300, on: false);
            B("free", 700, 420);
        });
        var engine = new GameEngine(new EngineOptions { Scenes = list });
        engine.Start(0);
        return engine.Scene;
    }

    /// <summary>
    /// Canvas directions: y grows downwards, so Up is -1.
    /// </summary>
    static readonly Vector2 Up = new(0, -1), Down = new(0, 1), Left = new(-1, 0), Right = new(1, 0);

    [Fact]
    public void Directions_move_to_the_nearest_button_that_way_and_skip_greyed_ones()
    {
        var scene = Menu();
        var focus = new MenuFocus();
        // With nothing focused yet, the first move only picks the top left button and does not
        // step on from it.
        focus.Move(scene, Down);
        Assert.Equal("story", focus.Focused!.OnClick);
        focus.Move(scene, Down);
        Assert.Equal("survival", focus.Focused!.OnClick);
        // The greyed button is level with "survival" but cannot be chosen. Of the other two, "two"
        // is 100 off the row and "free" 120, so "two" wins.
        focus.Move(scene, Right);
        Assert.Equal("two", focus.Focused!.OnClick);
        focus.Move(scene, Down);
        Assert.Equal("free", focus.Focused!.OnClick);
        focus.Move(scene, Down);
        Assert.Equal("free", focus.Focused!.OnClick);
        // "quit" is 20 off the row of "free", "survival" 120.
        focus.Move(scene, Left);
        Assert.Equal("quit", focus.Focused!.OnClick);
        focus.Move(scene, Up);
        Assert.Equal("survival", focus.Focused!.OnClick);
    }

    /// <summary>
    /// A selection screen's corner: portraits in a grid, Back and Random along the foot, Back further left than the
    /// grid. Left from the grid's first column stays; Down from the last row slants to the buttons below.
    /// </summary>
    [Fact]
    public void Left_and_right_keep_to_the_row_and_down_slants_to_the_buttons_under_a_grid()
    {
        var list = new SceneList();
        list.Add("picks", s =>
        {
            void B(string name, float x, float y, float w = 70) => s.Add(name, new Button { Rect = new Rect(x, y, w, 70), OnClick = name });
            B("player0", 310, 170);
            B("player1", 390, 170);
            B("player6", 310, 250);
            // Its centre is x 185 against 345 for the grid's first column, so it does lie to the
            // left, only far below. Down from "player6" is 160 sideways to "back" and 450 to
            // "random".
            B("back", 40, 630, 290);
            B("random", 650, 630, 290);
        });
        var engine = new GameEngine(new EngineOptions { Scenes = list });
        engine.Start(0);
        var focus = new MenuFocus();
        (Vector2 Key, string Then)[] steps =
        [
            (Down, "player0"), (Left, "player0"), (Right, "player1"), (Left, "player0"),
            (Down, "player6"), (Left, "player6"), (Down, "back"), (Right, "random"),
        ];
        foreach (var (key, then) in steps)
        {
            focus.Move(engine.Scene, key);
            Assert.Equal(then, focus.Focused!.OnClick);
        }
    }

    [Fact]
    public void Tab_goes_in_reading_order_and_wraps()
    {
        var scene = Menu();
        var focus = new MenuFocus();
        var seen = new List<string>();
        // Five buttons can be focused, so the sixth step shows the wrap. Rows come first, then
        // left to right: "two" at y 200 precedes "survival" at y 300.
        for (int i = 0; i < 6; i++)
        {
            focus.Next(scene);
            seen.Add(focus.Focused!.OnClick!);
        }
        Assert.Equal(["story", "two", "survival", "quit", "free", "story"], seen);
    }

    [Fact]
    public void A_focus_on_a_button_that_left_is_dropped()
    {
        var scene = Menu();
        var focus = new MenuFocus();
        focus.Move(scene, Down);
        // Switches off the focused button's own object; Current must then give null and not the
        // stale button.
        focus.Focused!.Owner.SetActive(false);
        Assert.Null(focus.Current(scene));
    }
}
