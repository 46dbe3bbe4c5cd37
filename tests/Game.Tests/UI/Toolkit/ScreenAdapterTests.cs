/*
 * Checks layout components against exact numbers: each test builds a small tree of rectangles,
 * adds the component, steps the engine or calls the calculation directly, and compares offsets,
 * scales or positions. SafeAreaAdpater works through static methods, with a callback that outlives
 * a single component, so it is reset before and after each test. The tests bring up the engine
 * themselves, either through the platform host or with HeadlessEngine.Start, and Dispose stops it.
 */
using System.Numerics;
using Corvane;
using Game.Tests.Platform;
using Glimr.WebGL;
using Vexa;
using Vexa.UI;

namespace Game.Tests.UI.Toolkit;

/// <summary>Layouts fitted to the screen: the safe area, scale by size, covering pictures, and the radial layout.</summary>
public sealed class ScreenAdapterTests : IDisposable
{
    public ScreenAdapterTests() => SafeAreaAdpater.ResetForTests();

    public void Dispose()
    {
        // The static state is cleared while the engine still exists, and the engine is stopped
        // last.
        SafeAreaAdpater.ResetForTests();
        HeadlessEngine.Stop();
    }

    static RectTransform Rect(string name, Transform? parent, Vector2 size)
    {
        var o = new SceneObject(name);
        var rt = RectTransform.Of(o);
        o.Transform.SetParent(parent, false);
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// The root's size and the scaler's reference resolution both equal the 1334 by 750 in the
    /// notch text, so the insets can be compared with its numbers unscaled.
    /// </summary>
    static (RectTransform Root, RectTransform Panel) Layout()
    {
        var root = Rect("Root", null, new Vector2(1334, 750));
        var scaler = root.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1334, 750);
        var panel = Rect("Panel", root.Transform, Vector2.Zero);
        return (root, panel);
    }

    /// <summary>
    /// In the first row 44 units lie left of the area and 1334 - 44 - 1246 = 44 lie right of it.
    /// The right inset is negative because OffsetMax is measured from the parent's upper right
    /// corner. Without notch data the rectangle keeps zero offsets and the callback does not run.
    /// </summary>
    [Theory]
    [InlineData("44_0_1246_750_1334_750", 44f, -44f, true)]
    [InlineData(null, 0f, 0f, false)]
    public void The_safe_area_insets_the_rectangle_and_calls_back_once_adjusted(string? notch, float left, float right, bool adjusted)
    {
        // The notch text is set in the callback that runs before the start, so it is in place when
        // the adapter first looks for it.
        using var host = new PlatformTestHost(WebGLPlatType.Android, beforeStart: s => s.Android.NotchInfo = notch);
        var (_, panel) = Layout();
        int calls = 0;
        SafeAreaAdpater.SetSafeAreaChangeCallBack(() => calls++);
        SafeAreaAdpater.Bind(panel.SceneObject);
        // Binding an object again returns the component it already has; a second one could apply
        // the insets twice.
        Assert.Same(panel.SceneObject.GetComponent<SafeAreaAdpater>(), SafeAreaAdpater.Bind(panel.SceneObject));
        // Three frames pass, yet the callback may be counted only once.
        HeadlessEngine.Step(3);
        Assert.Equal(new Vector2(left, 0), panel.OffsetMin);
        Assert.Equal(new Vector2(right, 0), panel.OffsetMax);
        Assert.Equal(adjusted ? 1 : 0, calls);
        // A callback set after an adjustment runs at once.
        int late = 0;
        SafeAreaAdpater.SetSafeAreaChangeCallBack(() => late++);
        Assert.Equal(adjusted ? 1 : 0, late);
    }

    /// <summary>
    /// The parent is 1664 by 1000, so the ratios are 1664 / 1664 = 1 and 1000 / 768 = 1.302083.
    /// With the limit on, all three axes take 1.302083 and the proportions hold. With it off, each
    /// axis follows its own ratio and Z stays 1.
    /// </summary>
    [Theory]
    [InlineData(true, 1.302083f, 1.302083f)]
    [InlineData(false, 1f, 1.302083f)]
    public void A_layout_for_1664_by_768_scales_to_its_parent(bool limit, float sx, float sy)
    {
        HeadlessEngine.Start();
        var parent = Rect("Parent", null, new Vector2(1664, 1000));
        var child = Rect("Child", parent.Transform, Vector2.Zero);
        child.SceneObject.AddComponent<ResolutionAutoAdapter>().is_limit_scale = limit;
        HeadlessEngine.Step(2);
        var s = child.Transform.LocalScale;
        Assert.Equal(sx, s.X, 4);
        Assert.Equal(sy, s.Y, 4);
        Assert.Equal(limit ? sx : 1f, s.Z, 4);
    }

    [Fact]
    public void A_background_larger_than_its_area_keeps_its_native_size_and_a_smaller_one_grows_to_cover()
    {
        HeadlessEngine.Start();
        var area = Rect("Area", null, new Vector2(1664, 768));
        var bgObj = Rect("Bg", area.Transform, Vector2.Zero).SceneObject;
        var bg = bgObj.AddComponent<RawImage>();
        bg.Texture = new Vexa.Rendering.Texture2D(2048, 1024);
        var adapter = area.SceneObject.AddComponent<ResolutionImageAdapter>();
        adapter.RawImageValue = bg;
        HeadlessEngine.Step(2);
        // Both sides of the texture exceed the 1664 by 768 area, so the scale stays at 1 and is
        // not reduced to fit.
        Assert.Equal(new Vector2(2048, 1024), bg.RectTransform.SizeDelta);
        Assert.Equal(1f, bg.Transform.LocalScale.X);
        // The ratios are now 1664 / 832 = 2 and 768 / 256 = 3. The larger one is needed to cover
        // the area, as 2 would leave the height at 512. Replacing the texture is enough for the
        // adapter to notice within one frame.
        bg.Texture = new Vexa.Rendering.Texture2D(832, 256);
        HeadlessEngine.Step();
        Assert.Equal(3f, bg.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_radial_group_places_its_children_from_the_start_angle_on_its_circle()
    {
        HeadlessEngine.Start();
        var group = Rect("Group", null, new Vector2(300, 300));
        var radial = group.SceneObject.AddComponent<RadialLayoutGroup>();
        radial.distance = 100;
        radial.maxAngle = 360;
        radial.startAngle = 90;
        var children = new List<RectTransform>();
        for (int i = 0; i < 4; i++)
            children.Add(Rect("c" + i, group.Transform, new Vector2(10, 10)));
        // Called directly, so the positions do not depend on a layout pass.
        radial.CalculateRadial();
        // A full circle over four children gives steps of 90 degrees, counterclockwise from 90:
        // the angles are 90, 180, 270 and 360. Dividing by the three gaps instead would give steps
        // of 120 and put the last child on the first.
        var expected = new[] { new Vector2(0, 100), new Vector2(-100, 0), new Vector2(0, -100), new Vector2(100, 0) };
        for (int i = 0; i < 4; i++)
        {
            var p = children[i].Transform.LocalPosition;
            Assert.Equal(expected[i].X, p.X, 3);
            Assert.Equal(expected[i].Y, p.Y, 3);
            Assert.Equal(new Vector2(0.5f, 0.5f), children[i].Pivot);
        }
        // A group without children changes nothing.
        Rect("Empty", null, new Vector2(10, 10)).SceneObject.AddComponent<RadialLayoutGroup>().CalculateRadial();
    }
}
