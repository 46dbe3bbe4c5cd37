/*
 * Checks how effect components such as UIGrayscale and UIBlur write into one UIEffectMaterialKey
 * per object, and how UIEffectMaterials turns equal keys into one shared, counted material. A
 * component changes the key held by UIMaterialEffect; the next canvas update exchanges the
 * material, which Rendered forces and then reads. Other tests work on keys directly, or call
 * Modify on vertex lists for the overlay and bevel coordinates. Because the material store is
 * static, tests compare its count with an earlier reading.
 */
using System.Numerics;
using Corvane;
using Engine.Tests.UI;
using Game.Tests.Core;
using Vexa;
using Vexa.Rendering;
using Vexa.UI;

namespace Game.Tests.UI;

/// <summary>The shared effect materials and the components that write their keys.</summary>
public sealed class EffectMaterialTests : EngineTest
{
    readonly Canvas canvas = UITestScene.Canvas();

    Image Element(string name = "Element") => UITestScene.Add<Image>(name, canvas.Transform, Vector2.Zero, new Vector2(40, 40));

    /// <summary>
    /// The update comes first because a changed key reaches the graphic, and the reference counts,
    /// only when the canvas is rebuilt. The result is null when the graphic yields no Material.
    /// </summary>
    static Material? Rendered(Graphic g)
    {
        Canvas.ForceUpdateCanvases();
        return g.MaterialForRendering as Material;
    }

    [Fact]
    public void Equal_keys_share_one_material_until_the_last_holder_changes_its_key()
    {
        var a = Element("a").SceneObject.AddComponent<UIGrayscale>();
        var b = Element("b").SceneObject.AddComponent<UIGrayscale>();
        // Taken before any key is set, since the static store may already hold materials from
        // elsewhere.
        int before = UIEffectMaterials.Count;
        a.GrayScale = 255;
        b.GrayScale = 255;
        var ma = Rendered(a.SceneObject.GetComponent<Image>()!)!;
        var mb = Rendered(b.SceneObject.GetComponent<Image>()!)!;
        Assert.Same(ma, mb);
        Assert.Equal(2, UIEffectMaterials.RefCountOf(ma));
        Assert.Equal(before + 1, UIEffectMaterials.Count);
        // Moves this holder to a material of its own, so the shared one drops from 2 references to
        // 1. The other holder's return to an empty key then takes it to 0.
        a.GrayScale = 128;
        Rendered(a.SceneObject.GetComponent<Image>()!);
        Assert.Equal(1, UIEffectMaterials.RefCountOf(ma));
        b.GrayScale = 0;
        Rendered(b.SceneObject.GetComponent<Image>()!);
        Assert.Equal(0, UIEffectMaterials.RefCountOf(ma));
        // The check that an unused material is gone comes after a frame has passed, not right
        // after the count reaches 0.
        Step();
        Assert.False(ma.IsAlive);
        a.GrayScale = 0;
        Rendered(a.SceneObject.GetComponent<Image>()!);
        Assert.Equal(before, UIEffectMaterials.Count);
    }

    [Fact]
    public void Keys_switch_the_shader_features_they_ask_for()
    {
        var grey = new UIEffectMaterialKey { GrayScale = 128 }.CreateMaterial()!;
        Assert.True(grey.IsKeywordEnabled("UIEFFECT_GRAYSCALE_LERP"));
        // A partial amount is turned round for the shader: 128 gives 1 - 128 / 255, about 0.498.
        // The full 255 uses another keyword and does not set this property.
        Assert.Equal(1 - 128 / 255f, grey.GetFloat(ShaderProperties.ToId("_GrayLerp")), 5);
        var full = new UIEffectMaterialKey { GrayScale = 255 }.CreateMaterial()!;
        Assert.True(full.IsKeywordEnabled("UIEFFECT_GRAYSCALE"));
        Assert.False(full.Properties.Has(ShaderProperties.ToId("_GrayLerp")));
        var tex = new Texture2D(2, 2);
        var still = new UIEffectMaterialKey { OverlayTexture = tex, OverlayColorMode = ColorModeEnum.Screen }.CreateMaterial()!;
        Assert.True(still.IsKeywordEnabled("UIEFFECT_OVERLAY"));
        // A still overlay leaves the speed unset; a speed of 0.5 picks the animation keyword
        // instead.
        Assert.False(still.Properties.Has(ShaderProperties.ToId("_OverlaySpeed")));
        Assert.Equal(2f, still.GetFloat(ShaderProperties.ToId("_OverlayColorMode")));
        var moving = new UIEffectMaterialKey { OverlayTexture = tex, OverlaySpeed = 0.5f }.CreateMaterial()!;
        Assert.True(moving.IsKeywordEnabled("UIEFFECT_OVERLAY_ANIMATION"));
        // A distance of -1 makes the key differ from the default, so a material is created, but
        // without the blur keyword. The untouched key below gives null.
        var blur = new UIEffectMaterialKey { BlurDistance = -1 }.CreateMaterial()!;
        Assert.False(blur.IsKeywordEnabled("UIEFFECT_BLUR"));
        Assert.Null(new UIEffectMaterialKey().CreateMaterial());
        // These materials came straight from their keys and not through the shared store, so the
        // test has to destroy them itself.
        foreach (var m in new[] { grey, full, still, moving, blur })
            VexaObject.DestroyImmediate(m);
        VexaObject.DestroyImmediate(tex);
    }

