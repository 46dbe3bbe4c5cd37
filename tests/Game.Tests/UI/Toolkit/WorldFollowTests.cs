/*
 * Places UI over a moving world point and checks it against what a real camera computes. The
 * constructor sets up one main camera at z = -10 looking along +Z, so a target on the axis has a
 * distance of its z plus 10. Plate builds the scene for UIFollowTarget, which sets the position,
 * and Scaled builds the one for UIFollowDistance, which sets scale and sorting. UIFollowDistance
 * shares a static instance count that decides how often each one measures, so it is reset before
 * and after each test.
 */
using System.Numerics;
using Vexa;
using Vexa.Rendering;
using Vexa.UI;

namespace Game.Tests.UI.Toolkit;

/// <summary>UI that stays over a world point: its screen position through a real camera, its distance scale and sort.</summary>
public sealed class WorldFollowTests : Game.Tests.Core.EngineTest
{
    readonly Camera main;

    public WorldFollowTests()
    {
        UIFollowDistance.ResetForTests();
        // The tag matters: the components under test are never handed this camera and find it as
        // the main camera.
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        o.Transform.Position = new Vector3(0, 0, -10);
        main = o.AddComponent<Camera>();
        main.FieldOfView = 60;
    }

    public override void Dispose()
    {
        UIFollowDistance.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// The plate is parented to the canvas before the follow component is added. PlaneDistance
    /// counts only for a canvas drawn by a camera and has no effect on an overlay.
    /// </summary>
    static (Canvas Canvas, UIFollowTarget Follow) Plate(RenderMode mode, Camera? uiCamera)
    {
        var root = new SceneObject("Hud");
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = mode;
        canvas.WorldCamera = uiCamera;
        canvas.PlaneDistance = 5;
        var plate = new SceneObject("Plate");
        RectTransform.Of(plate).SizeDelta = new Vector2(40, 10);
        plate.Transform.SetParent(root.Transform, false);
        var follow = plate.AddComponent<UIFollowTarget>();
        follow.Canvas = canvas;
        return (canvas, follow);
    }

    [Fact]
    public void On_an_overlay_canvas_the_element_sits_at_the_targets_screen_pixel()
    {
        var (_, follow) = Plate(RenderMode.ScreenSpaceOverlay, null);
        // The overlay canvas takes the screen's size at its first update.
        Step();
        var target = new SceneObject("Head").Transform;
        target.Position = new Vector3(2, 1, 0);
        follow.Target = target;
        Step();
        var expected = main.WorldToScreenPoint(target.Position);
        // No camera was assigned, so the component must have picked the main one itself.
        Assert.Same(main, follow.Camera);
        Assert.Equal(expected.X, follow.Transform.Position.X, 2);
        Assert.Equal(expected.Y, follow.Transform.Position.Y, 2);
        // Right of and above the screen centre, as the target is of the camera's axis.
        var pixels = main.PixelRect;
        Assert.True(expected.X > pixels.X + pixels.Width / 2f && expected.Y > pixels.Y + pixels.Height / 2f);
        // A second position, farther away and left of the axis, shows that the element keeps
        // following and is not placed only once.
        target.Position = new Vector3(-3, 0, 5);
        Step();
        expected = main.WorldToScreenPoint(target.Position);
        Assert.Equal(expected.X, follow.Transform.Position.X, 2);
    }

    [Fact]
    public void On_a_camera_canvas_the_element_lies_on_the_canvas_plane_under_the_target()
    {
        var uiObj = new SceneObject("UICamera");
        uiObj.Transform.Position = new Vector3(0, 0, -10);
        var ui = uiObj.AddComponent<Camera>();
        // The UI camera is orthographic while the main one is in perspective. The element
        // therefore cannot copy the target's world position; it has to go through screen pixels
        // and back onto the canvas plane.
        ui.IsOrthographic = true;
        ui.OrthoSize = 3.75f;
        ui.Depth = 1;
        var (canvas, follow) = Plate(RenderMode.ScreenSpaceCamera, ui);
        var target = new SceneObject("Head").Transform;
        target.Position = new Vector3(1.5f, -0.5f, 3);
        follow.Target = target;
        Step(2);
        var p = follow.Transform.Position;
        // On the canvas plane, five units before the UI camera ...
        Assert.Equal(-5f, p.Z, 3);
        // ... and the UI camera sees it where the main camera sees the target.
        var seen = ui.WorldToScreenPoint(p);
        var wanted = main.WorldToScreenPoint(target.Position);
        Assert.Equal(wanted.X, seen.X, 1);
        Assert.Equal(wanted.Y, seen.Y, 1);
        Assert.Same(canvas, follow.Canvas);
    }

    /// <summary>
    /// Builds a plate with its own canvas below a parent canvas, so that the sorting order can be
    /// checked relative to the parent's. The range from 10 to 30 makes the scale easy to work out:
    /// 1 up to distance 10, then falling to 0 at 30.
    /// </summary>
    SceneObject Scaled(out UIFollowDistance d, out Canvas own, int parentOrder = 10)
    {
        var parent = new SceneObject("Plates");
        parent.AddComponent<Canvas>().SortingOrder = parentOrder;
        var o = new SceneObject("Plate");
        o.Transform.SetParent(parent.Transform, false);
        own = o.AddComponent<Canvas>();
        d = o.AddComponent<UIFollowDistance>();
        d.MinDistance = 10;
        d.MaxDistance = 30;
        return o;
    }

    [Fact]
    public void Distance_scales_through_the_curve_at_once_when_set_and_sorts_nearer_plates_in_front()
    {
        var o = Scaled(out var d, out var own);
        Step();
        var target = new SceneObject("Head").Transform;
        target.Position = new Vector3(0, 0, 10);
        // The target is 20 away, halfway through the range, so (30 - 20) / (30 - 10) = 0.5. The
        // setter applies this itself, which is why no Step comes before the asserts.
        d.TargetTransform = target;
        Assert.Equal(0.5f, o.Transform.LocalScale.X, 3);
        Assert.True(own.OverrideSorting);
        // The parent's order of 10 is the base, and half the range adds 500 to it.
        Assert.Equal(10 + 500, own.SortingOrder);
        // Near: 1 at once; from there to 0.5 again fades over half a second.
        target.Position = new Vector3(0, 0, -5);
        Step();
        Assert.Equal(1f, o.Transform.LocalScale.X, 3);
        target.Position = new Vector3(0, 0, 10);
        Step();
        // One frame into the fade the scale must have left 1 without having reached 0.5; four more
        // frames complete it.
        Assert.InRange(o.Transform.LocalScale.X, 0.51f, 0.99f);
        Step(4);
        Assert.Equal(0.5f, o.Transform.LocalScale.X, 2);
        // Behind the camera: hidden however near.
        target.Position = new Vector3(0, 0, -11);
        Step();
        Assert.Equal(0f, o.Transform.LocalScale.X);
    }

    [Fact]
    public void Four_instances_measure_once_every_four_frames_and_without_a_main_camera_stay_at_one()
    {
        var plates = new List<SceneObject>();
        var target = new SceneObject("Head").Transform;
        target.Position = new Vector3(0, 0, 15);
        for (int i = 0; i < 4; i++)
        {
            plates.Add(Scaled(out var d, out _));
            // Setting the target measures at once, so each plate starts at (30 - 25) / 20 = 0.25
            // whatever its turn is.
            d.TargetTransform = target;
        }
        Step(4);
        Assert.Equal(4, UIFollowDistance.TotalCount);
        // Copied into an array now; a lazy query would read the scales again later and find no
        // difference.
        var before = plates.Select(p => p.Transform.LocalScale.X).ToArray();
        // From distance 25 to 20: each frame one more of the four notices and starts its fade.
        target.Position = new Vector3(0, 0, 10);
        for (int frame = 1; frame <= 4; frame++)
        {
            Step();
            // Counts the plates whose scale has left its starting value. It must grow by exactly
            // one a frame: a larger jump would mean that several measured in the same frame.
            Assert.Equal(frame, plates.Count(p => p.Transform.LocalScale.X != before[plates.IndexOf(p)]));
        }
        main.Enabled = false;
        // Four frames give each of the four plates its turn to notice that the camera is gone.
        Step(4);
        Assert.All(plates, p => Assert.Equal(1f, p.Transform.LocalScale.X));
    }
}
