/*
 * Keeps fields in an array and finds them by scanning it, which preserves their order through
 * Write and Read.
 */
namespace Vexa.Assets;

/// <summary>Named field values in authored order.</summary>
public sealed class FieldSet
{
    public static readonly FieldSet Empty = new([]);

    readonly KeyValuePair<string, FieldValue>[] fields;

    /// <summary>
    /// Keeps the caller's array without copying, so later changes to it show through here.
    /// </summary>
    public FieldSet(KeyValuePair<string, FieldValue>[] fields) => this.fields = fields;

    public int Count => fields.Length;

    public KeyValuePair<string, FieldValue> this[int index] => fields[index];

    /// <summary>
    /// Names match exactly, including case, and the first of several equal names wins. On a miss
    /// the value is FieldValue.Null, not a null reference.
    /// </summary>
    public bool TryGet(string name, out FieldValue value)
    {
        for (int i = 0; i < fields.Length; i++)
        {
            if (fields[i].Key == name)
            {
                value = fields[i].Value;
                return true;
            }
        }
        value = FieldValue.Null;
        return false;
    }

    /// <summary>
    /// A missing field and one authored as null look the same here; TryGet tells them apart.
    /// </summary>
    public FieldValue Get(string name) => TryGet(name, out var v) ? v : FieldValue.Null;

    public void Write(PayloadWriter w)
    {
        w.I32(fields.Length);
        for (int i = 0; i < fields.Length; i++)
        {
            w.Str(fields[i].Key);
            fields[i].Value.Write(w);
        }
    }

    public static FieldSet Read(ref PayloadReader r)
    {
        int n = r.Count(5);
        if (n == 0)
            return Empty;
        var fields = new KeyValuePair<string, FieldValue>[n];
        for (int i = 0; i < n; i++)
        {
            string key = r.Str();
            fields[i] = new KeyValuePair<string, FieldValue>(key, FieldValue.Read(ref r));
        }
        return new FieldSet(fields);
    }
}
