/*
 * Feeds known vertices to the mesh effects and compares positions, colours and texture coordinates
 * with values worked out by hand. The helpers build an image or a text on the test's canvas, and
 * ImageQuad and Stream supply six records per quad, so record q * 6 + p is record p of quad q.
 * Tests call Modify on such a list, call ModifyMesh on a VertexHelper, or force a canvas update to
 * go through the renderer's mesh. Modify may change the list it is given, so tests that need the
 * old values keep a copy or pass one in.
 */
using System.Numerics;
using Corvane;
using Engine.Tests.UI;
using Game.Tests.Core;
using Vexa;
using Vexa.UI;

namespace Game.Tests.UI;

/// <summary>The mesh effects over streams of known quads: gradient, optimiser, skew, mirror, flip, text shapes, bevel and depth.</summary>
public sealed class MeshEffectTests : EngineTest
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a canvas is not shared
    /// between tests.
    /// </summary>
    readonly Canvas canvas = UITestScene.Canvas();

    /// <summary>An image quad's six records (corners bottom-left, top-left, top-right, bottom-right) over a rectangle.</summary>
    static List<UIVertex> ImageQuad(float x0, float y0, float x1, float y1, Color32? color = null)
    {
        var corners = new[] { new Vector3(x0, y0, 0), new Vector3(x0, y1, 0), new Vector3(x1, y1, 0), new Vector3(x1, y0, 0) };
        var uv = new[] { new Vector4(0, 0, 0, 0), new Vector4(0, 1, 0, 0), new Vector4(1, 1, 0, 0), new Vector4(1, 0, 0, 0) };
        var list = new List<UIVertex>();
        // Two triangles share the diagonal from bottom-left to top-right. Records 0 and 5 are
        // bottom-left, 1 is top-left, 2 and 3 are top-right and 4 is bottom-right; the assertions
        // below pick records by these positions.
        foreach (int c in new[] { 0, 1, 2, 2, 3, 0 })
        {
            var v = UIVertex.SimpleVert;
            v.Position = corners[c];
            v.Uv0 = uv[c];
            v.Color = color ?? new Color32(255, 255, 255, 255);
            list.Add(v);
        }
        return list;
    }

    /// <summary>
    /// Puts the effect on a centred image of the given size. Tests reach the image again through
    /// the effect's SceneObject.
    /// </summary>
    T On<T>(Vector2 size) where T : Component, new()
    {
        var img = UITestScene.Add<Image>("Image", canvas.Transform, Vector2.Zero, size);
        return img.SceneObject.AddComponent<T>();
    }

    /// <summary>
    /// Fixes the font and sets the size to 20, so spacing given as a fraction of the font size can
    /// be worked out: 0.5 means 10 units.
    /// </summary>
    Text TextOf(string content, TextAnchor anchor = TextAnchor.UpperLeft, float width = 300)
    {
        var t = UITestScene.Add<Text>("Text", canvas.Transform, Vector2.Zero, new Vector2(width, 40));
        t.Font = UITestScene.SharedFont;
        t.FontSize = 20;
        t.Alignment = anchor;
        t.Content = content;
        return t;
    }

    /// <summary>
    /// Returns the graphic's own triangles without the effects on its object, since PopulateMesh
    /// does not run them. The tests can therefore take a plain stream even after adding an effect.
    /// </summary>
    static List<UIVertex> Stream(Graphic g)
    {
        var vh = new VertexHelper();
        g.PopulateMesh(vh);
        var s = new List<UIVertex>();
        vh.GetUIVertexStream(s);
        return s;
    }

    [Fact]
    public void A_disabled_gradient_or_an_empty_mesh_is_left_alone()
    {
        var g = On<UIGradient>(new Vector2(100, 100));
        var vh = new VertexHelper();
        g.ModifyMesh(vh);
        Assert.Equal(0, vh.CurrentVertCount);
        // The helper is filled only after the empty case has been checked, so the second
        // ModifyMesh meets a mesh it could have coloured.
        g.SceneObject.GetComponent<Image>()!.PopulateMesh(vh);
        g.Enabled = false;
        g.ModifyMesh(vh);
        var v = new UIVertex();
        vh.PopulateUIVertex(ref v, 1);
        Assert.Equal(new Color32(255, 255, 255, 255), v.Color);
    }

    [Fact]
    public void Gradients_colour_each_quad_or_the_whole_area()
    {
        var text = TextOf("ab");
        var local = text.SceneObject.AddComponent<UIGradient>();
        local.Color1 = Color.Red;
        local.Color2 = Color.Blue;
        var s = local.Modify(Stream(text))!;
        // The offsets 0 and 6 are the first records of the two glyphs. Within a glyph, records 0
        // and 5 repeat one corner and 2 and 3 another, so each group of three covers two corners
        // of the same colour.
        foreach (int q in new[] { 0, 6 })
        {
            foreach (int p in new[] { 0, 1, 5 })
                Assert.Equal(new Color32(255, 0, 0, 255), s[q + p].Color);
            foreach (int p in new[] { 2, 3, 4 })
                Assert.Equal(new Color32(0, 0, 255, 255), s[q + p].Color);
        }

        // Across the vertices' area, left to right: exact ends and the mean between them.
        var g = On<UIGradient>(new Vector2(100, 100));
        g.GradientMode = UIGradient.GradientModeEnum.GlobalTextArea;
        g.GradientDirection = UIGradient.GradientDirectionEnum.Horizontal;
        g.Color1 = Color.Black;
        g.Color2 = Color.White;
        var quad = ImageQuad(0, 0, 100, 10);
        // A seventh record halfway along x: the area runs from 0 to 100, so 50 gives 0.5 * 255 =
        // 127.5, which rounds to the even 128.
        var mid = quad[0];
        mid.Position = new Vector3(50, 5, 0);
        quad.Add(mid);
        // The result is read from the same list, as Modify works in place.
        g.Modify(quad);
        Assert.Equal(new Color32(0, 0, 0, 255), quad[0].Color);
        Assert.Equal(new Color32(255, 255, 255, 255), quad[2].Color);
        Assert.Equal(new Color32(128, 128, 128, 255), quad[6].Color);

        // Image quads, vertical: the top corners take the first colour.
        g.GradientMode = UIGradient.GradientModeEnum.Local;
        g.GradientDirection = UIGradient.GradientDirectionEnum.Vertical;
        var img = g.Modify(ImageQuad(0, 0, 10, 10))!;
        Assert.Equal(new Color32(0, 0, 0, 255), img[1].Color);
        Assert.Equal(new Color32(255, 255, 255, 255), img[0].Color);
    }

    [Theory]
    // Additive clamps, multiply by white keeps the vertex colour, the graphic's alpha scales the result.
    [InlineData(UIGradient.ColorModeEnum.Additive, 255, 255, 255, 255, 0.5f, 255, 255, 255, 255)]
    [InlineData(UIGradient.ColorModeEnum.Multiply, 255, 128, 0, 255, 1f, 255, 128, 0, 255)]
    [InlineData(UIGradient.ColorModeEnum.Override, 255, 255, 255, 128, 1f, 255, 255, 255, 128)]
    public void Gradient_colour_modes(UIGradient.ColorModeEnum mode, byte r, byte g, byte b, byte a, float grey, byte er, byte eg, byte eb, byte ea)
    {
        var effect = On<UIGradient>(new Vector2(10, 10));
        effect.ColorMode = mode;
        // With both ends equal the gradient is flat, so the corner that is read makes no
        // difference and only the colour mode counts.
        effect.Color1 = effect.Color2 = new Color(grey, grey, grey, 1);
        var s = effect.Modify(ImageQuad(0, 0, 10, 10, new Color32(r, g, b, a)))!;
        Assert.Equal(new Color32(er, eg, eb, ea), s[0].Color);
        // Without the graphic's alpha the gradient's own alpha of 1 stands, giving 255. The row
        // with a vertex alpha of 128 is the one that tells the two settings apart. A fresh quad
        // goes in because the first was already coloured.
        effect.UseGraphicAlpha = false;
        Assert.Equal(255, effect.Modify(ImageQuad(0, 0, 10, 10, new Color32(r, g, b, a)))![0].Color.A);
    }

    [Fact]
    public void Colour_bytes_round_halves_to_even()
    {
        // 2.5 goes down to 2 and 3.5 goes up to 4. Rounding halves upwards would give 3 and 4, so
        // the red channel is the telling one.
        Assert.Equal(2, ((Color32)new Color(2.5f / 255f, 3.5f / 255f, 0, 1)).R);
        Assert.Equal(4, ((Color32)new Color(2.5f / 255f, 3.5f / 255f, 0, 1)).G);
    }

    [Fact]
    public void The_optimiser_keeps_the_first_of_equal_triangles()
    {
        var o = new UIVertexOptimize();
        var twice = ImageQuad(0, 0, 10, 10);
        // Twelve records make four triangles, of which the last two repeat the first two; six
        // records remain, in their first order.
        twice.AddRange(ImageQuad(0, 0, 10, 10));
        o.OptimizeVert(twice);
        Assert.Equal(ImageQuad(0, 0, 10, 10).Select(v => v.Position), twice.Select(v => v.Position));
        // The two triangles of a single quad differ, so none is dropped.
        var once = ImageQuad(0, 0, 10, 10);
        o.OptimizeVert(once);
        Assert.Equal(6, once.Count);
    }

    [Fact]
    public void Skew_moves_corners_and_the_inside_bilinearly()
    {
        var skew = On<UISkew>(new Vector2(100, 100));
        skew.UpperRightOffset = new Vector2(10, 0);
        // The quad fills the 100 by 100 rectangle exactly, so its corners take the whole of their
        // own offset: top-right goes from 50 to 60 and bottom-left stays. The added centre lies
        // halfway on both axes and takes 0.5 * 0.5 = 0.25 of the 10, which is 2.5.
        var quad = ImageQuad(-50, -50, 50, 50);
        var centre = quad[0];
        centre.Position = Vector3.Zero;
        quad.Add(centre);
        skew.Modify(quad);
        Assert.Equal(new Vector3(60, 50, 0), quad[2].Position);
        Assert.Equal(new Vector3(-50, -50, 0), quad[0].Position);
        Assert.Equal(2.5f, quad[6].Position.X, 4);

        // Over the text's own area, a text shorter than its box skews only across its glyphs.
        var text = TextOf("ab");
        var onText = text.SceneObject.AddComponent<UISkew>();
        onText.Mode = UISkew.SkewMode.TextArea;
        onText.UpperRightOffset = new Vector2(10, 0);
        var s = Stream(text);
        // Taken before Modify, which moves the records of this same list.
        float right = s.Max(v => v.Position.X);
        float top = s.Max(v => v.Position.Y);
        onText.Modify(s);
        // The b is both the last and the taller glyph, so its top-right corner is the corner of
        // the text area and moves the full 10. Measured over the 300-wide box it would move only a
        // part of that.
        Assert.Equal(right + 10, s.Max(v => v.Position.X), 3);
        Assert.Contains(s, v => MathF.Abs(v.Position.Y - top) < 0.01f);
    }

    [Fact]
    public void A_mirror_doubles_a_simple_image_and_reports_the_doubled_size()
    {
        var tex = new Vexa.Rendering.Texture2D(20, 10);
        var mirror = On<UIImageMirror>(new Vector2(100, 50));
        var image = mirror.SceneObject.GetComponent<Image>()!;
        image.Sprite = Sprite.Create(tex, new Rect(0, 0, 20, 10), new Vector2(0.5f, 0.5f), 100f, new Vector4(2, 2, 3, 3));
        // Mirroring horizontally doubles the sprite's width of 20 and leaves its height of 10
        // alone.
        Assert.Equal(40, mirror.PreferredWidth);
        Assert.Equal(10, mirror.PreferredHeight);
        var vh = new VertexHelper();
        image.PopulateMesh(vh);
        mirror.ModifyMesh(vh);
        var s = new List<UIVertex>();
        vh.GetUIVertexStream(s);
        Assert.Equal(12, s.Count);
        // The sprite on the left half; its copy from the right edge back to the middle, texture reversed.
        Assert.Equal((-50f, 0f), (s[0].Position.X, s[2].Position.X));
        Assert.Equal((50f, 0f), (s[6].Position.X, s[8].Position.X));
        // Equal texture coordinates at opposite outer edges show that the copy runs backwards:
        // both halves start from the same side of the sprite.
        Assert.Equal(s[0].Uv0, s[6].Uv0);

        mirror.MirrorMode = UIImageMirror.MirrorModeType.Quad;
        Assert.Equal((40f, 20f), (mirror.PreferredWidth, mirror.PreferredHeight));
        // Filling the helper again replaces the horizontal result, so the count below is four
        // quads of six and not a sum of both runs.
        image.PopulateMesh(vh);
        mirror.ModifyMesh(vh);
        vh.GetUIVertexStream(s);
        Assert.Equal(24, s.Count);
        // Top-left, top-right, bottom-left, bottom-right.
        var centres = Enumerable.Range(0, 4).Select(q => new Vector2((s[q * 6].Position.X + s[q * 6 + 2].Position.X) / 2, (s[q * 6].Position.Y + s[q * 6 + 2].Position.Y) / 2)).ToArray();
        // A centre is the mean of records 0 and 2, which are opposite corners. The 100 by 50 image
        // splits into quarters of 50 by 25, whose centres lie 25 and 12.5 from the middle.
        Assert.Equal([new Vector2(-25, 12.5f), new Vector2(25, 12.5f), new Vector2(-25, -12.5f), new Vector2(25, -12.5f)], centres);

        // A sliced image is left as it is but still reports the doubled size.
        image.Type = Image.ImageType.Sliced;
        mirror.MirrorMode = UIImageMirror.MirrorModeType.Horizontal;
        var before = new List<UIVertex>();
        image.PopulateMesh(vh);
        vh.GetUIVertexStream(before);
        mirror.ModifyMesh(vh);
        vh.GetUIVertexStream(s);
        Assert.Equal(before.Select(v => v.Position), s.Select(v => v.Position));
        // When sliced, the preferred width comes from the sprite's left and right borders, 2 + 3 =
        // 5, and is then doubled.
        Assert.Equal(10, mirror.PreferredWidth);
        VexaObject.DestroyImmediate(tex);
    }

    [Fact]
    public void A_flip_turns_the_graphic_about_its_centre_marks_it_dirty_and_does_nothing_while_disabled()
    {
        var flip = On<UIFlippable>(new Vector2(100, 50));
        var image = flip.SceneObject.GetComponent<Image>()!;
        // Rebuilds the renderer's mesh with the effects applied, which gives the unflipped corner
        // to compare with.
        Canvas.ForceUpdateCanvases();
        var mesh = image.CanvasRenderer.Mesh!;
        var bottomLeft = mesh.GetVertex(0).Position;
        // Setting the properties must mark the graphic dirty by itself; otherwise the next update
        // would keep the old mesh.
        flip.Horizontal = true;
        flip.Vertical = true;
        Canvas.ForceUpdateCanvases();
        // The rectangle is centred on its origin, so flipping both axes negates a position: (-50,
        // -25) becomes (50, 25).
        Assert.Equal(-bottomLeft, image.CanvasRenderer.Mesh!.GetVertex(0).Position);
        flip.Enabled = false;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(bottomLeft, image.CanvasRenderer.Mesh!.GetVertex(0).Position);
    }

    [Fact]
    public void Curved_and_cylinder_text()
    {
        var text = TextOf("abcdefgh");
        var curve = text.SceneObject.AddComponent<UICurvedText>();
        var s = Stream(text);
        float left = s.Min(v => v.Position.X), right = s.Max(v => v.Position.X);
        // ToList copies the records, as the curve changes s itself.
        var before = s.ToList();
        curve.Modify(s);
        for (int i = 0; i < s.Count; i++)
        {
            // The place along the text runs from 0 at the left edge to 1 at the right. The default
            // curve lifts by 2 * at * (1 - at): nothing at the ends and 0.5 in the middle.
            float at = (before[i].Position.X - left) / (right - left);
            Assert.Equal(before[i].Position.Y + 2 * at * (1 - at), s[i].Position.Y, 3);
        }
        // Frequency 2: the default curve holds its end value past its keys.
        curve.Frequency = 2;
        s = Stream(text);
        curve.Modify(s);
        // This record belongs to the last glyph, well past the middle of the text. Twice its place
        // is beyond 1, where the held end value is 0, so its height does not change.
        int last = s.Count - 3;
        Assert.Equal(before[last].Position.Y, s[last].Position.Y, 3);

        var cylinder = UITestScene.Add<Image>("Round", canvas.Transform, Vector2.Zero, new Vector2(1000, 10)).SceneObject.AddComponent<UICylinderText>();
        var vh = new VertexHelper();
        var point = UIVertex.SimpleVert;
        // The x position is read as a length along a circle of radius 220, and this one is a
        // quarter turn: x becomes 220 * sin 90° = 220 and z becomes 220 * cos 90° = 0, with y
        // untouched.
        point.Position = new Vector3(220 * MathF.PI / 2, 3, 0);
        vh.AddVert(point);
        cylinder.ModifyMesh(vh);
        vh.PopulateUIVertex(ref point, 0);
        Assert.Equal(220, point.Position.X, 3);
        Assert.Equal(0, point.Position.Z, 3);
        Assert.Equal(3, point.Position.Y);
    }

    [Fact]
    public void Text_expands_to_its_width_keeping_skipped_gaps()
    {
        var text = TextOf("abcd");
        float preferred = text.PreferredWidth;
        var expand = text.SceneObject.AddComponent<UITextExpand>();
        expand.FitWidth = preferred + 20;
        var before = Stream(text);
        // Spacing is a fraction of the font size. The 20 spare units are shared by the three gaps
        // between four letters, so letter i moves 20 * i / 3: 0, 6.67, 13.33 and 20.
        var s = expand.Modify(before.ToList(), text, 20f / 3 / text.FontSize)!;
        for (int i = 0; i < 4; i++)
            Assert.Equal(before[i * 6].Position.X + 20f * i / 3, s[i * 6].Position.X, 3);
        text.Alignment = TextAnchor.UpperCenter;
        s = expand.Modify(before.ToList(), text, 20f / 3 / text.FontSize)!;
        // Centred text grows to both sides, so the first letter goes back by half of the 20.
        Assert.Equal(before[0].Position.X - 10, s[0].Position.X, 3);

        // A negative skip counts from the end: four letters have gaps 0 to 2, so -1 means gap 2,
        // between c and d.
        expand.Skips = [-1];
        Assert.True(expand.IsSkip(2, 4));
        text.Alignment = TextAnchor.UpperLeft;
        s = expand.Modify(before.ToList(), text, 1)!;
        // Records 12 and 18 start the glyphs c and d. Their equal shifts show that the skipped gap
        // kept its width.
        Assert.Equal(s[18].Position.X - before[18].Position.X, s[12].Position.X - before[12].Position.X, 3);
        // Fewer quads than the character slots need: nothing changes.
        Assert.Null(expand.Modify(before.Take(12).ToList(), text, 1));
    }

    [Fact]
    public void Letter_spacing_moves_letters_and_skips_rich_text_tags()
    {
        var text = TextOf("<b>ab</b>");
        Canvas.ForceUpdateCanvases();
        var spacing = text.SceneObject.AddComponent<UILetterSpacing>();
        var before = Stream(text);
        // The tags produce no quads, so two letters of six records remain.
        Assert.Equal(12, before.Count);
        var s = spacing.Modify(before.ToList(), text, 0.5f);
        // Half of the font size of 20 moves the second letter by 10, while the first stays.
        float step = 0.5f * text.FontSize;
        Assert.Equal(before[0].Position.X, s[0].Position.X, 3);
        Assert.Equal(before[6].Position.X + step, s[6].Position.X, 3);
        Assert.Equal(before.Select(v => v.Position), spacing.Modify(before.ToList(), text, 0).Select(v => v.Position));
        UILetterSpacing.GetRegexMatchedTags("<b>ab</b><size=3>c</size>", out int length);
        // The length counts the characters left once the tags are taken out, here a, b and c.
        Assert.Equal(3, length);
    }

    [Fact]
    public void The_outer_bevel_lays_five_shifted_copies_under_each_quad()
    {
        var bevel = On<UIOuterBevel>(new Vector2(10, 10));
        var s = bevel.Modify(ImageQuad(0, 0, 10, 10, new Color32(255, 255, 255, 128)))!;
        // Five copies and the quad itself, six records each. The untouched quad comes last, from
        // record 30, so it is drawn over its copies.
        Assert.Equal(36, s.Count);
        Assert.Equal(ImageQuad(0, 0, 10, 10).Select(v => v.Position), s.Skip(30).Select(v => v.Position));
        Assert.Equal(new Vector3(0.75f, -0.75f, 0), s[0].Position);
        // Copies take the bevel's colour but the quad's alpha of 128. Record 24 opens the fifth
        // copy, which is white instead of black.
        Assert.Equal(new Color32(0, 0, 0, 128), s[0].Color);
        Assert.Equal(new Color32(255, 255, 255, 128), s[24].Color);
        Assert.All(s.Take(30), v => Assert.Equal(Vector4.Zero, v.Uv1));
        var withUv = ImageQuad(0, 0, 10, 10);
        for (int i = 0; i < 6; i++)
            withUv[i] = withUv[i] with { Uv1 = Vector4.One };
        // The copies carry over the Uv1 of the quad they came from.
        Assert.All(bevel.Modify(withUv)!.Take(30), v => Assert.Equal(Vector4.One, v.Uv1));
        bevel.SceneObject.AddComponent<UIMaterialEffect>();
        // The six records passed in still hold a Uv1 of one, so the zeros come from the
        // UIMaterialEffect added beside the bevel.
        Assert.All(bevel.Modify(withUv.Take(6).ToList())!.Take(30), v => Assert.Equal(Vector4.Zero, v.Uv1));
    }

    [Fact]
    public void Depth_layers_extrude_the_text_and_perspective_pulls_them_to_its_centre()
    {
        var text = TextOf("abc");
        Canvas.ForceUpdateCanvases();
        var depth = text.SceneObject.AddComponent<UIDepthEffect>();
        var glyphs = Stream(text);
        var s = depth.Modify(glyphs.ToList())!;
        // Three glyphs make 18 records. Four layers of 18 come first, then the glyphs themselves
        // from record 72, 90 in all.
        Assert.Equal(90, s.Count);
        Assert.Equal(glyphs.Select(v => v.Position), s.Skip(72).Select(v => v.Position));
        Assert.Equal(glyphs[0].Position + new Vector3(-0.25f, 0.25f, 0), s[0].Position);
        // Record 54 opens the fourth layer, which has the full offset, while the first layer has a
        // quarter of it.
        Assert.Equal(glyphs[0].Position + new Vector3(-1, 1, 0), s[54].Position);

        // Behind an outline's copies, only the glyphs are extruded and the copies follow the layers unchanged.
        var outlined = glyphs.Select(v => v with { Position = v.Position + new Vector3(5, 0, 0) }).Concat(glyphs).ToList();
        s = depth.Modify(outlined.ToList())!;
        // The four layers hold the 18 glyph records only. Extruding the copies too would give 36 *
        // 5 = 180.
        Assert.Equal(72 + 36, s.Count);
        Assert.Equal(outlined.Select(v => v.Position), s.Skip(72).Select(v => v.Position));

        // With no direction, any movement left comes from the perspective alone.
        depth.DirectionAndDepth = Vector2.Zero;
        depth.DepthPerspectiveStrength = new Vector2(1, 0);
        s = depth.Modify(glyphs.ToList())!;
        float left = glyphs.Min(v => v.Position.X), right = glyphs.Max(v => v.Position.X);
        // The exact comparison is sound because both extremes were taken from this same list.
        int li = glyphs.FindIndex(v => v.Position.X == left), ri = glyphs.FindIndex(v => v.Position.X == right);
        Assert.Equal(left + 0.5f, s[54 + li].Position.X, 3);
        Assert.Equal(right - 0.5f, s[54 + ri].Position.X, 3);
        // The first layer gets a quarter of the fourth layer's pull: 0.5 / 4 = 0.125.
        Assert.Equal(left + 0.125f, s[li].Position.X, 3);
    }
}
