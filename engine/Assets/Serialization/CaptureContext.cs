using Vexa.Assets;

namespace Vexa;

/// <summary>Turns references of a live tree into serialized references while it is captured.</summary>
public sealed class CaptureContext
{
    readonly Dictionary<SceneObject, int> indexOf;

    internal CaptureContext(Dictionary<SceneObject, int> indexOf) => this.indexOf = indexOf;

    /// <summary>A reference to an object of the tree; null (a missing reference) for one outside it.</summary>
    public FieldValue Object(SceneObject? obj)
        => obj != null && indexOf.TryGetValue(obj, out int i) ? FieldValue.OfObject(i) : FieldValue.Null;

    public FieldValue Component(Component? c)
        => c != null && c.IsAlive && indexOf.TryGetValue(c.SceneObject, out int i)
            ? FieldValue.OfObject(i, ComponentSerializers.TypeNameOf(c))
            : FieldValue.Null;

    /// <summary>A reference to a loaded asset by the bundle it came from and its name.</summary>
    public static FieldValue Asset(Asset? asset)
        => asset is { IsAlive: true } ? FieldValue.Of(new AssetRef(asset.BundleName, asset.Name, asset.TypeTag)) : FieldValue.Null;
}
