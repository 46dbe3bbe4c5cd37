using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Glimr.WebGL;

/// <summary>Small JSON helpers of the bridges: quoting texts, and reading the hosts' arrays of strings.</summary>
internal static class JsonText
{
    /// <summary>Writes <paramref name="value"/> as a JSON string; a missing text is an empty string.</summary>
    public static void AppendQuoted(StringBuilder sb, string? value)
    {
        sb.Append('"');
        if (value != null)
        {
            foreach (char c in value)
            {
                switch (c)
                {
                    case '"': sb.Append("\\\""); break;
                    case '\\': sb.Append("\\\\"); break;
                    case '\n': sb.Append("\\n"); break;
                    case '\r': sb.Append("\\r"); break;
                    case '\t': sb.Append("\\t"); break;
                    case '\b': sb.Append("\\b"); break;
                    case '\f': sb.Append("\\f"); break;
                    default:
                        if (c < 0x20)
                            sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                        else
                            sb.Append(c);
                        break;
                }
            }
        }
        sb.Append('"');
    }

    public static string Quote(string? value)
    {
        var sb = new StringBuilder((value?.Length ?? 0) + 2);
        AppendQuoted(sb, value);
        return sb.ToString();
    }

    /// <summary>Reads a JSON array whose items are all strings; null for anything else.</summary>
    public static string[]? ReadStringArray(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
                return null;
            var items = new string[root.GetArrayLength()];
            int i = 0;
            foreach (var e in root.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.String)
                    return null;
                items[i++] = e.GetString()!;
            }
            return items;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static string WriteStringArray(string[] items)
    {
        var sb = new StringBuilder();
        sb.Append('[');
        for (int i = 0; i < items.Length; i++)
        {
            if (i > 0)
                sb.Append(',');
            AppendQuoted(sb, items[i]);
        }
        sb.Append(']');
        return sb.ToString();
    }
}
