/*
 * Drives PointerInput by hand, one Update for each frame of mouse state, against a small scene of
 * buttons, a joystick and a covering panel. Make builds the engine, the scene and a fresh pointer;
 * the buttons call methods on a Target, whose list of calls shows what was fired and in which
 * order. PointerInput remembers what is held between updates, so a press must be followed by its
 * release. The last test adds an interstitial, which takes the pointer away from the scene.
 */
using System.Numerics;
using Skybout.Engine;
using Skybout.Desktop.Overlays;
using Skybout.Desktop.Input;

namespace Skybout.Desktop.Tests.Window;

/// <summary>The mouse on the canvas, without a window: hover, click on release, hold buttons, the joystick, the ad's close button.</summary>
public class PointerInputTests
{
    /// <summary>
    /// The buttons find these methods by the names in OnClick, OnPress and OnRelease, so renaming
    /// one means changing the string in Make too.
    /// </summary>
    sealed class Target : Component
    {
        public readonly List<string> Calls = new();

        public void Go() => Calls.Add("go");

        public void Hold() => Calls.Add("hold");

        public void Let() => Calls.Add("let");
    }

    static (GameEngine, Target, PointerInput) Make()
    {
        var list = new SceneList();
        list.Add("menu", s =>
        {
            var t = new Target();
            s.Add("target", t);
            s.Add("go", new Button { Rect = new Rect(100, 100, 200, 60), Target = t, OnClick = "Go", Depth = 20 });
            s.Add("hold", new Button { Rect = new Rect(400, 100, 200, 60), Target = t, OnPress = "Hold", OnRelease = "Let", Depth = 20 });
            s.Add("stick", new Joystick { Rect = new Rect(800, 400, 200, 200) });
            // Depth 30 lies over depth 20, and the panel's area (0 to 400 by 300 to 400) covers
            // the whole of "under".
            s.Add("panel", new UIImage { Rect = new Rect(0, 300, 400, 100), Depth = 30 });
            s.Add("under", new Button { Rect = new Rect(100, 320, 100, 50), Target = t, OnClick = "Go", Depth = 20 });
        });
        var engine = new GameEngine(new EngineOptions { Scenes = list, Log = new GameLog { WarningSink = TextWriter.Null } });
        engine.Start(0);
        return (engine, engine.Scene.FindComponent<Target>()!, new PointerInput());
    }

    /// <summary>
    /// A click is two updates, down and then up. Giving releaseAt lets go somewhere else, as when
    /// the user changes their mind.
    /// </summary>
    static void Click(GameEngine e, PointerInput p, Vector2 at, Vector2? releaseAt = null)
    {
        p.Update(e, at, isDown: true, wentDown: true, wentUp: false);
        p.Update(e, releaseAt ?? at, isDown: false, wentDown: false, wentUp: true);
    }

    [Fact]
    public void A_button_clicks_on_release_over_it_and_not_when_the_pointer_left_it()
    {
        var (engine, target, pointer) = Make();
        pointer.Update(engine, new Vector2(150, 120), false, false, false);
        Assert.Equal("Go", pointer.Hovered!.OnClick);
        pointer.Update(engine, new Vector2(150, 120), true, true, false);
        // The press alone fires nothing; it is only remembered in Held until the release.
        Assert.Empty(target.Calls);
        Assert.NotNull(pointer.Held);
        pointer.Update(engine, new Vector2(150, 120), false, false, true);
        Assert.Equal(["go"], target.Calls);

        Click(engine, pointer, new Vector2(150, 120), releaseAt: new Vector2(700, 700));
        // Still the single "go" from the first click: the release at (700, 700) added none.
        Assert.Single(target.Calls);
    }

    [Fact]
    public void A_hold_button_is_pressed_while_the_mouse_is_down_and_released_anywhere()
    {
        var (engine, target, pointer) = Make();
        pointer.Update(engine, new Vector2(450, 120), true, true, false);
        Assert.Equal(["hold"], target.Calls);
        // Dragged off with the mouse still down: the hold neither ends nor fires a second time.
        pointer.Update(engine, new Vector2(10, 10), true, false, false);
        Assert.Equal(["hold"], target.Calls);
        pointer.Update(engine, new Vector2(10, 10), false, false, true);
        Assert.Equal(["hold", "let"], target.Calls);
    }

    [Fact]
    public void A_picture_drawn_over_a_button_takes_the_click()
    {
        var (engine, target, pointer) = Make();
        // This point is inside both "under" and the panel above it.
        Click(engine, pointer, new Vector2(150, 340));
        Assert.Empty(target.Calls);
    }

    /// <summary>
    /// The stick's middle is (900, 500) and 60 pixels are full tilt: 870 is 30 to the left and
    /// gives -0.5, while 1200 is held at 1. Canvas y is turned over, so 440, which is higher up,
    /// gives +1.
    /// </summary>
    [Theory]
    [InlineData(900, 500, 0, 0)]
    [InlineData(960, 500, 1, 0)]
    [InlineData(900, 440, 0, 1)]
    [InlineData(1200, 500, 1, 0)]
    [InlineData(870, 500, -0.5, 0)]
    public void Dragging_the_joystick_sets_the_stick_and_letting_go_centres_it(float x, float y, float sx, float sy)
    {
        var (engine, _, pointer) = Make();
        // The drag has to begin with a press on the stick; the next update only moves the pointer.
        pointer.Update(engine, new Vector2(900, 500), true, true, false);
        pointer.Update(engine, new Vector2(x, y), true, false, false);
        Assert.Equal(sx, engine.Input.Stick.X, 3);
        Assert.Equal(sy, engine.Input.Stick.Y, 3);
        pointer.Update(engine, new Vector2(x, y), false, false, true);
        Assert.Equal(Vector2.Zero, engine.Input.Stick);
    }

    /// <summary>
    /// Loads an interstitial on its first frame and counts how often it is closed. The field stays
    /// null until the engine has stepped.
    /// </summary>
    sealed class Ad : Component
    {
        public Interstitial? interstitial;
        public int closed;

        public override void OnFirstFrame()
        {
            interstitial = Ads.CreateInterstitial("house");
            interstitial.OnAdClosed += (_, _) => closed++;
            interstitial.LoadAd(new AdRequest.Builder().Build());
        }
    }

    [Fact]
    public void While_an_interstitial_shows_only_its_close_button_answers()
    {
        var (engine, target, pointer) = Make();
        var ad = engine.Scene.Add("ad", new Ad()).GetComponent<Ad>()!;
        // Lets OnFirstFrame run and the ad load before Show is called.
        for (int i = 0; i < 40; i++) engine.Step();
        ad.interstitial!.Show();
        // On the "go" button, which would answer here if no ad were showing.
        Click(engine, pointer, new Vector2(150, 120));
        Assert.Empty(target.Calls);
        Assert.True(engine.IsPaused);
        // Closing raises OnAdClosed once and lets the paused game go on.
        Click(engine, pointer, AdPainter.CloseButton.Centre);
        Assert.Equal(1, ad.closed);
        Assert.False(engine.IsPaused);
    }
}
