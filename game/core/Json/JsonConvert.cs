using System.Globalization;
using System.Text;

namespace Json.Analysis;

/// <summary>
/// The reader for JSON texts from servers and hosts: one recursive-descent pass with one shared position.
/// Deliberately narrower than standard JSON, and readers depend on it: string escapes stay as written,
/// numbers have no sign or exponent, an object needs at least one member, and text after the root value is ignored.
/// </summary>
public static class JsonConvert
{
    /// <summary>Deepest nesting accepted; deeper input would otherwise exhaust the stack and take the process down.</summary>
    public const int MaxDepth = 512;

    const string MsgUnknownChar = "不能识别的字符“{0}”！";
    const string MsgMemberStart = "不能识别的字符“{0}”！应为“\"”";
    const string MsgDuplicateKey = "已经添加键值：“{0}”";
    const string MsgBoolean = "读取布尔值出错！";
    const string MsgNull = "读取null出错！";
    const string MsgUnknownElement = "未知Element“{0}”应该为【[、{{、\"、true、false、null】";
    const string MsgNewLine = "传入的JSON字符串内容中不允许有换行！";
    const string MsgUnknownEnd = "未知的结尾！";
    const string MsgUnicode = "不是有效的Unicode字符！";
    const string MsgNumber = "不能识别的数字类型！";
    const string MsgTooDeep = "JSON嵌套层数超过上限！";

    /// <summary>
    /// Parses <paramref name="text"/>: a <see cref="JsonArray"/> when its first non-blank character is "[", else a <see cref="JsonObject"/>.
    /// Syntax errors raise <see cref="JsonAnalysisException"/>; a text that ends where a character is needed raises
    /// <see cref="ArgumentOutOfRangeException"/>.
    /// </summary>
    public static JsonElement AnalysisJson(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int pos = 0;
        var sb = new StringBuilder();
        SkipBlanks(text, ref pos);
        // Anything but "[" opens an object; the character itself is not examined.
        if (Take(text, ref pos) == '[')
            return ReadArray(text, ref pos, sb, 1);
        return ReadObject(text, ref pos, sb, 1);
    }

    static void SkipBlanks(string text, ref int pos)
    {
        while (pos < text.Length && char.IsWhiteSpace(text[pos]))
            pos++;
    }

    static char Peek(string text, int pos)
    {
        if (pos >= text.Length)
            throw EndOfText();
        return text[pos];
    }

    static char Take(string text, ref int pos)
    {
        if (pos >= text.Length)
            throw EndOfText();
        return text[pos++];
    }

    static ArgumentOutOfRangeException EndOfText() => new("text", "The JSON text ended where a character was needed.");

    static JsonAnalysisException Fail(string format, char c, int index) =>
        new(string.Format(CultureInfo.InvariantCulture, format, c), index);

    static JsonObject ReadObject(string text, ref int pos, StringBuilder sb, int depth)
    {
        if (depth > MaxDepth)
            throw new JsonAnalysisException(MsgTooDeep, pos - 1);
        var obj = new JsonObject();
        while (true)
        {
            SkipBlanks(text, ref pos);
            char c = Peek(text, pos);
            if (c != '"')
                throw Fail(MsgMemberStart, c, pos);
            pos++;
            string key = ReadString(text, ref pos, sb);
            if (obj.ContainsKey(key))
                throw new JsonAnalysisException(string.Format(CultureInfo.InvariantCulture, MsgDuplicateKey, key), pos);

            SkipBlanks(text, ref pos);
            c = Peek(text, pos);
            if (c != ':')
                throw Fail(MsgUnknownChar, c, pos);
            pos++;
            SkipBlanks(text, ref pos);
            obj.Add(key, ReadElement(text, ref pos, sb, depth));

            SkipBlanks(text, ref pos);
            c = Take(text, ref pos);
            if (c == ',')
                continue;
            if (c == '}')
                return obj;
            throw Fail(MsgUnknownChar, c, pos - 1);
        }
    }

