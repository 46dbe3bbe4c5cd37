using System.Text.RegularExpressions;

namespace Glimr.WebGL;

/// <summary>
/// Masks account secrets (tokens, tickets, sessions, signatures, passwords) in texts that are logged,
/// so that a login answer can be traced without putting the credentials into the log.
/// </summary>
public static partial class LogRedaction
{
    public const string Mask = "***";

    // A member whose key names a secret, with a string or bare value; the optional backslashes catch the
    // same member written inside another JSON string.
    [GeneratedRegex(@"((?:\\""|"")[A-Za-z0-9_]*(?:token|ticket|session|sign|passw|pwd|secret|auth|credential)[A-Za-z0-9_]*(?:\\""|"")\s*:\s*)(\\""(?:[^""\\]|\\\\\\\\|\\\\\\""|\\\\[^\\""]|\\[^\\""])*\\""|""(?:[^""\\]|\\.)*""|[^,}\]\s\\""]+)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex SecretMember();

    public static string Redact(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return text ?? string.Empty;
        return SecretMember().Replace(text, m => m.Groups[1].Value + (m.Groups[2].Value.StartsWith('\\') ? "\\\"" + Mask + "\\\"" : "\"" + Mask + "\""));
    }
}