    [Fact]
    public void Keys_a_hair_apart_are_equal_and_hash_alike()
    {
        var a = new UIEffectMaterialKey { EnableInnerBevel = true, HighlightColor = new Color(0.5f, 0.5f, 0.5f, 1), HighlightOffset = new Vector2(0.01f, 0) };
        // The key is a value type: changing b leaves a as it was.
        var b = a;
        b.HighlightColor = new Color(0.500001f, 0.5f, 0.5f, 1);
        b.HighlightOffset = new Vector2(0.0100001f, 0);
        Assert.Equal(a, b);
        // Keys that compare equal must also hash alike, or a hash lookup could miss the shared
        // material and make a second one.
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        var m1 = UIEffectMaterials.Get(a)!;
        var m2 = UIEffectMaterials.Get(b)!;
        Assert.Same(m1, m2);
        b.HighlightColor = new Color(0.6f, 0.5f, 0.5f, 1);
        Assert.NotEqual(a, b);
        // The two Get calls returned one material with two references, so it takes two Free calls
        // to reach 0.
        UIEffectMaterials.Free(m1);
        UIEffectMaterials.Free(m2);
        Assert.Equal(0, UIEffectMaterials.RefCountOf(m1));

        using var log = new LogCapture();
        var stranger = new Material(EngineShaders.UI);
        int count = UIEffectMaterials.Count;
        // Freeing a material the store does not know logs one error and changes no count; it does
        // not throw.
        UIEffectMaterials.Free(stranger);
        Assert.Equal("Can not find the material key.", Assert.Single(log.Errors));
        Assert.Equal(count, UIEffectMaterials.Count);
        VexaObject.DestroyImmediate(stranger);
    }

    [Fact]
    public void A_disabled_holder_renders_the_base_material_and_a_destroyed_one_lets_its_material_go()
    {
        var image = Element();
        var grey = image.SceneObject.AddComponent<UIGrayscale>();
        grey.GrayScale = 255;
        // The test adds only UIGrayscale; the UIMaterialEffect that holds the key comes along with
        // it.
        var holder = image.SceneObject.GetComponent<UIMaterialEffect>()!;
        var m = Rendered(image)!;
        Assert.True(m.IsKeywordEnabled("UIEFFECT_GRAYSCALE"));
        holder.Enabled = false;
        Assert.NotSame(m, Rendered(image));
        // A disabled holder keeps its reference, so the material lives on and enabling gives back
        // the same one. Only destroying the holder releases it.
        Assert.Equal(1, UIEffectMaterials.RefCountOf(m));
        holder.Enabled = true;
        Assert.Same(m, Rendered(image));
        VexaObject.DestroyImmediate(holder);
        Assert.Equal(0, UIEffectMaterials.RefCountOf(m));
    }

    [Theory]
    [InlineData(2.7f, 2)]
    [InlineData(0.9f, 0)]
    [InlineData(256f, 255)]
    [InlineData(-5f, 0)]
    public void Blur_distances_are_whole_numbers_held_within_a_byte(float blur, int distance)
    {
        var image = Element();
        image.SceneObject.AddComponent<UIBlur>().Blur = blur;
        // The fraction is cut off, not rounded: 2.7 becomes 2 and 0.9 becomes 0, which means no
        // blur at all.
        Assert.Equal(distance, image.SceneObject.GetComponent<UIMaterialEffect>()!.MaterialKey.BlurDistance);
        var m = Rendered(image);
        Assert.Equal(distance > 0, m != null && m.IsKeywordEnabled("UIEFFECT_BLUR"));
    }

    [Theory]
    [InlineData(300, 255)]
    [InlineData(-1, 0)]
    [InlineData(256, 255)]
    [InlineData(128, 128)]
    public void Grey_amounts_outside_a_byte_are_held_at_its_ends(int value, int stored)
    {
        var grey = Element().SceneObject.AddComponent<UIGrayscale>();
        grey.GrayScale = value;
        // Values are clamped, not wrapped: a plain cast to a byte would turn 256 into 0 and -1
        // into 255.
        Assert.Equal(stored, grey.SceneObject.GetComponent<UIMaterialEffect>()!.MaterialKey.GrayScale);
    }

