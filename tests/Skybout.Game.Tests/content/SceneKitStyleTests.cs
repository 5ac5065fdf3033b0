/*
 * Pins the house style of menus by building small scenes with SceneKit and reading the components
 * it made. Each test passes a builder to Built, which runs it on a fresh scene, and takes the
 * results out through captured variables or the returned scene. No frames are run, so what is
 * asserted is the state straight after building, or straight after a property is set.
 */
using Skybout.Engine;
using Skybout.Game.Content;
using Skybout.Game.Scenes;

namespace Skybout.Game.Tests.Content;

public class SceneKitStyleTests
{
    /// <summary>
    /// The number matters to the backdrop: 0 is used for the title's picture, while the default 5
    /// stands for an ordinary menu.
    /// </summary>
    static Scene Built(Action<Scene> build, int number = 5)
    {
        var scene = new Scene("menu", number);
        build(scene);
        return scene;
    }

    [Fact]
    public void A_menu_without_a_picture_gets_a_place_of_the_game_but_a_chosen_colour_stays_plain()
    {
        UIImage night = null!, sky = null!, title = null!;
        // Three ways without a picture: the Night colour gets a sprite, another colour stays a
        // plain fill, and no colour in scene 0 gets the title's backdrop.
        Built(s => night = SceneKit.Backdrop(s, null, SceneKit.Night));
        Built(s => sky = SceneKit.Backdrop(s, null, new Color(90, 160, 230)));
        Built(s => title = SceneKit.Backdrop(s, null), number: 0);
        Assert.NotNull(night.Sprite);
        Assert.Null(sky.Sprite);
        Assert.Equal(new Color(90, 160, 230), sky.Color);
        Assert.Same(Art.TitleBackdrop, title.Sprite);
        // A negative depth puts the backdrop behind elements at depth 0 and above.
        Assert.True(night.Depth < 0);
    }

    [Fact]
    public void Headings_are_gold_over_a_shadow_and_other_text_keeps_its_colour()
    {
        var scene = Built(s =>
        {
            SceneKit.Text(s, "Choose", new Rect(0, 100, 1280, 50), 40, name: "Title");
            SceneKit.Text(s, "plain", new Rect(0, 200, 1280, 50));
        });
        var texts = scene.Objects.Select(o => (o.Name, Text: o.GetComponent<UIText>()!)).ToList();
        // Two Text calls leave three objects, because the heading adds its shadow first; the
        // indexes below rely on that order: 0 shadow, 1 heading, 2 plain text.
        Assert.Equal(["TitleShadow", "Title", "Text"], texts.Select(t => t.Name));
        Assert.Equal(SceneKit.Accent, texts[1].Text.Color);
        Assert.True(texts[0].Text.Depth < texts[1].Text.Depth);
        Assert.Equal(SceneKit.Ink, texts[2].Text.Color);
    }

    [Fact]
    public void The_loading_panel_starts_hidden_above_everything_and_its_fill_follows_the_slider()
    {
        (GameObject Panel, Slider Slider) loading = (null!, null!);
        Built(s => loading = SceneKit.LoadingPanel(s));
        Assert.False(loading.Panel.ActiveSelf);
        Assert.True(loading.Panel.GetComponent<UIImage>()!.Depth >= 500);
        Assert.Equal((0f, 1f), (loading.Slider.MinValue, loading.Slider.MaxValue));
        // The fill must follow at once, with the panel still inactive and no frame run; on a range
        // of 0 to 1, the value 0.5 is also the fill amount.
        loading.Slider.Value = 0.5f;
        Assert.Equal(0.5f, loading.Slider.Fill!.FillAmount);
        Assert.True(loading.Slider.Fill.Depth > loading.Slider.Depth);
    }

    [Fact]
    public void Buttons_share_the_house_colours_and_portrait_buttons_show_the_fighter()
    {
        Button plain = null!, portrait = null!;
        Built(s =>
        {
            // The buttons need a component and a method name to call; nothing is clicked here, so
            // "Play" is not run.
            var target = s.Add("target", new Animator()).GetComponent<Animator>()!;
            plain = SceneKit.Button(s, "Go", new Rect(0, 0, 200, 60), target, "Play");
            portrait = SceneKit.PortraitButton(s, 38, new Rect(0, 100, 96, 110), target, "Play");
        });
        Assert.Equal((SceneKit.ButtonNormal, SceneKit.ButtonHover, SceneKit.ButtonPressed), (plain.Normal, plain.Hover, plain.Pressed));
        // Without this, the comparison above would still pass if the normal and hover colours were
        // made the same.
        Assert.NotEqual(plain.Normal, plain.Hover);
        // Same compares references, so Art.Portrait has to hand out one shared instance per
        // fighter.
        Assert.Same(Art.Portrait(38), portrait.Icon);
        Assert.Equal(Cast.Get(38).Name, portrait.Label);
    }
}
