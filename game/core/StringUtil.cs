using Vexa.Script;

/// <summary>Text helpers of the host platform facade.</summary>
[LuaBind]
public static class StringUtil
{
    /// <summary>Standard Base64 of the text's UTF-8 bytes.</summary>
    [LuaHide]
    public static string ToBase64Str(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(str));
    }
}
