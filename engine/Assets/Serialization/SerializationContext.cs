using Vexa.Assets;

namespace Vexa;

/// <summary>
/// Resolves the references of one object tree while it is instantiated: objects and components of the
/// same tree by index, assets by bundle and asset name.
/// </summary>
public sealed class SerializationContext
{
    readonly SceneObject[] objects;
    readonly Func<AssetRef, Type, Asset?>? resolveAsset;

    internal SerializationContext(SceneObject[] objects, Asset? source, Func<AssetRef, Type, Asset?>? resolveAsset)
    {
        this.objects = objects;
        SourceBundle = source?.Bundle ?? (source is { BundleName.Length: > 0 } ? AssetBundle.FindLoaded(source.BundleName) : null);
        this.resolveAsset = resolveAsset;
    }

    /// <summary>
    /// The bundle the tree came from (or, once that was unloaded, a loaded bundle of the same name):
    /// references with an empty bundle name point into it.
    /// </summary>
    public AssetBundle? SourceBundle { get; }

    public SceneObject? ResolveObject(FieldValue value)
    {
        if (value.LiveObject is SceneObject live)
            return live.IsAlive ? live : null;
        return value.Kind == FieldKind.ObjectRef && value.ObjectIndex >= 0 && value.ObjectIndex < objects.Length ? objects[value.ObjectIndex] : null;
    }

    /// <summary>The referenced component; a reference to an object yields its first component of that type.</summary>
    public Component? ResolveComponent(FieldValue value, Type type)
    {
        if (value.LiveObject is Component live)
            return live.IsAlive && type.IsInstanceOfType(live) ? live : null;
        var obj = ResolveObject(value);
        if (obj == null)
            return null;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (!type.IsInstanceOfType(c))
                continue;
            if (value.ComponentType == null || ComponentSerializers.TypeNameOf(c) == value.ComponentType || c.GetType().Name == value.ComponentType)
                return c;
        }
        return null;
    }

    public T? ResolveComponent<T>(FieldValue value) where T : Component => ResolveComponent(value, typeof(T)) as T;

    /// <summary>
    /// The referenced asset: the caller's resolver first, then the source bundle for an empty bundle name,
    /// then a loaded bundle of that name. Null (with a warning) when it cannot be found.
    /// </summary>
    public Asset? ResolveAsset(FieldValue value, Type type)
    {
        if (value.LiveObject is Asset live)
            return live.IsAlive && type.IsInstanceOfType(live) ? live : null;
        if (value.Kind != FieldKind.AssetRef || value.Asset.IsEmpty)
            return null;
        var r = value.Asset;
        var asset = resolveAsset?.Invoke(r, type);
        if (asset == null)
        {
            var bundle = r.Bundle.Length == 0 ? SourceBundle : AssetBundle.FindLoaded(r.Bundle);
            if (bundle is { IsLoaded: true })
                asset = bundle.LoadAsset(r.Asset, type);
        }
        if (asset == null)
            Log.Warning($"[SerializationContext] asset {r} not found");
        return asset;
    }

    public T? ResolveAsset<T>(FieldValue value) where T : Asset => ResolveAsset(value, typeof(T)) as T;
}
