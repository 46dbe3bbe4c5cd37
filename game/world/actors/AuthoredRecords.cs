/*
 * Converts record arrays between content values and typed objects by reflection, in both
 * directions. Read and Write take their field list from the same JsonMapper call, so what Write
 * names, Read can find again through Find. Values go through two mirrored helpers, ToFieldValue
 * outward and TryConvert inward, which handle asset names and curves themselves and pass other
 * kinds to FieldConverter. A format change in one helper therefore needs the matching change in
 * the other. No state is kept between calls.
 */
using System.Reflection;
using Corvane;
using Vexa;
using Vexa.Animation;
using Vexa.Assets;

/// <summary>
/// Reads arrays of authored records (triggers, hurt and projectile rows) from content. Each record is a flat list of
/// name, value pairs naming its authored fields: ["eventName", "hit", "haltTime", 0.1]. Asset names take an asset
/// reference or [bundle, asset]; curves take [[time, value], ...]; everything else converts as a component field does.
/// A record or field that cannot be read is logged and skipped.
/// </summary>
static class AuthoredRecords
{
    /// <summary>
    /// The owner text serves only to locate the source in log messages. The result can be shorter
    /// than the input because malformed records are dropped, so its indices need not match those in
    /// content.
    /// </summary>
    public static T[] Read<T>(FieldValue v, SerializationContext context, string owner) where T : new()
    {
        // Null counts as "no records" and gives an empty array silently; any other non-array kind
        // gives the same result with a warning.
        if (v.Kind != FieldKind.Array)
        {
            if (v.Kind != FieldKind.Null)
                Log.Warning($"[AuthoredRecords] {owner}: expected an array of records, got {v.Kind}");
            return [];
        }
        var fields = JsonMapper.GetAuthoredFields(typeof(T));
        var result = new List<T>(v.Items.Count);
        for (int i = 0; i < v.Items.Count; i++)
        {
            var item = v.Items[i];
            // Pairs need an even count: ["eventName", "hit", "haltTime"] has 3 items, so the whole
            // record is dropped. An empty list passes and yields a record with its defaults.
            if (item.Kind != FieldKind.Array || item.Items.Count % 2 != 0)
            {
                Log.Warning($"[AuthoredRecords] {owner}[{i}]: expected [name, value, ...]");
                continue;
            }
            // Held as object so that a struct T is boxed once and SetValue changes that box; with
            // a T variable each call would box a fresh copy and lose the value.
            object record = new T();
            for (int k = 0; k < item.Items.Count; k += 2)
            {
                string? name = item.Items[k].Kind == FieldKind.String ? item.Items[k].String : null;
                var field = name == null ? null : Find(fields, name);
                if (field == null)
                {
                    Log.Warning($"[AuthoredRecords] {owner}[{i}]: no field {item.Items[k]}");
                    continue;
                }
                // A field that is unnamed or fails to convert keeps what the constructor or
                // initializer gave it. If a name occurs twice, the later convertible value wins.
                if (TryConvert(item.Items[k + 1], field.FieldType, context, out object? value))
                    field.SetValue(record, value);
                else
                    Log.Warning($"[AuthoredRecords] {owner}[{i}].{name}: cannot take {item.Items[k + 1].Kind} {item.Items[k + 1]}");
            }
            result.Add((T)record);
        }
        return result.ToArray();
    }

    /// <summary>The serialized form of <paramref name="records"/>, which <see cref="Read{T}"/> reads back (copies of live actors).</summary>
    public static FieldValue Write<T>(T[]? records, CaptureContext context)
    {
        // A null array is written as an empty one, so it reads back as empty, not null.
        if (records == null)
            return FieldValue.Of(Array.Empty<FieldValue>());
        var fields = JsonMapper.GetAuthoredFields(typeof(T));
        var items = new FieldValue[records.Length];
        for (int i = 0; i < records.Length; i++)
        {
            // Names take the even slots and values the odd ones: field 1 fills slots 2 and 3.
            var pairs = new FieldValue[fields.Length * 2];
            for (int f = 0; f < fields.Length; f++)
            {
                pairs[2 * f] = FieldValue.Of(fields[f].Name);
                pairs[2 * f + 1] = ToFieldValue(fields[f].GetValue(records[i]), context);
            }
            items[i] = FieldValue.Of(pairs);
        }
        return FieldValue.Of(items);
    }

