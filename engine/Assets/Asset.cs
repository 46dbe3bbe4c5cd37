namespace Vexa;

/// <summary>
/// Something loaded from a bundle: text, image, mesh, sound, font, material, template, scene, data or atlas.
/// Unloading (or destroying) drops its data; the object stays and answers <see cref="VexaObject.IsAlive"/> false.
/// </summary>
public abstract class Asset : VexaObject
{
    AssetBundle? owner;

    /// <summary>The type tag under which the asset is stored.</summary>
    public abstract string TypeTag { get; }

    /// <summary>The bundle it came from, while that bundle is loaded and the asset is not unloaded.</summary>
    public AssetBundle? Bundle => owner;

    /// <summary>The name of the bundle it was loaded from; kept when that bundle is unloaded without it.</summary>
    public string BundleName { get; private set; } = "";

    public bool IsUnloaded => !IsAlive;

    internal void Attach(string name, AssetBundle? bundle)
    {
        Name = name;
        owner = bundle;
        BundleName = bundle?.Name ?? "";
    }

    internal void Detach() => owner = null;

    /// <summary>Drops the asset's data now. The bundle it came from, while still loaded, can load a fresh copy.</summary>
    public void Unload() => DestroyImmediate(this);

    protected sealed override void OnAssetDestroyed()
    {
        owner?.Forget(this);
        owner = null;
        ReleaseData();
    }

    /// <summary>Lets go of the asset's buffers.</summary>
    protected virtual void ReleaseData() { }

    public override string ToString() => $"{Name} ({TypeTag})";
}