    [Fact]
    public void Effects_on_one_object_combine_into_one_key_and_leave_it_when_they_stop()
    {
        var image = Element();
        var obj = image.SceneObject;
        var blur = obj.AddComponent<UIBlur>();
        blur.Blur = 3;
        var grey = obj.AddComponent<UIGrayscale>();
        grey.GrayScale = 255;
        var m = Rendered(image)!;
        Assert.True(m.IsKeywordEnabled("UIEFFECT_BLUR") && m.IsKeywordEnabled("UIEFFECT_GRAYSCALE"));
        var bevel = obj.AddComponent<UIInnerBevel>();
        bevel.BevelDirectionAndDepth = new Vector2(5, -10);
        var holder = obj.GetComponent<UIMaterialEffect>()!;
        // The depth is scaled by 1/500 on each axis: 5 becomes 0.01 and -10 becomes -0.02.
        Assert.Equal(new Vector2(0.01f, -0.02f), holder.MaterialKey.HighlightOffset);
        Assert.True(Rendered(image)!.IsKeywordEnabled("UIEFFECT_INNER_BEVEL"));
        bevel.Enabled = false;
        var after = Rendered(image)!;
        Assert.False(after.IsKeywordEnabled("UIEFFECT_INNER_BEVEL"));
        Assert.True(after.IsKeywordEnabled("UIEFFECT_BLUR"));
        // The blur leaves the key when disabled and when destroyed.
        blur.Enabled = false;
        Assert.Equal(0, holder.MaterialKey.BlurDistance);
        blur.Enabled = true;
        // The component keeps its own value of 3 while disabled and writes it into the key again
        // when enabled.
        Assert.Equal(3, holder.MaterialKey.BlurDistance);
        VexaObject.DestroyImmediate(blur);
        Assert.Equal(0, holder.MaterialKey.BlurDistance);
        VexaObject.DestroyImmediate(grey);
        Assert.Equal(0, holder.MaterialKey.GrayScale);
        // Passes when the graphic renders no Material or one with another shader; it fails only if
        // the effect shader is still in use.
        Assert.Null(Rendered(image) is Material left && left.Shader.Name == UIShaders.Effect ? left : null);
    }

    [Fact]
    public void Overlay_coordinates_cover_each_glyph_or_the_whole_text_and_the_bevel_sets_directions()
    {
        var text = UITestScene.Add<Text>("Text", canvas.Transform, Vector2.Zero, new Vector2(200, 40));
        text.Font = UITestScene.SharedFont;
        text.FontSize = 20;
        text.Content = "ab";
        var overlay = text.SceneObject.AddComponent<UIOverlayTexture>();
        var vh = new VertexHelper();
        text.PopulateMesh(vh);
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        overlay.Modify(stream);
        // Each glyph takes six vertices, two triangles, in the stream. Index 0 is a corner of "a",
        // index 2 the opposite one, and index 6 starts "b" with the same coordinates as index 0.
        Assert.Equal(new Vector4(0, 1, 0, 0), stream[0].Uv1);
        Assert.Equal(new Vector4(1, 0, 0, 0), stream[2].Uv1);
        Assert.Equal(new Vector4(0, 1, 0, 0), stream[6].Uv1);
        overlay.TextureMode = UIOverlayTexture.TextureModeEnum.GlobalTextArea;
        vh.GetUIVertexStream(stream);
        overlay.Modify(stream);
        Assert.Equal(0f, stream[0].Uv1.X, 4);
        // Across the whole text, U is 0 at the first corner of "a" and reaches 1 only at index 8,
        // the far corner of "b"; the right side of "a" lies in between.
        Assert.Equal(1f, stream[8].Uv1.X, 4);
        Assert.True(stream[1].Uv1.X is > 0 and < 1);

        var bevel = text.SceneObject.AddComponent<UIInnerBevel>();
        vh.GetUIVertexStream(stream);
        bevel.Modify(stream);
        Assert.Equal(new Vector4(1, 1, 0, 0), stream[3].Uv1);
        Assert.Equal(1f, stream[0].Tangent.X, 4);
        // Indices 0 and 5 belong to the same quad, whose vertices share one direction.
        Assert.Equal(stream[0].Tangent, stream[5].Tangent);
        // A quad whose first uv0 corners coincide gets no direction.
        var flat = new List<UIVertex>(Enumerable.Repeat(UIVertex.SimpleVert, 6));
        bevel.Modify(flat);
        // Normalising a zero-length difference would give NaN, so the expected tangent is exactly
        // zero.
        Assert.Equal(Vector4.Zero, flat[0].Tangent);
    }
}
