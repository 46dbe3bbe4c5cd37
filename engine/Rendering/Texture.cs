namespace Vexa.Rendering;

/// <summary>Base of every texture the device can sample. Device data is made lazily on first use.</summary>
public abstract class Texture : VexaObject
{
    FilterMode filterMode = FilterMode.Bilinear;
    WrapMode wrapMode = WrapMode.Repeat;

    /// <summary>Device-side data; owned by the device that made it.</summary>
    internal object? Native;

    /// <summary>Pixels or sampler settings changed since the device last saw them.</summary>
    internal bool Dirty = true;

    internal bool Released;

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    public abstract TextureKind Dimension { get; }

    public FilterMode FilterMode
    {
        get => filterMode;
        set
        {
            if (filterMode == value)
                return;
            filterMode = value;
            Dirty = true;
        }
    }

    public WrapMode WrapMode
    {
        get => wrapMode;
        set
        {
            if (wrapMode == value)
                return;
            wrapMode = value;
            Dirty = true;
        }
    }

    /// <summary>Frees the device data; the texture can be used again and is then re-made.</summary>
    public void Release()
    {
        RenderLoop.Device?.ReleaseTexture(this);
        Native = null;
        Dirty = true;
    }

    protected override void OnAssetDestroyed()
    {
        Release();
        Released = true;
    }
}
