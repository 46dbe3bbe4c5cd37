/*
 * Builds JSON text by hand for single strings and string arrays. Quote and WriteStringArray each
 * fill a fresh StringBuilder through AppendQuoted, which does the escaping, so a change there
 * reaches both. No state is kept between calls.
 */
using System.Globalization;
using System.Text;

namespace Glimr.WebGL;

/// <summary>Small JSON writers of the bridges: quoted texts and arrays of texts.</summary>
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

    public static string WriteStringArray(string[] items)
    {
        var sb = new StringBuilder();
        sb.Append('[');
        for (int i = 0; i < items.Length; i++)
        {
            // The comma goes before each item but the first, so an empty array gives []; a null
            // item becomes an empty string, as in ["a",""].
            if (i > 0)
                sb.Append(',');
            AppendQuoted(sb, items[i]);
        }
        sb.Append(']');
        return sb.ToString();
    }
}
