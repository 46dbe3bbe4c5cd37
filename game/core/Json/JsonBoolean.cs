/*
 * Wraps a mutable bool whose lowercase JSON text, equality and hash all follow the current Value,
 * so changing it while the element is a hash key breaks lookup.
 */
using System.Text;

namespace Json.Analysis;

/// <summary>JSON true or false.</summary>
public sealed class JsonBoolean : JsonElement
{
    public JsonBoolean(bool value) => Value = value;

    public bool Value { get; set; }

    internal override void WriteTo(StringBuilder sb) => sb.Append(Value ? "true" : "false");

    public override string ToString() => Value ? "true" : "false";

    public override bool Equals(object? obj) => obj is JsonBoolean other && other.Value == Value;

    public override int GetHashCode() => Value ? 1 : 0;
}
