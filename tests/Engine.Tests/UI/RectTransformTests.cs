/*
 * Checks how anchors, pivot, offsets and canvas scaling turn into world positions. The tests set
 * RectTransform properties and read GetWorldCorners, whose order is bottom left, top left, top
 * right, bottom right. The first two need no engine step, because corners and sizes follow a
 * property change at once; the scaler test does need one before its factor applies. It also
 * replaces the engine started by the constructor with one whose screen has the size under test.
 */
using System.Numerics;
using Vexa;
using Vexa.UI;

namespace Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    public RectTransformTests() => HeadlessEngine.Start();

    public void Dispose() => HeadlessEngine.Stop();

    /// <summary>
    /// Compares by distance, because the corners pass through float transforms and exact equality
    /// would fail on rounding.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    static void Near(Vector3 expected, Vector3[] corners, int i) =>
        Assert.True(Vector3.Distance(expected, corners[i]) < 1e-3f, $"corner {i}: expected {expected}, got {corners[i]}; {string.Join(" ", corners)}");

    [Fact]
    public void World_corners_follow_anchors_pivot_and_parent()
    {
        var root = RectTransform.Of(new SceneObject("root"));
        root.SizeDelta = new Vector2(400, 200);
        root.AnchoredPosition = new Vector2(1000, 500);
        var child = UITestScene.Rect("child", root.Transform, new Vector2(10, 20), new Vector2(50, 40));
        // The pivot is the child's own top-left corner and the anchor is the parent's, so the
        // anchored position is the offset between the two: (800 + 10, 600 + 20). The rectangle
        // then extends 50 to the right and 40 down.
        child.Pivot = new Vector2(0, 1);
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // Parent's top-left corner is (800, 600); the child hangs from it at (+10, +20).
        Near(new Vector3(810, 580, 0), corners[0]);
        Near(new Vector3(810, 620, 0), corners[1]);
        Near(new Vector3(860, 620, 0), corners[2]);
        Near(new Vector3(860, 580, 0), corners[3]);

        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        // With anchors spread over the whole parent, SizeDelta is added to the parent's size: 400
        // - 20 by 200 - 20. The centred child thus keeps a margin of 10 on every side.
        child.SizeDelta = new Vector2(-20, -20);
        child.AnchoredPosition = Vector2.Zero;
        child.Pivot = new Vector2(0.5f, 0.5f);
        Assert.Equal(new Vector2(380, 180), child.Size);
        child.GetWorldCorners(corners);
        Near(new Vector3(810, 410, 0), corners[0]);
        Near(new Vector3(1190, 590, 0), corners[2]);

        // Resizing the parent moves and resizes a stretched child.
        root.SizeDelta = new Vector2(600, 200);
        Assert.Equal(new Vector2(580, 180), child.Size);
        child.GetWorldCorners(corners);
        Near(new Vector3(710, 410, 0), corners[0]);
    }

    [Fact]
    public void Offsets_and_edge_insets_place_the_rectangle()
    {
        var root = RectTransform.Of(new SceneObject("root"));
        root.SizeDelta = new Vector2(300, 300);
        var c = UITestScene.Rect("c", root.Transform, Vector2.Zero, new Vector2(10, 10));
        c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 20, 50);
        c.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, 5, 100);
        var corners = new Vector3[4];
        c.GetWorldCorners(corners);
        // The root spans -150..150. Top inset 20 with size 50 gives y from 130 down to 80, and
        // left inset 5 with size 100 gives x -145..-45. The second call must leave the vertical
        // placement of the first alone.
        Near(new Vector3(-145, 80, 0), corners[0]);
        Near(new Vector3(-45, 130, 0), corners[2]);
        c.OffsetMin = new Vector2(1, 2);
        Assert.Equal(new Vector2(1, 2), c.OffsetMin);
        Assert.Throws<ArgumentException>(() => c.SizeDelta = new Vector2(float.NaN, 1));
    }

    /// <summary>
    /// The width and height ratios are blended as logarithms. For 800 x 1200 they are 1 and 2, so
    /// halfway gives the square root of 2, where a plain average would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1600, 900, 0f, 2f)]
    [InlineData(1600, 900, 1f, 1.5f)]
    [InlineData(800, 1200, 0.5f, 1.414214f)]
    public void Scaler_matches_width_or_height_on_a_log_scale(int w, int h, float match, float expected)
    {
        // The screen size comes from the host, so the running engine has to stop before one with
        // another host starts. Dispose later stops this second one.
        HeadlessEngine.Stop();
        Time.ManualClock = true;
        Vexa.Engine.Start(new HeadlessHost(w, h));
        var canvas = UITestScene.Canvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UIScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(800, 600);
        scaler.MatchWidthOrHeight = match;
        var panel = UITestScene.Rect("panel", canvas.Transform, Vector2.Zero, new Vector2(100, 50));
        panel.AnchorMin = panel.AnchorMax = new Vector2(1, 1);
        panel.Pivot = new Vector2(1, 1);
        HeadlessEngine.Step();
        Assert.Equal(expected, canvas.ScaleFactor, 3);
        // The canvas covers the screen in its own units, and a top-right anchored panel sits in the screen's corner.
        Assert.Equal(w / expected, canvas.RectTransform.Size.X, 2);
        var corners = new Vector3[4];
        panel.GetWorldCorners(corners);
        // Corners are in screen pixels while sizes are in canvas units, so the 100 x 50 panel
        // covers 200 x 100 pixels at a factor of 2.
        Near(new Vector3(w, h, 0), corners[2]);
        Near(new Vector3(w - 100 * expected, h - 50 * expected, 0), corners[0]);
    }
}
