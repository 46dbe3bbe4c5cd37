using Vexa.Script;

/// <summary>MD5 digest of a text as 32 lower-case hexadecimal digits, for the scripts.</summary>
[LuaBind]
public static class MD52
{
    public static string GetMD5(string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(data)));
    }
}
