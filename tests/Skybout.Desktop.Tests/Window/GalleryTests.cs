/*
 * Checks the drawn portraits and the files the gallery command leaves behind. The first test
 * renders the cast sheet in a hidden window, reads the frame back as an image and compares the
 * portraits pixel by pixel. The second starts the game as a separate process, lets it write into a
 * temporary folder, and judges it by its exit code and the PNG files found there.
 */
using Skybout.Desktop.Window;
using Skybout.Engine;
using Skybout.Game.Content;
using Skybout.Game.Scenes;
using static Raylib_cs.Raylib;

namespace Skybout.Desktop.Tests.Window;

/// <summary>The cast as the renderer draws it, and the gallery command end to end.</summary>
[Collection(WindowCollection.Name)]
public class GalleryTests
{
    [WindowFact]
    public void The_71_portraits_drawn_by_the_renderer_are_pairwise_distinct_images() => SharedWindow.Run(() =>
    {
        var list = new SceneList();
        list.Add("cast", Gallery.CastSheet);
        var engine = new GameEngine(new EngineOptions { Scenes = list });
        engine.Start(0);
        engine.Step();
        var cells = new uint[Cast.Count][];
        using (var host = new WindowHost(engine, hidden: true, withAudio: false))
        {
            host.Renderer.DrawFrame(engine);
            var img = LoadImageFromTexture(host.Renderer.Target.Texture);
            try
            {
                // Raylib hands a render texture back with its bottom row first; without the flip,
                // the rows taken from PortraitRect, which count from the top, would hit the wrong
                // cells.
                ImageFlipVertical(ref img);
                for (int i = 0; i < Cast.Count; i++)
                {
                    var r = Gallery.PortraitRect(i);
                    // The inner part of each cell, clear of the edges the filter blends with the background.
                    var px = new List<uint>();
                    for (int y = (int)r.Y + 4; y < (int)(r.Y + r.H) - 4; y++)
                        for (int x = (int)r.X + 4; x < (int)(r.X + r.W) - 4; x++)
                        {
                            var c = GetImageColor(img, x, y);
                            // Alpha is dropped and the colour packed into one number, so red 255,
                            // green 128, blue 0 becomes 0xFF8000 and cells compare as plain
                            // sequences.
                            px.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                        }
                    cells[i] = px.ToArray();
                }
            }
            finally
            {
                UnloadImage(img);
            }
        }
        // Flat boxes in different colours would pass the pairwise comparison below, so each cell
        // must also hold more than 50 colours.
        foreach (var cell in cells) Assert.True(cell.Distinct().Count() > 50, "a portrait drawn as a flat box");
        // j starts past i, so no portrait meets itself and each pair is compared once: 71
        // portraits make 2485 pairs.
        for (int i = 0; i < cells.Length; i++)
            for (int j = i + 1; j < cells.Length; j++)
                Assert.False(cells[i].AsSpan().SequenceEqual(cells[j]), $"portraits {i} and {j} look the same on screen");
    });

    [WindowFact]
    public void The_gallery_command_writes_the_cast_every_arena_background_and_the_menus()
    {
        var dir = Directory.CreateTempSubdirectory("skybout-gallery-");
        try
        {
            var (code, output, err) = WindowProcessTests.RunGame("", "--gallery", dir.FullName);
            Assert.True(code == 0, err + output);
            var files = Directory.GetFiles(dir.FullName, "*.png").Select(Path.GetFileName).ToHashSet();
            Assert.Contains("cast.png", files);
            Assert.Contains("cast_in_motion.png", files);
            Assert.Contains("loading_panel.png", files);
            Assert.Contains("menu_00_title.png", files);
            Assert.Contains("menu_18_Menu_battle6.png", files);
            foreach (var extra in new[] { "attack_styles", "selection_focused", "selection_two_arenas", "survival_Menu_battle8", "survival_Menu_battle8_2",
                         "fight_start", "fight_close", "fight_hit", "fight_ko", "versus_round", "practice_room", "menu_88_versus_pick_one", "menu_95_practice_place" })
                Assert.Contains(extra + ".png", files);
            // The expected number of pictures follows the art: a theme with three backgrounds
            // needs files ending in _0, _1 and _2.
            foreach (var arena in new[] { "battle_arena", "battle_arena2", "battle_arena3", "battle_arena5", "battle_arena6", "battle_arena7", "battle_arena8", "battle_arena8_2" })
                for (int k = 0; k < Art.Backgrounds(Arenas.Of(arena)!.Theme).Count; k++)
                    Assert.Contains($"arena_{arena}_{k}.png", files);
            // Covers each PNG found, including those not named above; a blank screen compresses to
            // far fewer bytes.
            var sizes = files.Select(f => new FileInfo(Path.Combine(dir.FullName, f!)).Length);
            Assert.All(sizes, s => Assert.True(s > 20_000, "a picture too small to hold a drawn screen"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
