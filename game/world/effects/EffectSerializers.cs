/*
 * Register hands the component registry a writer and a reader for each authored field of the two
 * projectile classes. Both closures go through one pair of methods, Write and TryRead, which treat
 * curves and path arrays here and pass other types to FieldConverter. The path methods call that
 * same pair again for each field of a path, so a curve inside a path takes the same form as one on
 * a component. A reader that can't convert a value logs a warning and leaves the field as it was.
 */
using System.Numerics;
using System.Reflection;
using Corvane;
using Vexa;
using Vexa.Assets;

/// <summary>
/// Registers the effect and projectile components for scenes and templates from bundles, under their class names
/// with their authored fields as declared. A curve is an array of keys: 2-vectors (time, value) joined by straight
/// lines, or 4-vectors (time, value, in slope, out slope). The paths of a projectile group are an array with one
/// array of [field name, value] pairs per path. Copies of live objects get fresh paths, never shared ones.
/// </summary>
public static class EffectSerializers
{
    /// <summary>
    /// Longer input is refused whole, not cut to this length.
    /// </summary>
    const int MaxKeys = 256;
    const int MaxPaths = 64;

    static int registered;

    /// <summary>Registers everything once; later calls do nothing.</summary>
    public static void Register()
    {
        // The exchange sets the flag and returns its old value in one step, so of several threads
        // calling at once just one goes on to register.
        if (Interlocked.Exchange(ref registered, 1) == 1)
            return;
        ComponentSerializers.RegisterAuthored<EffectControl>();
        RegisterFields<ProjectileSingle>();
        RegisterFields<ProjectileMulitiply>();
    }

    static void RegisterFields<T>() where T : Component, new()
    {
        // The class and field names are the keys of the stored data, so renaming either in code
        // stops older data from matching.
        var s = ComponentSerializers.Register<T>(typeof(T).Name);
        foreach (var field in JsonMapper.GetAuthoredFields(typeof(T)))
        {
            var f = field;
            s.Writes(f.Name, (c, ctx) => Write(f.GetValue(c), ctx));
            s.Field(f.Name, (c, v, ctx) =>
            {
                if (TryRead(v, f.FieldType, ctx, out object? value))
                    f.SetValue(c, value);
                else
                    Log.Warning($"[EffectSerializers] {typeof(T).Name}.{f.Name}: cannot take {v.Kind} {v}");
            });
        }
    }

    /// <summary>
    /// A null matches neither type pattern, so a null curve or path array goes to FieldConverter
    /// too.
    /// </summary>
    static FieldValue Write(object? value, CaptureContext ctx) => value switch
    {
        Curve curve => WriteCurve(curve),
        ProjectileObject[] paths => WritePaths(paths, ctx),
        _ => FieldConverter.ToFieldValue(value, ctx),
    };

    static bool TryRead(FieldValue v, Type type, SerializationContext ctx, out object? value)
    {
        if (type == typeof(Curve))
        {
            // A live curve is passed on as the same object, not copied; ReadCurve builds a new
            // one.
            value = v.LiveObject as Curve ?? ReadCurve(v);
            return value != null;
        }
        if (type == typeof(ProjectileObject[]))
        {
            value = ReadPaths(v, ctx);
            return value != null;
        }
        return FieldConverter.TryConvert(v, type, ctx, out value);
    }

    static FieldValue WriteCurve(Curve curve)
    {
        var keys = curve.Keys;
        var items = new FieldValue[keys.Length];
        for (int i = 0; i < keys.Length; i++)
            items[i] = FieldValue.Of(new Vector4(keys[i].Time, keys[i].Value, keys[i].InSlope, keys[i].OutSlope));
        return FieldValue.Of(items);
    }

