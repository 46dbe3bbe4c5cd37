/*
 * Attaches UI effects to small scenes, renders a frame on the GL device and compares chosen pixels
 * with colours worked out by hand. Apart from the bevel and depth test, the tests pass Run two
 * callbacks: one changes the scene before the engine steps, the other reads the finished frame.
 * Sample points are pixel offsets from the window centre with y pointing up. The curve and spacing
 * tests call Run twice and carry the plain run's measurements over in captured locals, so the
 * plain run has to come first.
 */
using System.Numerics;
using Corvane;
using Engine.Tests.Rendering;
using Vexa;
using Vexa.Rendering;
using Vexa.UI;

namespace Game.Tests.UI;

/// <summary>
/// Every mesh and material effect on a known picture, drawn by the GL device: a 40 x 40 image at the window centre
/// showing a texture of four quadrants, bottom-left red, bottom-right green, top-left blue, top-right white.
/// </summary>
public sealed class EffectPixelTests
{
    static readonly Color Red = Color.Red, Green = Color.Green, Blue = Color.Blue, White = Color.White;

    /// <summary>
    /// Texel (0, 0) is the bottom-left corner, so the split at 8 gives four equal blocks. Drawn at
    /// 40 x 40, a block covers 20 x 20 pixels and its middle lies 10 pixels from the centre on both
    /// axes.
    /// </summary>
    static Color Quadrant(int x, int y) => (x < 8, y < 8) switch
    {
        (true, true) => Red,
        (false, true) => Green,
        (true, false) => Blue,
        _ => White,
    };

    /// <summary>
    /// The channels are cut to whole bytes, so 0.25 becomes 63; the tolerance takes up such
    /// rounding.
    /// </summary>
    static void Check(byte[] px, float x, float y, Color c, int tolerance = 10) =>
        UIPixelScene.AssertAt(px, x, y, (int)(c.R * 255), (int)(c.G * 255), (int)(c.B * 255), tolerance);

