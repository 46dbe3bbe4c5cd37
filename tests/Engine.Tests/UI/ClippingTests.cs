/*
 * Tests rect masks, clip rectangles and stencil masks by changing a small canvas, stepping the
 * headless engine and reading the outcome. Some tests look at notifications, namely the calls
 * recorded by a probe and the cull events of an image. Others look at the batches a canvas
 * produces, where clipping and stencil state show up. Most changes are observed after a step, but
 * disabling a rect mask notifies its clippables at once.
 */
using System.Numerics;
using Vexa;
using Vexa.UI;

namespace Engine.Tests.UI;

/// <summary>What the toolkit tells the parts it does not clip itself: clip rectangles of rect masks, cull changes, kept stencils.</summary>
public sealed class ClippingTests : IDisposable
{
    /// <summary>
    /// Stands in for a custom clippable and records each rectangle it is given, so a test can check
    /// both the values and the number of calls.
    /// </summary>
    sealed class Probe : IClippable
    {
        public readonly List<(Rect Rect, bool Valid)> Calls = new();
        public int Recalculated;

        public void RecalculateClipping() => Recalculated++;

        public void SetClipRect(Rect clipRect, bool validRect) => Calls.Add((clipRect, validRect));
    }

    public ClippingTests() => HeadlessEngine.Start();

    public void Dispose() => HeadlessEngine.Stop();

    [Fact]
    public void A_registered_clippable_hears_the_mask_rectangle_in_root_canvas_space_when_it_changes()
    {
        var canvas = UITestScene.Canvas();
        var view = UITestScene.Add<Image>("view", canvas.Transform, new Vector2(20, 0), new Vector2(100, 60));
        var mask = view.SceneObject.AddComponent<RectMask>();
        var probe = new Probe();
        var below = UITestScene.Rect("below", view.Transform, Vector2.Zero, new Vector2(10, 10));
        // The lookup starts from a plain rectangle and finds the mask on its parent.
        Assert.Same(mask, RectMask.FindFor(below.Transform));
        mask.AddClippable(probe);
        HeadlessEngine.Step();
        // The view is centred at x = 20 and is 100 wide, so its left edge is 20 - 50 = -30. Its
        // height of 60 puts the bottom edge at -30 too.
        Assert.Equal([(new Rect(-30, -30, 100, 60), true)], probe.Calls);
        HeadlessEngine.Step();
        // Nothing moved, so a further step must not repeat the call.
        Assert.Single(probe.Calls);
        view.RectTransform.AnchoredPosition = new Vector2(0, 0);
        HeadlessEngine.Step();
        // Centred at 0, the left edge becomes -50.
        Assert.Equal((new Rect(-50, -30, 100, 60), true), probe.Calls[^1]);
        mask.Enabled = false;
        // No step is taken here: disabling the mask itself reports an empty, invalid rectangle.
        Assert.Equal((default(Rect), false), probe.Calls[^1]);
        // A disabled mask is passed over by the lookup.
        Assert.Null(RectMask.FindFor(below.Transform));
        // Unregistered, it hears nothing more.
        mask.RemoveClippable(probe);
        mask.Enabled = true;
        HeadlessEngine.Step();
        // The three calls are the first rectangle, the moved one and the invalid one.
        Assert.Equal(3, probe.Calls.Count);
    }

    [Fact]
    public void A_graphic_scrolled_out_of_its_mask_hears_that_it_is_culled_and_back()
    {
        var canvas = UITestScene.Canvas();
        var view = UITestScene.Add<Image>("view", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        view.SceneObject.AddComponent<RectMask>();
        var item = UITestScene.Add<Image>("item", view.Transform, Vector2.Zero, new Vector2(10, 10));
        var heard = new List<bool>();
        item.OnCullStateChanged = new UIEvent<bool>();
        item.OnCullStateChanged.AddListener(heard.Add);
        HeadlessEngine.Step();
        // The item starts out visible, and the event reports changes only, so nothing is heard
        // yet.
        Assert.Empty(heard);
        // The mask reaches 50 to each side, so an item at 300 lies wholly outside it.
        item.RectTransform.AnchoredPosition = new Vector2(300, 0);
        HeadlessEngine.Step();
        Assert.Equal([true], heard);
        Assert.True(item.IsClipCulled);
        item.RectTransform.AnchoredPosition = Vector2.Zero;
        HeadlessEngine.Step();
        Assert.Equal([true, false], heard);
    }

    [Fact]
    public void A_clip_rectangle_given_to_a_graphic_of_a_sorting_canvas_clips_and_culls_it()
    {
        var canvas = UITestScene.Canvas();
        var nestedObj = UITestScene.Rect("nested", canvas.Transform, new Vector2(0, 0), new Vector2(200, 200)).SceneObject;
        var nested = nestedObj.AddComponent<Canvas>();
        // With its own sorting the nested canvas keeps its own batches, which are inspected below.
        nested.OverrideSorting = true;
        var a = UITestScene.Add<Image>("a", nestedObj.Transform, Vector2.Zero, new Vector2(10, 10));
        var b = UITestScene.Add<Image>("b", nestedObj.Transform, new Vector2(80, 0), new Vector2(10, 10));
        // The rectangle covers -20 to 20. Image a spans -5 to 5 and stays, while b spans 75 to 85
        // and is culled, so the batch counts one graphic.
        a.SetClipRect(new Rect(-20, -20, 40, 40), true);
        b.SetClipRect(new Rect(-20, -20, 40, 40), true);
        HeadlessEngine.Step();
        Assert.Single(nested.Batches);
        Assert.True(nested.Batches[0].ClipEnabled);
        Assert.Equal(new Rect(-20, -20, 40, 40), nested.Batches[0].ClipRect);
        Assert.Equal(1, nested.Batches[0].GraphicCount);
        // Passing false removes the clip whatever the rectangle says, and b is drawn again.
        a.SetClipRect(default, false);
        b.SetClipRect(default, false);
        HeadlessEngine.Step();
        Assert.False(nested.Batches[0].ClipEnabled);
        Assert.Equal(2, nested.Batches[0].GraphicCount);
    }

    [Fact]
    public void A_mask_that_keeps_its_stencil_draws_no_pop_after_its_content()
    {
        var canvas = UITestScene.Canvas();
        var mask = UITestScene.Add<Image>("mask", canvas.Transform, Vector2.Zero, new Vector2(100, 100));
        var m = mask.SceneObject.AddComponent<Mask>();
        var inside = UITestScene.Add<Image>("inside", mask.Transform, Vector2.Zero, new Vector2(50, 50));
        HeadlessEngine.Step();
        // The batches are the mask writing its stencil, the content testing it, and the pop that
        // undoes it.
        Assert.Equal(3, canvas.Batches.Count);
        Assert.Equal(1, inside.StencilState.Reference);
        Assert.True(inside.StencilState.Enabled);
        m.KeepStencil = true;
        HeadlessEngine.Step();
        // Only the pop is gone. The last batch is now the content, which still compares for
        // equality with the stencil.
        Assert.Equal(2, canvas.Batches.Count);
        Assert.Equal(StencilCompare.Equal, canvas.Batches[1].Stencil.Compare);
    }
}
