/*
 * Adds Camera and Light to the ComponentSerializers table, with readers that set properties
 * straight from the field value. Numbers that must be above zero pass through Positive and enums
 * through EnumOf; both replace unusable input with a fixed default, so a bad field neither throws
 * nor keeps the component's earlier value.
 */
using Vexa.Assets;
using Vexa.Rendering;

namespace Vexa;

/// <summary>
/// Cameras and lights as scenes author them, under their class names with lower-camel field names; enums by member
/// name or number, a camera's rectangle as [x, y, width, height] of its target.
/// </summary>
internal static class ViewSerializers
{
    public static void Register()
    {
        // The layer mask is narrowed without an overflow check, so a mask written as 4294967295
        // becomes -1, with all 32 bits set.
        ComponentSerializers.Register<Camera>(nameof(Camera))
            .Field("fieldOfView", static (c, v) => c.FieldOfView = Positive(v, 60f))
            .Field("nearPlane", static (c, v) => c.NearPlane = Positive(v, 0.3f))
            .Field("farPlane", static (c, v) => c.FarPlane = Positive(v, 1000f))
            .Field("orthographic", static (c, v) => c.IsOrthographic = v.Bool)
            .Field("orthographicSize", static (c, v) => c.OrthoSize = Positive(v, 5f))
            .Field("depth", static (c, v) => c.Depth = (float)v.Float)
            .Field("clearMode", static (c, v) => c.ClearMode = EnumOf(v, CameraClearMode.Sky))
            .Field("backgroundColor", static (c, v) => c.BackgroundColor = new Color(v.Vector.X, v.Vector.Y, v.Vector.Z, v.Vector.W))
            .Field("layerMask", static (c, v) => c.LayerMask = unchecked((int)v.Int))
            .Field("rect", static (c, v) => c.Rect = new Rect(v.Vector.X, v.Vector.Y, v.Vector.Z, v.Vector.W));
        // Intensity may be zero, so a negative one is raised to 0, while range and spot angle must
        // be above zero and use their defaults.
        ComponentSerializers.Register<Light>(nameof(Light))
            .Field("type", static (l, v) => l.Type = EnumOf(v, LightType.Directional))
            .Field("color", static (l, v) => l.Color = new Color(v.Vector.X, v.Vector.Y, v.Vector.Z, v.Vector.W))
            .Field("intensity", static (l, v) => l.Intensity = Math.Max(0f, (float)v.Float))
            .Field("range", static (l, v) => l.Range = Positive(v, 10f))
            .Field("spotAngle", static (l, v) => l.SpotAngle = Positive(v, 30f))
            .Field("shadows", static (l, v) => l.Shadows = EnumOf(v, ShadowMode.None))
            .Field("layerMask", static (l, v) => l.LayerMask = unchecked((int)v.Int));
    }

    /// <summary>
    /// Zero, negative, NaN and infinite values give the fallback: a field of view of 0 becomes 60.
    /// The test follows the narrowing to float, so a double too large for a float is caught too.
    /// </summary>
    static float Positive(FieldValue v, float fallback)
    {
        float f = (float)v.Float;
        return float.IsFinite(f) && f > 0 ? f : fallback;
    }

    /// <summary>
    /// Unlike FieldConverter, this accepts a number only if a member has that value. T must have
    /// int as its underlying type, because Enum.IsDefined throws when given an integer of another
    /// type.
    /// </summary>
    static T EnumOf<T>(FieldValue v, T fallback) where T : struct, Enum
    {
        if (v.Kind == FieldKind.String && Enum.TryParse(v.String, ignoreCase: true, out T named))
            return named;
        if (v.Kind == FieldKind.Int && Enum.IsDefined(typeof(T), (int)v.Int))
            return (T)Enum.ToObject(typeof(T), v.Int);
        return fallback;
    }
}
