/*
 * Builds content into a temporary folder with ContentBuilder, loads the finished bundle back and
 * checks what a path grid turned into. The first test writes a tiny grid and compares cells and
 * pixels, then overwrites it with bad ones that must stop the build. The second builds the demo
 * content and compares its 16 by 16 grid with the box colliders of the scene in the same bundle,
 * so moving a wall without redrawing the map fails here.
 */
using System.Numerics;
using Vexa;
using Vexa.Assets;
using Vexa.Tools;

namespace App.Tests;

/// <summary>Path grids in content: the builder packs them with their map picture, and the demo map matches its scene.</summary>
public sealed class WorldContentTests
{
    /// <summary>
    /// The first row of the JSON is y = 0, so "105" gives cells (0, 0), (1, 0) and (2, 0) the
    /// values 1, 0 and 5. At 2 pixels a cell, the 3 by 2 grid makes a 6 by 4 picture.
    /// </summary>
    [Fact]
    public void A_grid_becomes_its_text_and_a_picture_with_the_rows_from_the_south()
    {
        using var content = new TempContent();
        content.Write("bundles/world/x/map.grid.json", """{ "pixels": 2, "rows": ["105", "111"], "colors": { "5": "#0000ffff" } }""");
        var result = ContentBuilder.Build(content.Source, content.Output);
        var bundle = AssetBundle.LoadFromFile(Path.Combine(content.Output, result.AssetBundles.Single(b => b.Name == "world/x").RelativePath))!;
        var grid = new GridFindWay(3, 2);
        grid.LoadData(3, 2, bundle.LoadAsset<TextAsset>("map")!.Text);
        Assert.Equal([1, 0, 5, 1, 1, 1], new[] { grid.GetCellType(0, 0), grid.GetCellType(1, 0), grid.GetCellType(2, 0), grid.GetCellType(0, 1), grid.GetCellType(1, 1), grid.GetCellType(2, 1) });
        var picture = bundle.LoadAsset<ImageAsset>("map_picture")!;
        Assert.Equal((6, 4), (picture.Width, picture.Height));
        // Bottom row first: pixel (2, 0) is cell (1, 0), blocked and dark; (4, 1) is the blue cell (2, 0).
        var px = picture.Pixels.Span;
        // Four bytes a pixel, and the + 1 picks the green channel.
        Assert.True(px[(0 * 6 + 2) * 4 + 1] < 100);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, px.Slice((1 * 6 + 4) * 4, 4).ToArray());

        // The second row is shorter than the first. Rows count from zero in the message, so the
        // short one is "row 1".
        content.Write("bundles/world/x/map.grid.json", """{ "rows": ["10", "1"] }""");
        Assert.Contains("row 1", Assert.Throws<BuildException>(() => ContentBuilder.Build(content.Source, content.Output)).Message);
        content.Write("bundles/world/x/map.grid.json", """{ "rows": ["1z"] }""");
        Assert.Contains("map.grid.json", Assert.Throws<BuildException>(() => ContentBuilder.Build(content.Source, content.Output)).Message);
    }

    /// <summary>
    /// A wall's footprint is its position plus or minus half its scale, with world z as grid y.
    /// This ignores rotation and parents, so it holds for axis-aligned walls placed directly in the
    /// scene.
    /// </summary>
    [Fact]
    public void The_demo_map_blocks_exactly_the_cells_under_the_walls_of_its_scene()
    {
        string source = Vexa.App.EmbeddedServers.FindDemoContent()!;
        using var content = new TempContent();
        var result = ContentBuilder.Build(source, content.Output);
        var bundle = AssetBundle.LoadFromFile(Path.Combine(content.Output, result.AssetBundles.Single(b => b.Name == "world/demo").RelativePath))!;
        var grid = new GridFindWay(16, 16);
        grid.LoadData(16, 16, bundle.LoadAsset<TextAsset>("map")!.Text);
        var scene = bundle.LoadAsset<SceneAsset>("demo")!;
        var walls = scene.Objects.Where(o => o.Components.Any(c => c.TypeName == "BoxCollider") && o.Name != "Ground").ToList();
        // Guards the filter above: with no walls found, an empty map would pass the loop.
        Assert.Equal(3, walls.Count);
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                // The cell's centre in the world: cell (0, 0) is the corner at x = z = -8.
                var c = new Vector2(-8 + x + 0.5f, -8 + y + 0.5f);
                bool under = walls.Any(w => MathF.Abs(c.X - w.LocalPosition.X) < w.LocalScale.X / 2 && MathF.Abs(c.Y - w.LocalPosition.Z) < w.LocalScale.Z / 2);
                Assert.True(under == grid.IsBlock(x, y), $"cell ({x}, {y}): under a wall {under}, blocked {grid.IsBlock(x, y)}");
            }
        }
    }
}
