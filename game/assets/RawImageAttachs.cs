using Vexa;
using Vexa.UI;

namespace Glimr.WebGL;

/// <summary>The raw-image components still waiting for their texture, retried once per frame by the start-up object.</summary>
public static class RawImageAttachs
{
    static readonly RetrySet<RawImageAttach> attachSet = new(static a => a.TryGetTexture(false));

    /// <summary>The UI texture of a pooled texture asset: an image asset's shared UI texture by default.</summary>
    public static Func<Asset?, IUITexture?> TextureOf { get; set; } = static a => a is ImageAsset image ? UIImageTexture.Of(image) : a as IUITexture;

    /// <summary>Sets a raw image's own material's main texture; installed by the layer that owns UI materials.</summary>
    public static Action<IUIMaterial, Asset>? SetMaterialTexture { get; set; }

    public static int Count => attachSet.Count;

    public static bool Contains(RawImageAttach attach) => attachSet.Contains(attach);

    public static void AddImageAttach(RawImageAttach attach) => attachSet.Add(attach);

    public static void RemoveImageAttach(RawImageAttach attach) => attachSet.Remove(attach);

    public static void Update() => attachSet.Update();

    public static void OnGameStop()
    {
        attachSet.Clear();
    }
}
