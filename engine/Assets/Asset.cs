namespace Vexa;

/// <summary>
/// Something loaded from a bundle: text, image, mesh, sound, font, material, template, scene, data or atlas.
/// Unloading drops its data; an unloaded asset stays a valid object that reports <see cref="IsUnloaded"/>.
/// </summary>
public abstract class Asset
{
    AssetBundle? owner;

    public string Name { get; private set; } = "";

    /// <summary>The type tag under which the asset is stored.</summary>
    public abstract string TypeTag { get; }

    public bool IsUnloaded { get; private set; }

    internal void Attach(string name, AssetBundle? bundle)
    {
        Name = name;
        owner = bundle;
    }

    internal void Detach() => owner = null;

    /// <summary>Drops the asset's data. The bundle it came from, while still loaded, can load a fresh copy.</summary>
    public void Unload()
    {
        if (IsUnloaded)
            return;
        IsUnloaded = true;
        owner?.Forget(this);
        owner = null;
        ReleaseData();
    }

    /// <summary>Lets go of the asset's buffers.</summary>
    protected virtual void ReleaseData() { }

    public override string ToString() => $"{Name} ({TypeTag})";
}
