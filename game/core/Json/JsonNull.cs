/*
 * Represents null as an element with no state, so equality needs only a type check and every
 * instance hashes the same constant text.
 */
using System.Text;

namespace Json.Analysis;

/// <summary>JSON null. Any two nulls are equal.</summary>
public sealed class JsonNull : JsonElement
{
    const string Text = "null";

    internal override void WriteTo(StringBuilder sb) => sb.Append(Text);

    public override string ToString() => Text;

    public override bool Equals(object? obj) => obj is JsonNull;

    public override int GetHashCode() => Text.GetHashCode(StringComparison.Ordinal);
}
