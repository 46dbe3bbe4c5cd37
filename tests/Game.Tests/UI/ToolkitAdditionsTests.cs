/*
 * Tests additions to the UI toolkit: mesh pool limits, hiding a graphic, tinting and greying a
 * subtree, delayed refresh after font atlas rebuilds, and the access scripts have to them. The
 * visual tests build small object trees with Child and read colours, materials or alpha directly.
 * The font tests collect dirty fonts in FontTextureReBuild, move time on with StepTo or Step, and
 * call Update themselves. Pool capacities and the shared font service are static, so Dispose and
 * the finally blocks put them back for the tests that follow.
 */
using Engine.Tests.UI;
using System.Numerics;
using Vexa;
using Vexa.UI;

namespace Game.Tests.UI;

public sealed class ToolkitAdditionsTests : Game.Tests.Core.EngineTest
{
    /// <summary>
    /// Empty on purpose: the tests compare material references only, so an instance just has to be
    /// distinguishable.
    /// </summary>
    sealed class GreyMaterial : IUIMaterial
    {
    }

    sealed class OwnMaterial : IUIMaterial
    {
    }

    /// <summary>
    /// The capacities are static and the low memory case lowers them. Restoring them here also
    /// covers a test that fails halfway.
    /// </summary>
    public override void Dispose()
    {
        MeshPool.Capacity = UIMeshPool.DefaultCapacity;
        TextMeshPool.Capacity = UIMeshPool.DefaultCapacity;
        SkeletonMeshPool.Capacity = UIMeshPool.DefaultCapacity;
        base.Dispose();
    }

    [Fact]
    public void The_start_up_hook_caps_the_mesh_pools_only_on_low_memory_devices()
    {
        // The normal device comes first, since the hook only lowers the limits and is not shown to
        // raise them again.
        FuiStartup.Initialize(false);
        Assert.Equal(UIMeshPool.DefaultCapacity, MeshPool.Capacity);
        Assert.Equal(UIMeshPool.DefaultCapacity, TextMeshPool.Capacity);
        Assert.Equal(UIMeshPool.DefaultCapacity, SkeletonMeshPool.Capacity);
        FuiStartup.Initialize(true);
        Assert.Equal(128, SkeletonMeshPool.Capacity);
        Assert.Equal(256, TextMeshPool.Capacity);
        Assert.Equal(256, MeshPool.Capacity);

        // A text mesh given back to a full pool is not kept.
        var pool = TextMeshPool.Pool;
        var meshes = new List<UIMesh>();
        // One mesh more than the capacity of 256, so that the last release meets a full pool.
        for (int i = 0; i < 257; i++)
            meshes.Add(new UIMesh());
        for (int i = 0; i < 256; i++)
            pool.Release(meshes[i]);
        Assert.Equal(256, pool.Count);
        pool.Release(meshes[256]);
        Assert.Equal(256, pool.Count);
    }

    /// <summary>
    /// The toggle shows its state through the alpha of the check graphic's renderer, and the hide
    /// switch acts on the same alpha. The graphic therefore has to remember the alpha the toggle
    /// asked for while it is hidden.
    /// </summary>
    [Fact]
    public void A_hidden_check_graphic_stays_hidden_through_toggling_and_shows_the_toggle_state_when_unhidden()
    {
        var root = new SceneObject("Toggle");
        var toggle = root.AddComponent<Toggle>();
        var check = Child(root, "Check").AddComponent<Image>();
        toggle.Graphic = check;
        toggle.IsOn = false;
        Assert.Equal(0f, check.CanvasRenderer.GetAlpha());
        check.SetIsForceRenderingOff(true);
        // The toggle now wants alpha 1, but the hide switch wins and the renderer stays at 0.
        toggle.IsOn = true;
        Assert.Equal(0f, check.CanvasRenderer.GetAlpha());
        check.SetIsForceRenderingOff(false);
        // The remembered 1 is applied, not the 0 from before hiding. The toggle was switched on in
        // between.
        Assert.Equal(1f, check.CanvasRenderer.GetAlpha());
        toggle.IsOn = false;
        Assert.Equal(0f, check.CanvasRenderer.GetAlpha());
    }

