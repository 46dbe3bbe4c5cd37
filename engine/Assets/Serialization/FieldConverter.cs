/*
 * Converts field values in both directions for components registered from their authored fields.
 * TryConvert goes from the serialized form to the declared type, trying live objects, nulls,
 * primitives, vectors, references and collections in that order, and calls itself for collection
 * elements. ToFieldValue goes the other way by the runtime type of the value. References are left
 * to the context passed in, and the class keeps no state of its own. When TryConvert returns
 * false, the setter made by RegisterAuthored logs a warning and leaves the field as it was.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vexa.Assets;

namespace Vexa;

/// <summary>Turns a serialized field value into a value of a field's declared type.</summary>
public static class FieldConverter
{
    /// <summary>
    /// Callers must test the return value and not the result: true with a null result is a valid
    /// outcome, for a null value or for a reference that did not resolve.
    /// </summary>
    public static bool TryConvert(FieldValue v, Type type, SerializationContext context, out object? result)
    {
        // A value that carries a live object is decided here by a type test alone. One that does
        // not fit the field fails without trying the conversions below.
        if (v.LiveObject is { } live)
        {
            result = type.IsInstanceOfType(live) ? live : null;
            return result != null;
        }
        result = null;
        // A nullable type is unwrapped so the rest sees the plain one: 5 for an int? field yields
        // a boxed int, which the compiled setter can unbox to int?.
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null)
        {
            if (v.Kind == FieldKind.Null)
                return true;
            type = nullable;
        }
        // Null clears a field of reference type but is refused for a value type, so an int field
        // keeps its current number.
        if (v.Kind == FieldKind.Null)
            return !type.IsValueType;
        // An enum reports the type code of its underlying integer, so enums arrive in the integer
        // cases. Vectors, colors and classes match no case and go on to the tests after the
        // switch.
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean:
                if (v.Kind is not (FieldKind.Bool or FieldKind.Int))
                    return false;
                result = v.Kind == FieldKind.Bool ? v.Bool : v.Int != 0;
                return true;
            case TypeCode.String:
                result = v.Kind == FieldKind.String ? v.String : v.ToString();
                return true;
            case TypeCode.Single:
            case TypeCode.Double:
            case TypeCode.Decimal:
                if (v.Kind is not (FieldKind.Int or FieldKind.Float))
                    return false;
                result = System.Convert.ChangeType(v.Float, type, CultureInfo.InvariantCulture);
                return true;
            case TypeCode.Byte:
            case TypeCode.SByte:
            case TypeCode.Int16:
            case TypeCode.UInt16:
            case TypeCode.Int32:
            case TypeCode.UInt32:
            case TypeCode.Int64:
            case TypeCode.UInt64:
                // Must come before the number check, since an enum may also be given as a string.
                if (type.IsEnum)
                    return TryEnum(v, type, out result);
                if (v.Kind is not (FieldKind.Int or FieldKind.Float))
                    return false;
                try
                {
                    // Fractions round to the nearest integer with ties to even, so 2.5 gives 2 and
                    // 3.5 gives 4. A number outside the target's range, such as 300 for a byte,
                    // throws and is reported as a failed conversion.
                    result = System.Convert.ChangeType(v.Kind == FieldKind.Int ? v.Int : (long)Math.Round(v.Float), type, CultureInfo.InvariantCulture);
                    return true;
                }
                catch (OverflowException)
                {
                    return false;
                }
        }
        if (type == typeof(Vector2)) return Vec(v, out result, static x => new Vector2(x.X, x.Y));
        if (type == typeof(Vector3)) return Vec(v, out result, static x => new Vector3(x.X, x.Y, x.Z));
        if (type == typeof(Vector4)) return Vec(v, out result, static x => x);
        if (type == typeof(Quaternion)) return Vec(v, out result, static x => new Quaternion(x.X, x.Y, x.Z, x.W));
        if (type == typeof(Color)) return Vec(v, out result, static x => new Color(x.X, x.Y, x.Z, x.W));
        if (type == typeof(Color32))
            return Vec(v, out result, static x => new Color32(ToByte(x.X), ToByte(x.Y), ToByte(x.Z), ToByte(x.W)));
        if (type == typeof(SceneObject))
        {
            // Success depends on the kind of value, not on whether the target was found: a
            // reference that does not resolve returns true and sets the field to null. Components
            // and assets below follow the same rule.
            result = context.ResolveObject(v);
            return v.Kind == FieldKind.ObjectRef;
        }
        if (typeof(Component).IsAssignableFrom(type))
        {
            result = context.ResolveComponent(v, type);
            return v.Kind == FieldKind.ObjectRef;
        }
        if (typeof(Asset).IsAssignableFrom(type))
        {
            result = context.ResolveAsset(v, type);
            return v.Kind == FieldKind.AssetRef;
        }
        if (type == typeof(AssetRef) && v.Kind == FieldKind.AssetRef)
        {
            // A field declared as AssetRef keeps the reference itself, and nothing is loaded.
            result = v.Asset;
            return true;
        }
        if (v.Kind == FieldKind.Array)
        {
            // Arrays and exactly List<T> are supported; another collection type gives no element
            // type and fails.
            Type? element = type.IsArray ? type.GetElementType() :
                type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
            if (element == null)
                return false;
            // Elements are gathered in a typed array first, for lists too. One element that fails
            // rejects the whole value, so [1, "x"] for an int[] leaves the field untouched.
            var items = Array.CreateInstance(element, v.Items.Count);
            for (int i = 0; i < v.Items.Count; i++)
            {
                if (!TryConvert(v.Items[i], element, context, out object? item))
                    return false;
                items.SetValue(item, i);
            }
            if (type.IsArray)
            {
                result = items;
            }
            else
            {
                var list = (IList)Activator.CreateInstance(type)!;
                foreach (var item in items)
                    list.Add(item);
                result = list;
            }
            return true;
        }
        return false;
    }

    /// <summary>The serialized form of a field's value: the inverse of <see cref="TryConvert"/>.</summary>
    public static FieldValue ToFieldValue(object? value, CaptureContext context)
    {
        switch (value)
        {
            case null: return FieldValue.Null;
            case bool b: return FieldValue.Of(b);
            case string s: return FieldValue.Of(s);
            // Written by name, which TryEnum parses back. Combined flags become a list such as "A,
            // B" and a value without a name becomes its number as text; Enum.TryParse reads both.
            case Enum e: return FieldValue.Of(e.ToString());
            case float f: return FieldValue.Of((double)f);
            case double d: return FieldValue.Of(d);
            case decimal m: return FieldValue.Of((double)m);
            case byte or sbyte or short or ushort or int or uint or long:
                return FieldValue.Of(System.Convert.ToInt64(value, CultureInfo.InvariantCulture));
            case ulong u: return FieldValue.Of(unchecked((long)u));
            case Vector2 v2: return FieldValue.Of(v2);
            case Vector3 v3: return FieldValue.Of(v3);
            case Vector4 v4: return FieldValue.Of(v4);
            case Quaternion q: return FieldValue.Of(q);
            case Color c: return FieldValue.OfColor(c.ToVector4());
            // Bytes are scaled to the 0 to 1 range, and ToByte undoes it: 51 becomes 0.2 and reads
            // back as 51.
            case Color32 c32: return FieldValue.OfColor(new Vector4(c32.R, c32.G, c32.B, c32.A) / 255f);
            case SceneObject o: return context.Object(o);
            case Component c: return context.Component(c);
            case Asset a: return context.IsLive ? context.Live(a) : CaptureContext.Asset(a);
            case AssetRef r: return FieldValue.Of(r);
            // Covers arrays and lists alike. Elements are converted one by one by their own
            // runtime type, so null entries keep their place.
            case IList list:
                var items = new FieldValue[list.Count];
                for (int i = 0; i < items.Length; i++)
                    items[i] = ToFieldValue(list[i], context);
                return FieldValue.Of(items);
            default:
                return context.Live(value);
        }
    }

    static bool TryEnum(FieldValue v, Type type, out object? result)
    {
        result = null;
        if (v.Kind == FieldKind.Int)
        {
            // Numbers are not checked against the declared members, which lets flag combinations
            // through.
            result = Enum.ToObject(type, v.Int);
            return true;
        }
        if (v.Kind == FieldKind.String && Enum.TryParse(type, v.String, ignoreCase: true, out object? parsed))
        {
            result = parsed;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Any vector-like kind feeds any vector-like type, and make picks the components it needs: a
    /// Vector4 value read into a Vector2 field loses z and w.
    /// </summary>
    static bool Vec(FieldValue v, out object? result, Func<Vector4, object> make)
    {
        result = null;
        if (v.Kind is not (FieldKind.Vector2 or FieldKind.Vector3 or FieldKind.Vector4 or FieldKind.Quaternion or FieldKind.Color))
            return false;
        result = make(v.Vector);
        return true;
    }

    /// <summary>
    /// Rounds before the cast, which would otherwise cut the fraction off, and clamps what lies
    /// outside: 1.2 gives 306 and ends as 255.
    /// </summary>
    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
