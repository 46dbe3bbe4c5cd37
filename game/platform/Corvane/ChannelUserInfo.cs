using System.Globalization;
using System.Text;
using Vexa.Script;

namespace Corvane;

/// <summary>The player as the channel SDK sees them; it travels to Java as one JSON text.</summary>
[LuaBind]
public sealed class ChannelUserInfo
{
    public int ZoneID { get; set; }
    public string? ZoneName { get; set; }
    public int RoleID { get; set; }
    public string? RoleName { get; set; }
    public int RoleLevel { get; set; }
    public int Currency { get; set; }
    public int Diamond { get; set; }
    public int VIP { get; set; }
    public string? GuildName { get; set; }
    public string? UserID { get; set; }
    public long CreateTime { get; set; }
    public string? ProductName { get; set; }
    public string? ProductDesc { get; set; }
    public string? Ratio { get; set; }

    /// <summary>Never set: always written as an empty string.</summary>
    internal string? paramStr { get; }

    public string? RoleCapability { get; set; }

    /// <summary>The user description: sixteen members on one line, in their fixed order and spacing.</summary>
    internal string GetJson()
    {
        var sb = new StringBuilder(256);
        sb.Append('{');
        Int(sb, "ZoneID", ZoneID).Append(", ");
        Text(sb, "ZoneName", ZoneName).Append(", ");
        Int(sb, "RoleID", RoleID).Append(", ");
        Text(sb, "RoleName", RoleName).Append(", ");
        Int(sb, "RoleLevel", RoleLevel).Append(", ");
        Int(sb, "Currency", Currency).Append(", ");
        Int(sb, "Diamond", Diamond).Append(", ");
        Int(sb, "VIP", VIP).Append(", ");
        Text(sb, "GuildName", GuildName).Append(", ");
        Text(sb, "UserID", UserID).Append(", ");
        Text(sb, "CreateTime", CreateTime.ToString(CultureInfo.InvariantCulture)).Append(',');
        Text(sb, "ProductName", ProductName).Append(", ");
        Text(sb, "ProductDesc", ProductDesc).Append(", ");
        Text(sb, "Ratio", Ratio).Append(", ");
        Text(sb, "paramStr", paramStr).Append(", ");
        Text(sb, "roleCapability", RoleCapability);
        sb.Append('}');
        return sb.ToString();
    }

    static StringBuilder Int(StringBuilder sb, string key, int value) =>
        sb.Append('"').Append(key).Append("\": ").Append(value.ToString(CultureInfo.InvariantCulture));

    static StringBuilder Text(StringBuilder sb, string key, string? value)
    {
        sb.Append('"').Append(key).Append("\": ");
        Glimr.WebGL.JsonText.AppendQuoted(sb, value);
        return sb;
    }
}