    [Fact]
    public void Darken_tints_every_image_below_with_the_colour_it_had_at_the_change()
    {
        var root = new SceneObject("Root");
        var darken = root.AddComponent<UIDarken>();
        var image = root.AddComponent<Image>();
        var hidden = Child(root, "Hidden");
        // Inactive before the tint is applied, to check that the search below the root includes
        // inactive objects.
        hidden.SetActive(false);
        var raw = hidden.AddComponent<RawImage>();
        var text = Child(root, "Label").AddComponent<Text>();
        var textColor = text.Color;
        var first = new Color(0.2f, 0.3f, 0.4f, 1f);
        var second = new Color(0.9f, 0.1f, 0.1f, 1f);

        Assert.False(darken.GetIsDarken());
        darken.SetIsDarken(true, first);
        // Already dark, so the second colour is ignored. If it were taken as a fresh change, the
        // first tint would be stored as the original colour and white could not be restored.
        darken.SetIsDarken(true, second);
        Assert.True(darken.GetIsDarken());
        Assert.Equal(first, image.Color);
        Assert.Equal(first, raw.Color);
        // Text is left alone: only Image and RawImage are tinted.
        Assert.Equal(textColor, text.Color);

        // Switching off restores the stored colours; the colour passed here plays no part.
        darken.SetIsDarken(false, second);
        Assert.Equal(Color.White, image.Color);
        Assert.Equal(Color.White, raw.Color);
        // A second round shows that switching off leaves the component ready to store and tint
        // again.
        darken.SetIsDarken(true, first);
        Assert.Equal(first, image.Color);
    }

    [Fact]
    public void Grey_gives_graphics_below_the_grey_material_except_effects_and_needs_a_material()
    {
        var root = new SceneObject("Root");
        var grey = root.AddComponent<UIGrey>();
        var image = root.AddComponent<Image>();
        var hidden = Child(root, "Hidden");
        hidden.SetActive(false);
        var text = hidden.AddComponent<Text>();
        var effectObj = Child(root, "Effect");
        // The tag keeps this graphic out of greying in both directions, so its own material must
        // survive switching on and off.
        effectObj.Tag = UIGrey.EffectTag;
        var effect = effectObj.AddComponent<RawImage>();
        var own = new OwnMaterial();
        effect.Material = own;
        var material = new GreyMaterial();

        // Without a material the request is refused as a whole: the state stays false and no
        // graphic changes.
        grey.SetIsGrey(true, null);
        Assert.False(grey.GetIsGrey());
        Assert.NotSame(material, image.Material);

        grey.SetIsGrey(true, material);
        Assert.True(grey.GetIsGrey());
        Assert.Same(material, image.Material);
        Assert.Same(material, text.Material);
        Assert.Same(own, effect.Material);

        grey.SetIsGrey(false, material);
        Assert.False(grey.GetIsGrey());
        // Greying ends at each graphic's default material. The effect keeps its own because it was
        // never touched.
        Assert.Same(image.DefaultMaterial, image.Material);
        Assert.Same(text.DefaultMaterial, text.Material);
        Assert.Same(own, effect.Material);
    }

    [Fact]
    public void Atlas_rebuilds_are_rebuilt_once_a_second_after_the_last_one()
    {
        var rebuilt = new List<Font>();
        // The constructor takes the action to run for each font, so the test records the calls
        // instead of rebuilding texts.
        var service = new FontTextureReBuild(rebuilt.Add);
        try
        {
            var font = Font.FromFile(UITestScene.FontPath, 0, 64);
            service.SetIsOpen(true);
            service.SetCanRefresh(true);
            int codepoint = 0x4E00;
            StepTo(10.0);
            // Each request uses a code point not asked for before, so it cannot be answered by a
            // glyph already in the atlas and forces new work on it.
            font.GetGlyph(codepoint++, 300, false);
            StepTo(10.4);
            font.GetGlyph(codepoint++, 300, false);
            StepTo(10.9);
            font.GetGlyph(codepoint++, 300, false);
            // Three rebuilds of one font count once, and the wait runs from the latest: 10.9 + 1 =
            // 11.9.
            Assert.Equal(1, service.DirtyFontCount);
            Assert.Equal(Time.TimeSinceStart + 1f, service.NextRefreshTime, 3);

            // More than a second after the first two rebuilds but not after the third, so a wait
            // counted from either of those would already have fired.
            StepTo(11.8);
            service.Update();
            Assert.Empty(rebuilt);
            StepTo(11.95);
            service.Update();
            Assert.Equal([font], rebuilt);
            Assert.Equal(0, service.DirtyFontCount);
            // The font was removed when it was handled, so another Update finds nothing to do.
            service.Update();
            Assert.Single(rebuilt);
        }
        finally
        {
            // Run even after a failed assertion; otherwise this service would go on hearing about
            // fonts used by later tests.
            service.Unsubscribe();
        }
    }

