using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Vexa;

namespace Glimr.WebGL;

/// <summary>
/// Undoes the store-review query reply's wrapping: Base64, a digit-counted prefix, a character-wise XOR with the
/// review key, then percent escapes. Stateless between calls; main thread only.
/// </summary>
public static partial class DecodeUtility
{
    static readonly Dictionary<string, char> replaceDic = new(StringComparer.Ordinal);

    /// <summary>The review key in use (a setting; the built-in value by default).</summary>
    public static string ReviewReplyKey => ReviewSettings.Current.ReplyKey;

    [GeneratedRegex("%([0-9A-Fa-f]{2})")]
    private static partial Regex EscapePattern();

    /// <summary>First layer: Base64 to UTF-8 text, the counted prefix dropped, each character XORed with the key.</summary>
    public static string DecodeBase64(string base64Str, string key)
    {
        ArgumentNullException.ThrowIfNull(base64Str);
        ArgumentException.ThrowIfNullOrEmpty(key);
        string text;
        try
        {
            text = Encoding.UTF8.GetString(Convert.FromBase64String(base64Str));
        }
        catch (FormatException)
        {
            Log.Error("Base64Decode fail:" + (base64Str.Length > 0 ? base64Str[..1] : string.Empty));
            return string.Empty;
        }
        if (text.Length == 0 || text[0] < '0' || text[0] > '9')
        {
            Log.Error("Base64Decode fail:" + (text.Length > 0 ? text[..1] : string.Empty));
            return string.Empty;
        }
        int drop = text[0] - '0' + 1;
        if (drop >= text.Length)
            return string.Empty;
        return Xor(text.AsSpan(drop), key);
    }

    /// <summary>Each character's code XOR the code of the key's character at the same position modulo the key length.</summary>
    public static string Xor(ReadOnlySpan<char> text, string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var chars = new char[text.Length];
        for (int i = 0; i < text.Length; i++)
            chars[i] = (char)(text[i] ^ key[i % key.Length]);
        return new string(chars);
    }

    /// <summary>Second layer: every "%XX" becomes the character of that code (0 to 255, no multi-byte decoding).</summary>
    public static string UrlDecode(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        replaceDic.Clear();
        var order = new List<string>();
        foreach (Match m in EscapePattern().Matches(s))
        {
            string hex = m.Groups[1].Value;
            if (replaceDic.TryAdd(hex, (char)int.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture)))
                order.Add(hex);
        }
        foreach (string hex in order)
            s = s.Replace("%" + hex, replaceDic[hex].ToString(), StringComparison.Ordinal);
        replaceDic.Clear();
        return s;
    }

    /// <summary>The inverse of both layers, for the content server's side and tests: percent-escaped, XORed, prefixed, Base64.</summary>
    public static string Encode(string json, string key, string prefix = "")
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(prefix);
        if (prefix.Length > 9)
            throw new ArgumentException("the prefix is counted by one digit", nameof(prefix));
        var escaped = new StringBuilder();
        foreach (char c in json)
        {
            if (c == '%')
                escaped.Append("%25");
            else
                escaped.Append(c);
        }
        string body = Xor(escaped.ToString(), key);
        return Convert.ToBase64String(Encoding.UTF8.GetBytes(prefix.Length.ToString(CultureInfo.InvariantCulture) + prefix + body));
    }
}
