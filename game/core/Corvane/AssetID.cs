using Vexa;
using Vexa.Script;

namespace Corvane;

/// <summary>
/// Names one asset inside one asset bundle. Equality and hash use the two names only (exact, case-sensitive);
/// the editor GUID is carried along but never compared. An unset name counts as empty text.
/// </summary>
[LuaBind]
public struct AssetID : IEquatable<AssetID>
{
    public static readonly AssetID Empty = new(string.Empty, string.Empty);

    [AuthoredField]
    string? bundleName;

    [AuthoredField]
    string? assetName;

    [AuthoredField]
    string? assetGUID;

    public AssetID(string bundleName, string assetName)
    {
        this.bundleName = bundleName ?? string.Empty;
        this.assetName = assetName ?? string.Empty;
        assetGUID = string.Empty;
    }

    public string BundleName
    {
        readonly get => bundleName ?? string.Empty;
        set => bundleName = value ?? string.Empty;
    }

    public string AssetName
    {
        readonly get => assetName ?? string.Empty;
        set => assetName = value ?? string.Empty;
    }

    /// <summary>The editor's GUID text; kept for authored data only.</summary>
    [LuaHide]
    public readonly string AssetGUID => assetGUID ?? string.Empty;

    /// <summary>True when either name is empty.</summary>
    public readonly bool IsEmpty => string.IsNullOrEmpty(bundleName) || string.IsNullOrEmpty(assetName);

    public readonly bool Equals(AssetID other) =>
        string.Equals(BundleName, other.BundleName, StringComparison.Ordinal) &&
        string.Equals(AssetName, other.AssetName, StringComparison.Ordinal);

    public override readonly bool Equals(object? obj) => obj is AssetID other && Equals(other);

    [LuaName("GetHashCode")]
    public override readonly int GetHashCode() =>
        unchecked((BundleName.GetHashCode(StringComparison.Ordinal) * 397) ^ AssetName.GetHashCode(StringComparison.Ordinal));

    public override readonly string ToString() => BundleName + ": " + AssetName;

    public static bool operator ==(AssetID left, AssetID right) => left.Equals(right);

    public static bool operator !=(AssetID left, AssetID right) => !left.Equals(right);
}
