using System.Numerics;
using Corvane;
using Vexa;
using Vexa.Assets;

namespace Glimr;

/// <summary>
/// Registers the rendering components that scenes from bundles carry, under their class names with their authored
/// fields; the colour curves of <see cref="PostEffects"/> are read from lists of (time, value) points.
/// </summary>
public static class RenderComponentSerializers
{
    static int registered;

    /// <summary>Registers everything once; later calls do nothing.</summary>
    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1)
            return;
        var post = ComponentSerializers.RegisterAuthored<PostEffects>();
        post.Field("redChannelCurve", static (c, v, ctx) => c.redChannelCurve = CurveOf(v) ?? c.redChannelCurve);
        post.Field("greenChannelCurve", static (c, v, ctx) => c.greenChannelCurve = CurveOf(v) ?? c.greenChannelCurve);
        post.Field("blueChannelCurve", static (c, v, ctx) => c.blueChannelCurve = CurveOf(v) ?? c.blueChannelCurve);
        ComponentSerializers.RegisterAuthored<QualityControlPostEffects>();
        ComponentSerializers.RegisterAuthored<QualityLevelKeys>();
    }

    /// <summary>A smooth curve through two or more points in time order; null (with a warning) for anything else.</summary>
    static Curve? CurveOf(FieldValue v)
    {
        var items = v.Items;
        if (v.Kind != FieldKind.Array || items.Count < 2)
        {
            Log.Warning($"[RenderComponentSerializers] a colour curve needs a list of two or more points, got {v}");
            return null;
        }
        var p = new Vector2[items.Count];
        for (int i = 0; i < p.Length; i++)
        {
            if (items[i].Kind != FieldKind.Vector2 || (i > 0 && items[i].Vector2.X <= p[i - 1].X))
            {
                Log.Warning($"[RenderComponentSerializers] a colour curve's points must be (time, value) pairs in time order, got {v}");
                return null;
            }
            p[i] = items[i].Vector2;
        }
        var keys = new CurveKey[p.Length];
        for (int i = 0; i < p.Length; i++)
        {
            var before = p[Math.Max(0, i - 1)];
            var after = p[Math.Min(p.Length - 1, i + 1)];
            float slope = (after.Y - before.Y) / (after.X - before.X);
            keys[i] = new CurveKey(p[i].X, p[i].Y, slope, slope);
        }
        return new Curve(keys);
    }
}