    /// <summary>
    /// Returns null for the whole curve if even one key is not a vector or holds a number that is
    /// not finite.
    /// </summary>
    static Curve? ReadCurve(FieldValue v)
    {
        if (v.Kind != FieldKind.Array || v.Items.Count == 0 || v.Items.Count > MaxKeys)
            return null;
        int n = v.Items.Count;
        var keys = new CurveKey[n];
        bool slopes = true;
        for (int i = 0; i < n; i++)
        {
            var item = v.Items[i];
            if (item.Kind is not (FieldKind.Vector2 or FieldKind.Vector3 or FieldKind.Vector4))
                return null;
            var k = item.Vector;
            if (!float.IsFinite(k.X) || !float.IsFinite(k.Y) || !float.IsFinite(k.Z) || !float.IsFinite(k.W))
                return null;
            // One key with fewer than four numbers makes the slopes of the whole curve computed,
            // including those of keys that gave their own.
            slopes &= item.Kind == FieldKind.Vector4;
            keys[i] = new CurveKey(k.X, k.Y, k.Z, k.W);
        }
        // Slopes are taken from array neighbours, so the keys must be in time order first.
        Array.Sort(keys, static (a, b) => a.Time.CompareTo(b.Time));
        if (!slopes)
        {
            // Straight lines between keys: each key's slopes point at its neighbours.
            for (int i = 0; i < n; i++)
            {
                // Keys (0, 0), (1, 2), (3, 2) give the middle key an in slope of 2 and an out
                // slope of 0; the outer ends get 0.
                keys[i].InSlope = i > 0 ? Slope(keys[i - 1], keys[i]) : 0;
                keys[i].OutSlope = i < n - 1 ? Slope(keys[i], keys[i + 1]) : 0;
            }
        }
        return new Curve(keys);
    }

    /// <summary>
    /// Two keys at the same time give 0 rather than a division by zero.
    /// </summary>
    static float Slope(in CurveKey a, in CurveKey b) => b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0;

    static readonly FieldInfo[] pathFields = typeof(ProjectileObject).GetFields(BindingFlags.Public | BindingFlags.Instance);

    static FieldValue WritePaths(ProjectileObject[] paths, CaptureContext ctx)
    {
        var items = new FieldValue[paths.Length];
        for (int i = 0; i < paths.Length; i++)
        {
            // A null entry is written as a default path, so later paths keep their index.
            var path = paths[i] ?? new ProjectileObject();
            var pairs = new FieldValue[pathFields.Length];
            for (int f = 0; f < pathFields.Length; f++)
                pairs[f] = FieldValue.Of([FieldValue.Of(pathFields[f].Name), Write(pathFields[f].GetValue(path), ctx)]);
            items[i] = FieldValue.Of(pairs);
        }
        return FieldValue.Of(items);
    }

    static ProjectileObject[]? ReadPaths(FieldValue v, SerializationContext ctx)
    {
        if (v.Kind != FieldKind.Array || v.Items.Count > MaxPaths)
            return null;
        var paths = new ProjectileObject[v.Items.Count];
        for (int i = 0; i < paths.Length; i++)
        {
            // Fields the data does not name keep the values a new path starts with.
            var path = new ProjectileObject();
            var pairs = v.Items[i];
            if (pairs.Kind != FieldKind.Array)
                return null;
            foreach (var pair in pairs.Items)
            {
                // A malformed pair rejects all the paths, while an unknown name or an
                // unconvertible value costs just that field.
                if (pair.Kind != FieldKind.Array || pair.Items.Count != 2 || pair.Items[0].Kind != FieldKind.String)
                    return null;
                string name = pair.Items[0].String!;
                var field = Array.Find(pathFields, f => f.Name == name);
                if (field == null)
                {
                    Log.Warning($"[EffectSerializers] ProjectileObject: no field {name}");
                    continue;
                }
                if (TryRead(pair.Items[1], field.FieldType, ctx, out object? value))
                    field.SetValue(path, value);
                else
                    Log.Warning($"[EffectSerializers] ProjectileObject.{name}: cannot take {pair.Items[1].Kind} {pair.Items[1]}");
            }
            paths[i] = path;
        }
        return paths;
    }
}
