using Vexa.Assets;

namespace Vexa;

/// <summary>Assets that one asset names by reference, looked up in the loaded bundles (an empty bundle name: the owner's own).</summary>
internal static class BundleRefs
{
    public static T? Resolve<T>(Asset owner, AssetRef r) where T : Asset
    {
        if (r.IsEmpty)
            return null;
        var bundle = r.Bundle.Length == 0
            ? owner.Bundle ?? (owner.BundleName.Length > 0 ? AssetBundle.FindLoaded(owner.BundleName) : null)
            : AssetBundle.FindLoaded(r.Bundle);
        var asset = bundle is { IsLoaded: true } ? bundle.LoadAsset<T>(r.Asset) : null;
        if (asset == null)
            Log.Warning($"[{owner.GetType().Name}] {owner.Name}: {r} not found");
        return asset;
    }
}
