/*
 * Gathers text for a scan from two kinds of file: Lua files with their comments removed, and the
 * string literals found in C# files. LuaFiles and TestStrings walk a folder tree in ordinal path
 * order, so the order does not depend on the file system, and read each file only when the caller
 * reaches it. StripLuaComments and StringLiterals each make one forward pass with a cursor that
 * jumps over a whole string or comment at a time, so a delimiter inside a quoted string or a
 * comment does not start a new token.
 */
using System.Text;

namespace Vexa.Tools.BoundMembers;

/// <summary>
/// The Lua text a scan looks at: the .lua files under a folder, and the string literals of C# test files (where the
/// binding layer's Lua tests keep their Lua). Comments of either language are left out.
/// </summary>
public static class LuaSources
{
    /// <summary>One source: where it came from and its Lua text.</summary>
    public readonly record struct Source(string Path, string Text);

    /// <summary>
    /// Being an iterator, it does nothing until enumerated, so a missing folder or unreadable file
    /// throws in the caller's loop and not at the call.
    /// </summary>
    public static IEnumerable<Source> LuaFiles(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(folder, "*.lua", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            yield return new Source(file, StripLuaComments(File.ReadAllText(file)));
    }

    public static IEnumerable<Source> TestStrings(string folder)
    {
        foreach (var file in Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Skips build output. The separators on both sides restrict the match to whole folder
            // names, so "objects" is kept. The full path is tested, including the part given by
            // `folder`.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
                continue;
            yield return new Source(file, StringLiterals(File.ReadAllText(file)));
        }
    }

    /// <summary>Lua without its comments ("--" to the line's end, "--[[ ]]" and "--[==[ ]==]" blocks); strings are kept.</summary>
    public static string StripLuaComments(string lua)
    {
        var sb = new StringBuilder(lua.Length);
        int i = 0;
        while (i < lua.Length)
        {
            char c = lua[i];
            if (c is '"' or '\'')
            {
                int end = i + 1;
                // A backslash takes the next character with it, so \" does not end the string.
                // Stopping at a newline limits an unclosed quote to its own line.
                while (end < lua.Length && lua[end] != c && lua[end] != '\n')
                    end += lua[end] == '\\' ? 2 : 1;
                // Takes in the closing quote or newline; the cap is needed when the text ends
                // first or a final backslash steps past the end.
                end = Math.Min(end + 1, lua.Length);
                sb.Append(lua, i, end - i);
                i = end;
            }
            else if (c == '-' && i + 1 < lua.Length && lua[i + 1] == '-')
            {
                int level = LongBracket(lua, i + 2);
                if (level >= 0)
                {
                    // Only a bracket of the same level closes the block: "--[==[" runs on past
                    // "]]" to "]==]". Without a close, the rest of the text is dropped.
                    string close = "]" + new string('=', level) + "]";
                    int end = lua.IndexOf(close, i, StringComparison.Ordinal);
                    i = end < 0 ? lua.Length : end + close.Length;
                }
                else
                {
                    int end = lua.IndexOf('\n', i);
                    // Stops on the newline, not after it, so the next pass copies it and the lines
                    // stay apart.
                    i = end < 0 ? lua.Length : end;
                }
            }
            else
            {
                sb.Append(c);
                i++;
            }
        }
        return sb.ToString();
    }

    /// <summary>The level of a long bracket "[==[" at <paramref name="at"/>, or -1.</summary>
    static int LongBracket(string s, int at)
    {
        if (at >= s.Length || s[at] != '[')
            return -1;
        int j = at + 1;
        while (j < s.Length && s[j] == '=')
            j++;
        // Counts the equals signs: for "[==[" at 0, j stops at 3 and 3 - 0 - 1 = 2. "[[" is level
        // 0, so "none" has to be -1.
        return j < s.Length && s[j] == '[' ? j - at - 1 : -1;
    }

    /// <summary>The contents of a C# file's string literals (regular, verbatim, raw, interpolated), one per line.</summary>
    public static string StringLiterals(string cs)
    {
        var sb = new StringBuilder();
        int i = 0;
        while (i < cs.Length)
        {
            char c = cs[i];
            if (c == '/' && i + 1 < cs.Length && cs[i + 1] == '/')
            {
                int end = cs.IndexOf('\n', i);
                i = end < 0 ? cs.Length : end;
            }
            else if (c == '/' && i + 1 < cs.Length && cs[i + 1] == '*')
            {
                int end = cs.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? cs.Length : end + 2;
            }
            else if (c == '\'')
            {
                // Character literals are stepped over because '"' would otherwise open a string.
                int end = i + 1;
                while (end < cs.Length && cs[end] != '\'' && cs[end] != '\n')
                    end += cs[end] == '\\' ? 2 : 1;
                i = end + 1;
            }
            else if (c == '"')
            {
                bool verbatim = false;
                // Looks back over the prefix, so @ is found in both $@" and @$".
                for (int k = i - 1; k >= 0 && cs[k] is '@' or '$'; k--)
                    verbatim |= cs[k] == '@';
                // The run length picks the form: three or more quotes open a raw string, two are
                // an empty regular one, and one opens an ordinary literal.
                int quotes = 0;
                while (i + quotes < cs.Length && cs[i + quotes] == '"')
                    quotes++;
                if (quotes >= 3)
                {
                    // A raw string closes with as many quotes as opened it, so shorter runs inside
                    // remain content.
                    string close = new('"', quotes);
                    int end = cs.IndexOf(close, i + quotes, StringComparison.Ordinal);
                    end = end < 0 ? cs.Length : end;
                    sb.Append(cs, i + quotes, end - i - quotes).Append('\n');
                    i = Math.Min(cs.Length, end + quotes);
                }
                else if (quotes == 2 && !verbatim)
                {
                    i += 2;
                }
                else
                {
                    int end = i + 1;
                    while (end < cs.Length)
                    {
                        // In a verbatim string a doubled quote is content and a backslash is an
                        // ordinary character; a regular string is the reverse and also ends at a
                        // newline.
                        if (verbatim && cs[end] == '"' && end + 1 < cs.Length && cs[end + 1] == '"')
                            end += 2;
                        else if (cs[end] == '"' || (!verbatim && cs[end] == '\n'))
                            break;
                        else
                            end += !verbatim && cs[end] == '\\' ? 2 : 1;
                    }
                    end = Math.Min(end, cs.Length);
                    // Copied as written, with escapes and interpolation braces left undecoded. The
                    // newline keeps neighbours apart: "x" + "y" gives x and y on two lines.
                    sb.Append(cs, i + 1, end - i - 1).Append('\n');
                    i = end + 1;
                }
            }
            else
            {
                i++;
            }
        }
        return sb.ToString();
    }
}