    public static FieldValue Write(AssetID id) => FieldValue.Of([FieldValue.Of(id.BundleName), FieldValue.Of(id.AssetName)]);

    /// <summary>An asset name from an asset reference or [bundle, asset]; empty (logged) otherwise.</summary>
    public static AssetID ReadAssetID(FieldValue v, string owner)
    {
        // The null context is never touched, since TryConvert settles AssetID in its first branch
        // and returns before using it.
        if (TryConvert(v, typeof(AssetID), null!, out object? value))
            return (AssetID)value!;
        Log.Warning($"[AuthoredRecords] {owner}: cannot take {v.Kind} {v}");
        return AssetID.Empty;
    }

    /// <summary>
    /// Case order matters: AssetID must precede the general ValueType case, and a dead component
    /// must be caught as null before the case that accepts any component.
    /// </summary>
    static FieldValue ToFieldValue(object? value, CaptureContext context)
    {
        switch (value)
        {
            case AssetID id:
                return Write(id);
            case AnimationCurve curve:
                // Only time and value of each key are kept, so a line from 1 to 0 becomes [[0, 1],
                // [1, 0]]; tangents are not carried over.
                var keys = new FieldValue[curve.Length];
                for (int k = 0; k < keys.Length; k++)
                    keys[k] = FieldValue.Of([FieldValue.Of((double)curve[k].Time), FieldValue.Of((double)curve[k].Value)]);
                return FieldValue.Of(keys);
            case Component c when !c.IsAlive:
                return FieldValue.Null;
            case Component or SceneObject or null or string or bool or Enum or ValueType:
                return FieldConverter.ToFieldValue(value, context);
            default:
                // Plain authored objects (a footprint kind) are shared, not copied.
                return context.IsLive ? context.Live(value) : FieldValue.Null;
        }
    }

    /// <summary>
    /// Matching is exact and case-sensitive; null tells Read to log the name and skip its pair.
    /// </summary>
    static FieldInfo? Find(FieldInfo[] fields, string name)
    {
        for (int i = 0; i < fields.Length; i++)
        {
            if (string.Equals(fields[i].Name, name, StringComparison.Ordinal))
                return fields[i];
        }
        return null;
    }

    /// <summary>
    /// Returns false instead of logging, leaving the message to the caller, who knows the owner and
    /// field.
    /// </summary>
    static bool TryConvert(FieldValue v, Type type, SerializationContext context, out object? value)
    {
        if (type == typeof(AssetID))
        {
            value = null;
            if (v.Kind == FieldKind.AssetRef)
                value = new AssetID(v.Asset.Bundle, v.Asset.Asset);
            else if (v.Kind == FieldKind.Array && v.Items.Count == 2 && v.Items[0].Kind == FieldKind.String && v.Items[1].Kind == FieldKind.String)
                value = new AssetID(v.Items[0].String!, v.Items[1].String!);
            return value != null;
        }
        if (type == typeof(AnimationCurve))
        {
            value = null;
            if (v.Kind != FieldKind.Array)
                return false;
            var curve = new AnimationCurve();
            foreach (var key in v.Items)
            {
                // One bad key rejects the whole curve; value is assigned only after the loop, so a
                // half-filled curve never gets out. An empty array succeeds with a curve without
                // keys.
                if (key.Kind != FieldKind.Array || key.Items.Count != 2 || key.Items[0].Kind is not (FieldKind.Int or FieldKind.Float)
                    || key.Items[1].Kind is not (FieldKind.Int or FieldKind.Float))
                    return false;
                curve.AddKey((float)key.Items[0].Float, (float)key.Items[1].Float);
            }
            value = curve;
            return true;
        }
        return FieldConverter.TryConvert(v, type, context, out value);
    }
}
