using Vexa.Assets;

namespace Vexa;

/// <summary>
/// Turns references of a live tree into serialized references while it is captured. A capture for a copy (live)
/// keeps what cannot be written out (objects outside the tree, sprites, fonts, materials) as the objects themselves.
/// </summary>
public sealed class CaptureContext
{
    readonly Dictionary<SceneObject, int> indexOf;

    internal CaptureContext(Dictionary<SceneObject, int> indexOf, bool live = false)
    {
        this.indexOf = indexOf;
        IsLive = live;
    }

    /// <summary>The capture feeds a copy made at once, not data written out.</summary>
    public bool IsLive { get; }

    /// <summary>A reference to an object of the tree; for one outside it, null (or, live, the object itself).</summary>
    public FieldValue Object(SceneObject? obj)
    {
        if (obj != null && indexOf.TryGetValue(obj, out int i))
            return FieldValue.OfObject(i);
        return IsLive && obj is { IsAlive: true } ? FieldValue.OfLive(obj) : FieldValue.Null;
    }

    public FieldValue Component(Component? c)
    {
        if (c != null && c.IsAlive && indexOf.TryGetValue(c.SceneObject, out int i))
            return FieldValue.OfObject(i, ComponentSerializers.TypeNameOf(c));
        return IsLive && c is { IsAlive: true } ? FieldValue.OfLive(c) : FieldValue.Null;
    }

    /// <summary>A reference to a loaded asset by the bundle it came from and its name.</summary>
    public static FieldValue Asset(Asset? asset)
        => asset is { IsAlive: true } ? FieldValue.Of(new AssetRef(asset.BundleName, asset.Name, asset.TypeTag)) : FieldValue.Null;

    /// <summary>Live: the value itself; otherwise null (the value has no serialized form).</summary>
    public FieldValue Live(object? value) => IsLive && value != null ? FieldValue.OfLive(value) : FieldValue.Null;
}
