/*
 * Stretches the object's rectangle over its parent once, then each frame divides that rectangle's
 * size by the design size and writes the ratio into the local scale, only when it differs.
 */
using System.Numerics;
using Vexa;
using Vexa.UI;

/// <summary>Scales a layout designed for <see cref="width_height"/> (1664 x 768) to the size of its parent, every frame.</summary>
public sealed class ResolutionAutoAdapter : Behaviour, IFrameHandler
{
    public Vector2 width_height = new(1664, 768);
    public bool is_limit_scale;

    protected override void OnFirstRun()
    {
        var rt = RectTransform.Of(SceneObject);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        OnFrame();
    }

    public void OnFrame()
    {
        var r = RectTransform.Of(SceneObject).Rect;
        // A zero design size cannot be divided by, and a zero rectangle would scale the layout
        // away, so the last scale stays.
        if (width_height.X == 0 || width_height.Y == 0 || r.Width == 0 || r.Height == 0)
            return;
        float sx = r.Width / width_height.X;
        float sy = r.Height / width_height.Y;
        var t = Transform;
        if (is_limit_scale)
        {
            // One factor keeps proportions, and the larger fills both axes: a 2000 x 768 parent
            // gives 1.202 and 1, so 1.202 is used.
            float s = MathF.Max(sx, sy);
            if (t.LocalScale.X == s && t.LocalScale.Y == s)
                return;
            t.LocalScale = new Vector3(s, s, s);
        }
        else
        {
            var want = new Vector3(sx, sy, 1);
            if (t.LocalScale != want)
                t.LocalScale = want;
        }
    }
}