    static JsonArray ReadArray(string text, ref int pos, StringBuilder sb, int depth)
    {
        if (depth > MaxDepth)
            throw new JsonAnalysisException(MsgTooDeep, pos - 1);
        var array = new JsonArray();
        while (true)
        {
            SkipBlanks(text, ref pos);
            // Also accepts a comma before "]": [1,] holds one element.
            if (Peek(text, pos) == ']')
            {
                pos++;
                return array;
            }
            array.Add(ReadElement(text, ref pos, sb, depth));

            SkipBlanks(text, ref pos);
            char c = Take(text, ref pos);
            if (c == ',')
                continue;
            if (c == ']')
                return array;
            throw Fail(MsgUnknownChar, c, pos - 1);
        }
    }

    static JsonElement ReadElement(string text, ref int pos, StringBuilder sb, int depth)
    {
        char c = Take(text, ref pos);
        switch (c)
        {
            case '"':
                return new JsonString(ReadString(text, ref pos, sb));
            case >= '0' and <= '9':
                return ReadNumber(text, ref pos);
            case '[':
                return ReadArray(text, ref pos, sb, depth + 1);
            case '{':
                return ReadObject(text, ref pos, sb, depth + 1);
            case 't':
                ExpectKeyword(text, ref pos, "rue", MsgBoolean);
                return new JsonBoolean(true);
            case 'f':
                ExpectKeyword(text, ref pos, "alse", MsgBoolean);
                return new JsonBoolean(false);
            case 'n':
                ExpectKeyword(text, ref pos, "ull", MsgNull);
                return new JsonNull();
            default:
                throw Fail(MsgUnknownElement, c, pos - 1);
        }
    }

    // Only the keyword's own letters are checked; whatever follows is the enclosing reader's business.
    static void ExpectKeyword(string text, ref int pos, string rest, string message)
    {
        for (int i = 0; i < rest.Length; i++)
        {
            if (Take(text, ref pos) != rest[i])
                throw new JsonAnalysisException(message, pos - 1);
        }
    }

    // Called after the opening quote. Escapes are copied as written; only \u is checked for four hex digits.
    static string ReadString(string text, ref int pos, StringBuilder sb)
    {
        sb.Clear();
        while (pos < text.Length)
        {
            char c = text[pos++];
            switch (c)
            {
                case '\r':
                case '\n':
                    throw new JsonAnalysisException(MsgNewLine, pos - 1);
                case '"':
                    return sb.ToString();
                case '\\':
                    sb.Append('\\');
                    if (pos >= text.Length)
                        throw new JsonAnalysisException(MsgUnknownEnd, pos - 1);
                    char e = text[pos++];
                    sb.Append(e);
                    if (e == 'u')
                    {
                        for (int i = 0; i < 4; i++)
                        {
                            char h = Take(text, ref pos);
                            if (!char.IsAsciiHexDigit(h))
                                throw new JsonAnalysisException(MsgUnicode, pos - 1);
                            sb.Append(h);
                        }
                    }
                    break;
                default:
                    sb.Append(c);
                    break;
            }
        }
        // An unterminated string ends with what was collected; the enclosing reader then runs out of text.
        return sb.ToString();
    }

    // Called after the first digit. The run takes every Unicode numeric character and ".", then must convert
    // as plain decimal; a sign, an exponent or a leading point never belongs to a number.
    static JsonNumber ReadNumber(string text, ref int pos)
    {
        int start = pos - 1;
        int end = pos;
        while (end < text.Length && (char.IsNumber(text[end]) || text[end] == '.'))
            end++;
        var run = text.AsSpan(start, end - start);
        if (!IsPlainDecimal(run) || !double.TryParse(run, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double value))
            throw new JsonAnalysisException(MsgNumber, end);
        pos = end;
        return new JsonNumber(value);
    }

    static bool IsPlainDecimal(ReadOnlySpan<char> run)
    {
        bool point = false;
        foreach (char c in run)
        {
            if (c == '.')
            {
                if (point)
                    return false;
                point = true;
            }
            else if (!char.IsAsciiDigit(c))
            {
                return false;
            }
        }
        return true;
    }
}