    [Fact]
    public void Rebuilds_are_not_collected_while_closed_and_wait_while_not_allowed()
    {
        var rebuilt = new List<Font>();
        var service = new FontTextureReBuild(rebuilt.Add);
        try
        {
            var font = Font.FromFile(UITestScene.FontPath, 0, 64);
            // Happens before the service is opened, so it must not be collected, not even once
            // opening follows.
            font.GetGlyph(0x4E00, 300, false);
            service.SetIsOpen(true);
            service.SetCanRefresh(true);
            StepTo(2);
            service.Update();
            Assert.Empty(rebuilt);

            service.SetCanRefresh(false);
            font.GetGlyph(0x4E01, 300, false);
            // The rebuild was collected at time 2 and its wait ended at 3, so only the missing
            // permission holds it back here.
            StepTo(4);
            service.Update();
            Assert.Empty(rebuilt);
            // Drops what is waiting. Permission is given right after, and the overdue font would
            // be rebuilt if it were still held.
            service.OnGameStop();
            service.SetCanRefresh(true);
            service.Update();
            Assert.Empty(rebuilt);
        }
        finally
        {
            service.Unsubscribe();
        }
    }

    [Fact]
    public void The_shared_instance_rebuilds_the_texts_of_the_font()
    {
        var service = FontTextureReBuild.Instance;
        Assert.Same(service, FontTextureReBuild.Instance);
        try
        {
            var font = Font.FromFile(UITestScene.FontPath, 0, 64);
            var canvas = UITestScene.Canvas();
            var text = UITestScene.Add<Text>("Label", canvas.Transform, Vector2.Zero, new Vector2(200, 40));
            text.Font = font;
            text.Content = "文字";
            // The text has to pass a frame before the tracker is expected to list it under its
            // font.
            Step();
            Assert.Equal(1, FontUpdateTracker.TrackedCount(font));
            service.SetIsOpen(true);
            service.SetCanRefresh(true);
            font.GetGlyph(0x4E00, 300, false);
            Assert.Equal(1, service.DirtyFontCount);
            // These ten frames have to cover the one second wait, or the font would still be dirty
            // after Update.
            Step(10);
            service.Update();
            Assert.Equal(0, service.DirtyFontCount);
        }
        finally
        {
            // The instance is shared by the whole process, so it is closed, barred from refreshing
            // and emptied again.
            service.SetIsOpen(false);
            service.SetCanRefresh(false);
            service.OnGameStop();
        }
    }

    [Fact]
    public void Scripts_reach_grey_the_font_rebuild_and_the_graphic_base_but_not_the_hide_switch()
    {
        using var lua = new Vexa.Script.LuaState(BindyReRegister.Register);
        GameLuaBinder.Register(lua);
        lua.Start();
        var root = new SceneObject("Root");
        var grey = root.AddComponent<UIGrey>();
        var image = root.AddComponent<Image>();
        var material = new GreyMaterial();
        lua.SetGlobal("grey", grey);
        lua.SetGlobal("image", image);
        lua.SetGlobal("mat", material);
        try
        {
            // The script works through the bound members and returns its findings as one string,
            // in the order of the table. The call to the hide switch is wrapped in pcall because
            // it must fail: that member is not bound, and the error would otherwise end the
            // script.
            lua.DoString("""
                local before = grey:GetIsGrey()
                grey:SetIsGrey(true, mat)
                local rebuild = FontTextureReBuild.Instance
                rebuild:SetIsOpen(false)
                rebuild:SetCanRefresh(false)
                rebuild:Update()
                rebuild:OnGameStop()
                image.RaycastTarget = false
                local hidden = pcall(function() image:SetIsForceRenderingOff(true) end)
                result = table.concat({ tostring(before), tostring(grey:GetIsGrey()),
                    tostring(rebuild == FontTextureReBuild.Instance), tostring(hidden), tostring(image.RaycastTarget) }, ",")
                """);
            Assert.Equal("false,true,true,false,false", lua.GetGlobal("result"));
            Assert.Same(material, image.Material);
            // Confirms from the C# side that the failed call changed nothing.
            Assert.False(image.IsForceRenderingOff);
        }
        finally
        {
            FontTextureReBuild.Instance.SetIsOpen(false);
        }
    }

    /// <summary>
    /// Moves engine time forward in frames of at most 0.05 seconds, with a shorter last one to land
    /// on the requested time. From 11.8 to 11.95 that is three frames. The tolerance of 1e-4 keeps
    /// rounding from causing one more tiny frame, and a time already passed does nothing.
    /// </summary>
    static void StepTo(double time)
    {
        while (Time.TimeSinceStart < time - 1e-4)
            HeadlessEngine.Step(1, (float)Math.Min(0.05, time - Time.TimeSinceStart));
    }

    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        return o;
    }
}