    /// <summary>
    /// build may alter or disable the standard picture. check runs inside the host callback, after
    /// the engine has stepped and while the scene and texture still exist.
    /// </summary>
    static void Run(string name, Action<UIPixelScene, Image, Texture2D> build, Action<byte[]> check)
    {
        GLTestHost.Run(() =>
        {
            using var scene = new UIPixelScene();
            var tex = UIPixelScene.Texture(16, 16, Quadrant);
            var image = scene.Add<Image>("Picture", Vector2.Zero, new Vector2(40, 40));
            image.Sprite = Sprite.Create(tex, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
            build(scene, image, tex);
            HeadlessEngine.Step();
            var px = scene.Frame("effect-" + name);
            check(px);
            // A failed GL call can still leave the right colours on screen, so the device's error
            // count is checked as well.
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
            VexaObject.DestroyImmediate(tex);
        });
    }

    [GLFact]
    public void The_picture_itself()
    {
        Run("none", (_, _, _) => { }, px =>
        {
            Check(px, -10, -10, Red);
            Check(px, 10, -10, Green);
            Check(px, -10, 10, Blue);
            Check(px, 10, 10, White);
            Check(px, 25, 0, Color.Black);
        });
    }

    /// <summary>
    /// Without a sprite the image is a plain fill, so the gradient alone gives the colour. One
    /// pixel inside an edge the blend is 39/40 complete, about 249 of one colour and 6 of the
    /// other, which the tolerance of 20 allows. Halfway, both are near 128.
    /// </summary>
    [GLFact]
    public void A_gradient_tints_the_top_and_the_bottom()
    {
        Run("gradient", (_, image, _) =>
        {
            image.Sprite = null;
            var g = image.SceneObject.AddComponent<UIGradient>();
            g.Color1 = Red;
            g.Color2 = Blue;
        }, px =>
        {
            Check(px, 0, 19, Red, 20);
            Check(px, 0, -19, Blue, 20);
            var mid = UIPixelScene.At(px, 0, 0);
            Assert.InRange(mid.R, 100, 160);
            Assert.InRange(mid.B, 100, 160);
        });
    }

    /// <summary>
    /// The top-right corner goes from (20, 20) to (40, 20) while the bottom-right stays. At y = 18
    /// the slanted edge lies at 20 + 20 * 38/40 = 39, so x = 30 is inside; at y = -18 it lies at
    /// 21, so x = 25 is outside.
    /// </summary>
    [GLFact]
    public void Skew_moves_the_top_right_corner()
    {
        Run("skew", (_, image, _) => image.SceneObject.AddComponent<UISkew>().UpperRightOffset = new Vector2(20, 0), px =>
        {
            Check(px, 30, 18, White);
            Check(px, 25, -18, Color.Black);
            Check(px, -10, -10, Red);
        });
    }

    /// <summary>
    /// The image keeps its width of 40, so each half squeezes the whole picture into 20 pixels and
    /// a quadrant into 10. The samples at 5 and 15 hit the middles of those strips.
    /// </summary>
    [GLFact]
    public void A_mirror_shows_the_picture_twice_across()
    {
        Run("mirror", (_, image, _) => image.SceneObject.AddComponent<UIImageMirror>(), px =>
        {
            Check(px, -15, -10, Red);
            Check(px, -5, -10, Green);
            Check(px, 5, -10, Green);
            Check(px, 15, -10, Red);
            Check(px, 15, 10, Blue);
        });
    }

    /// <summary>
    /// White at the bottom left needs both flags: a horizontal flip alone would bring green there,
    /// a vertical one alone blue.
    /// </summary>
    [GLFact]
    public void A_flip_turns_the_picture_over()
    {
        Run("flip", (_, image, _) =>
        {
            var f = image.SceneObject.AddComponent<UIFlippable>();
            f.Horizontal = true;
            f.Vertical = true;
        }, px =>
        {
            Check(px, -10, -10, White);
            Check(px, 10, 10, Red);
        });
    }

    [GLFact]
    public void A_curve_lifts_the_middle_and_a_cylinder_narrows_the_sides()
    {
        // The topmost lit row of a column of the text line.
        int Top(byte[] px, float x)
        {
            // Testing only the red channel keeps the green bar from being taken for the text. The
            // result is -1 when the column has no lit pixel.
            for (int y = 0; y < UIPixelScene.H; y++)
                if (GLTestHost.Pixel(px, (int)(UIPixelScene.W / 2 + x), y).R > 128)
                    return y;
            return -1;
        }
        int flatMiddle = 0, flatEdge = 0;
        Run("curve-flat", (scene, image, _) => Curved(scene, image, 0), px => (flatMiddle, flatEdge) = (Top(px, 0), Top(px, -50)));
        Run("curve", (scene, image, _) => Curved(scene, image, 20), px =>
        {
            // Half the strength at the middle of the line, little near its ends (rows count down from the top).
            Assert.InRange(flatMiddle - Top(px, 0), 8, 12);
            Assert.InRange(flatEdge - Top(px, -50), 0, 6);
            // A 150-wide bar on a cylinder of radius 220: its end at x 75 comes in to 73.6.
            Check(px, 72, -40, Green);
            // The new end is 220 * sin(75 / 220) = 73.6. The samples at 72 and 74.5 lie on either
            // side of it, and an unbent bar would still cover 74.5.
            Check(px, 74.5f, -40, Color.Black);
        });
    }

    /// <summary>
    /// The standard picture is hidden because Top would read its red and white quadrants as text.
    /// The bar gets its cylinder only at a strength above 0.
    /// </summary>
    static void Curved(UIPixelScene scene, Image image, float strength)
    {
        image.Enabled = false;
        var text = scene.Add<Text>("Line", new Vector2(0, 10), new Vector2(140, 40));
        text.Font = Engine.Tests.UI.UITestScene.SharedFont;
        text.FontSize = 20;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Content = "一一一一一一一";
        text.SceneObject.AddComponent<UICurvedText>().Strength = strength;
        var round = scene.Add<Image>("Round", new Vector2(0, -40), new Vector2(150, 10));
        round.Color = Green;
        if (strength > 0)
            round.SceneObject.AddComponent<UICylinderText>();
    }

    [GLFact]
    public void An_outer_bevel_and_a_depth_lie_under_the_picture()
    {
        GLTestHost.Run(() =>
        {
            // The background is grey so that both the black shadow and the white highlight stand
            // out from it; on the default black the shadow would be invisible.
            using var scene = new UIPixelScene(new Color(0.25f, 0.25f, 0.25f, 1));
            // The plate covers x from 0 to 40 and y from -20 to 20, so the samples at (42, -21)
            // and (-3, 5) fall outside it but within the bevel's depth of 4, and (50, 0) falls
            // beyond both.
            var plate = scene.Add<Image>("Plate", new Vector2(20, 0), new Vector2(40, 40));
            plate.Color = Green;
            plate.SceneObject.AddComponent<UIOuterBevel>().BevelDirectionAndDepth = new Vector2(4, 4);
            var deep = scene.Add<Image>("Deep", new Vector2(-45, 0), new Vector2(20, 20));
            deep.Color = Green;
            var depth = deep.SceneObject.AddComponent<UIDepthEffect>();
            depth.OnlyInitialCharactersGenerateDepth = false;
            depth.DirectionAndDepth = new Vector2(8, -8);
            depth.EffectColor = Red;
            HeadlessEngine.Step();
            var px = scene.Frame("effect-bevel-depth");
            // Shadow copies to the lower right, highlight copies to the left and top, the plate on top.
            Check(px, 20 + 22, -21, Color.Black);
            Check(px, 20 - 23, 5, White);
            Check(px, 20, 0, Green);
            Check(px, 20 + 30, 0, new Color(0.25f, 0.25f, 0.25f, 1));
            // Depth layers along (8, -8) under the square.
            Check(px, -45, 0, Green);
            // The square's lower right corner is at (-35, -10) and that of the deepest layer at
            // (-27, -18), so (-29, -16) meets only the layers.
            Check(px, -45 + 16, -16, Red);
            Check(px, -45 - 12, 0, new Color(0.25f, 0.25f, 0.25f, 1));
            Assert.Equal(0, GLTestHost.Device.ErrorCount);
        });
    }

    [GLFact]
    public void Grey_blur_overlay_and_inner_bevel_through_the_effect_shader()
    {
        Run("material", (scene, image, tex) =>
        {
            image.SceneObject.AddComponent<UIGrayscale>().GrayScale = 255;
            var half = scene.Add<Image>("Half", new Vector2(-50, 30), new Vector2(16, 16));
            half.Color = Red;
            half.SceneObject.AddComponent<UIGrayscale>().GrayScale = 128;
            var blurred = scene.Add<Image>("Blurred", new Vector2(-50, -30), new Vector2(32, 32));
            blurred.Sprite = Sprite.Create(tex, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
            blurred.SceneObject.AddComponent<UIBlur>().Blur = 2;
            var over = scene.Add<Image>("Overlay", new Vector2(50, 30), new Vector2(16, 16));
            over.Color = Red;
            var o = over.SceneObject.AddComponent<UIOverlayTexture>();
            o.OverlayTexture = UIPixelScene.Texture(2, 2, (_, _) => Green);
            o.ColorMode = ColorModeEnum.Additive;
            var bevelled = scene.Add<Image>("Bevel", new Vector2(50, -30), new Vector2(32, 32));
            // An opaque square inside a transparent frame: the bevel shows at the square's inner edges.
            bevelled.Sprite = Sprite.Create(UIPixelScene.Texture(16, 16, (x, y) => x is >= 4 and < 12 && y is >= 4 and < 12 ? new Color(0.5f, 0.5f, 0.5f, 1) : new Color(0, 0, 0, 0)), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
            var b = bevelled.SceneObject.AddComponent<UIInnerBevel>();
            b.BevelDirectionAndDepth = new Vector2(40, 40);
        }, px =>
        {
            // Red weighs 0.299 in the luma sum, so full grey turns pure red into 76 while white
            // stays 255. At 128 of 255 a linear mix gives about 165 red and 38 green, inside the
            // bounds for the half-grey square.
            int grey = (int)MathF.Round(255 * 0.299f);
            UIPixelScene.AssertAt(px, -10, -10, grey, grey, grey, 6);
            UIPixelScene.AssertAt(px, 10, 10, 255, 255, 255, 6);
            var partial = UIPixelScene.At(px, -50, 30);
            Assert.True(partial.R > grey + 40 && partial.R < 250 && partial.G > 20 && partial.G < grey, $"half grey {partial}");
            var edge = UIPixelScene.At(px, -50, -30 - 8);
            // On the line between the red and green quadrants the blur mixes both.
            Assert.True(edge.R is > 40 and < 230 && edge.G is > 40 and < 230, $"blurred edge {edge}");
            UIPixelScene.AssertAt(px, 50, 30, 255, 255, 0, 6);
            var centre = UIPixelScene.At(px, 50, -30);
            Assert.InRange((int)centre.R, 120, 135);
            // The sprite is drawn at two pixels per texel, so its opaque square reaches 8 pixels
            // from the centre and the samples at 7 lie just inside its left and right edges.
            // Either side may be the lit one.
            var lit = UIPixelScene.At(px, 50 - 7, -30);
            var dark = UIPixelScene.At(px, 50 + 7, -30);
            Assert.True(lit.R != dark.R && (lit.R > 150 || dark.R > 150) && (lit.R < 100 || dark.R < 100), $"bevel edges {lit} and {dark}");
        });
    }

    [GLFact]
    public void Expanded_and_spaced_text_move_their_letters()
    {
        // x runs over window columns from the right, while y0 and y1 are offsets from the centre.
        // The bands used below each cover one of the two lines, so the lines are measured apart.
        int Rightmost(byte[] px, float y0, float y1)
        {
            for (int x = UIPixelScene.W - 1; x >= 0; x--)
                for (float y = y0; y <= y1; y++)
                    if (UIPixelScene.At(px, x - UIPixelScene.W / 2, y).R > 128)
                        return x;
            return -1;
        }
        int plain = 0;
        Run("text-plain", (scene, image, _) => Texts(scene, image, 0), px => plain = Rightmost(px, -12, 12));
        Run("text-spaced", (scene, image, _) => Texts(scene, image, 0.5f), px =>
        {
            // Three letters have two gaps of 0.5 * 20 = 10, so the right end moves by 20 if the
            // left end stays put; growth about the middle would move it by only 10.
            int spaced = Rightmost(px, -12, 12);
            // Two gaps of half the font size each.
            Assert.InRange(spaced - plain, 18, 22);
            // The box is 120 wide around the centre and ends at 60, so the last letter must end
            // within 10 pixels of that edge.
            Assert.True(Rightmost(px, -42, -28) > UIPixelScene.W / 2 + 50, "the expanded line reaches its width");
        });
    }

    static void Texts(UIPixelScene scene, Image image, float spacing)
    {
        image.Enabled = false;
        var text = scene.Add<Text>("Spaced", new Vector2(-40, 0), new Vector2(80, 24));
        text.Font = Engine.Tests.UI.UITestScene.SharedFont;
        text.FontSize = 20;
        text.Content = "III";
        text.SceneObject.AddComponent<UILetterSpacing>().Spacing = spacing;
        var wide = scene.Add<Text>("Wide", new Vector2(0, -35), new Vector2(120, 24));
        wide.Font = text.Font;
        wide.FontSize = 20;
        wide.Content = "IIII";
        wide.SceneObject.AddComponent<UITextExpand>();
    }
}
