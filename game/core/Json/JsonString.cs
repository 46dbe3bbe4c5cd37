using System.Runtime.CompilerServices;
using System.Text;

namespace Json.Analysis;

/// <summary>
/// A JSON string exactly as written between its quotes: escape sequences are kept, not decoded.
/// Strings compare by identity, so two strings with the same text are different elements.
/// </summary>
public sealed class JsonString : JsonElement
{
    public JsonString(string value) => Value = value;

    public string Value { get; set; }

    internal override void WriteTo(StringBuilder sb) => sb.Append(Value);

    public override string ToString() => Value;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}
