using System.Numerics;
using Vexa;
using Vexa.Rendering;
using Vexa.UI;

/// <summary>
/// The registration of a clippable part (a sorting canvas, an effect, a model) with the nearest rect mask above it,
/// followed as the part moves, and the mask's rectangle turned into the screen rectangle its materials clip to.
/// </summary>
sealed class ClipMaskLink(IClippable owner)
{
    RectMask? mask;

    /// <summary>Registers with the nearest enabled mask above <paramref name="transform"/> (none when not wanted), dropping an older one.</summary>
    public void Follow(Transform transform, bool wanted)
    {
        var nearest = wanted ? RectMask.FindFor(transform.Parent) : null;
        if (ReferenceEquals(nearest, mask))
            return;
        Drop();
        mask = nearest;
        mask?.AddClippable(owner);
    }

    public void Drop()
    {
        if (mask != null && mask.IsAlive)
            mask.RemoveClippable(owner);
        mask = null;
    }

    /// <summary>The mask went or moved: the next <see cref="Follow"/> looks for it afresh.</summary>
    public void Forget() => mask = null;

    /// <summary>
    /// A rectangle of the root canvas's space as screen pixels (left, bottom, right, top): its corners through the root
    /// canvas's transform and the camera.
    /// </summary>
    public static Vector4 ToScreen(Camera camera, Transform rootCanvas, Rect r)
    {
        var a = camera.WorldToScreenPoint(rootCanvas.TransformPoint(new Vector3(r.X, r.Y, 0)));
        var b = camera.WorldToScreenPoint(rootCanvas.TransformPoint(new Vector3(r.X + r.Width, r.Y + r.Height, 0)));
        return new Vector4(a.X, a.Y, b.X, b.Y);
    }
}
