using Vexa.Assets;

namespace Vexa;

/// <summary>
/// A loaded bundle: its table of contents and one buffer with every asset's bytes, checked whole at load.
/// Assets decode one at a time on request and are cached until unloaded. Main thread only.
/// </summary>
public sealed class AssetBundle : VexaObject
{
    static readonly Dictionary<string, AssetBundle> loadedByName = new(StringComparer.Ordinal);

    readonly BundleFile file;
    readonly Dictionary<string, int[]> byName;
    readonly Dictionary<string, int[]> byNameIgnoreCase;
    readonly Asset?[] loaded;
    readonly string[] names;

    bool unloadAllOnDestroy;

    /// <summary>False once unloaded or destroyed; the handle then tests as none.</summary>
    public bool IsLoaded => IsAlive;

    /// <summary>Number of assets in the bundle.</summary>
    public int AssetCount => file.Entries.Count;

    AssetBundle(string name, BundleFile file)
    {
        Name = name;
        // The first loaded bundle of a name is the one references by bundle name resolve to.
        if (name.Length > 0)
            lock (loadedByName)
                loadedByName.TryAdd(name, this);
        this.file = file;
        loaded = new Asset?[file.Entries.Count];
        byName = new Dictionary<string, int[]>(StringComparer.Ordinal);
        byNameIgnoreCase = new Dictionary<string, int[]>(StringComparer.OrdinalIgnoreCase);
        var distinct = new List<string>(file.Entries.Count);
        for (int i = 0; i < file.Entries.Count; i++)
        {
            string n = file.Entries[i].Name;
            if (!byName.ContainsKey(n))
                distinct.Add(n);
            Append(byName, n, i);
            Append(byNameIgnoreCase, n, i);
        }
        names = distinct.ToArray();
    }

    static void Append(Dictionary<string, int[]> map, string key, int index)
    {
        if (map.TryGetValue(key, out var list))
        {
            Array.Resize(ref list, list.Length + 1);
            list[^1] = index;
            map[key] = list;
        }
        else
        {
            map[key] = [index];
        }
    }

    /// <summary>A loaded bundle by the name it was loaded under, or null.</summary>
    public static AssetBundle? FindLoaded(string name)
    {
        lock (loadedByName)
            return loadedByName.GetValueOrDefault(name);
    }

    /// <summary>
    /// Loads a bundle file under <paramref name="name"/> (its file name when null); logs why and returns null
    /// when it is missing, damaged or truncated.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path, string? name = null)
    {
        if (TryLoadFromFile(path, out var bundle, out string? error, name))
            return bundle;
        Log.Error($"[AssetBundle] LoadFromFile failed {path}: {error}");
        return null;
    }

    public static bool TryLoadFromFile(string path, out AssetBundle? bundle, out string? error, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            bundle = null;
            error = e.Message;
            return false;
        }
        return TryLoadFromMemory(bytes, name ?? Path.GetFileName(path), out bundle, out error);
    }

    /// <summary>Loads a bundle over <paramref name="bytes"/> (kept, not copied); null with a logged reason on failure.</summary>
    public static AssetBundle? LoadFromMemory(ReadOnlyMemory<byte> bytes, string name = "")
    {
        if (TryLoadFromMemory(bytes, name, out var bundle, out string? error))
            return bundle;
        Log.Error($"[AssetBundle] LoadFromMemory failed {name}: {error}");
        return null;
    }

    public static bool TryLoadFromMemory(ReadOnlyMemory<byte> bytes, string name, out AssetBundle? bundle, out string? error)
    {
        ArgumentNullException.ThrowIfNull(name);
        try
        {
            bundle = new AssetBundle(name, BundleFile.Parse(bytes));
            error = null;
            return true;
        }
        catch (BundleFormatException e)
        {
            bundle = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>A bundle over a file already parsed and checked, off the main thread for instance.</summary>
    public static AssetBundle Create(BundleFile file, string name)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(name);
        return new AssetBundle(name, file);
    }

    /// <summary>Every asset name, each once, in table order.</summary>
    public string[] GetAllAssetNames() => (string[])names.Clone();

    public bool Contains(string name) => byName.ContainsKey(name) || byNameIgnoreCase.ContainsKey(name);

    /// <summary>The asset of that name whose type loads as <typeparamref name="T"/>; null when there is none.</summary>
    public T? LoadAsset<T>(string name) where T : Asset => LoadAsset(name, typeof(T)) as T;

    /// <summary>The asset of that name and type (any asset when <paramref name="type"/> is <see cref="Asset"/>).</summary>
    public Asset? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        if (!IsLoaded)
            throw new InvalidOperationException($"bundle {Name} is unloaded");
        if (!byName.TryGetValue(name, out var candidates) && !byNameIgnoreCase.TryGetValue(name, out candidates))
            return null;
        for (int i = 0; i < candidates.Length; i++)
        {
            int index = candidates[i];
            if (!AssetTypes.TryGet(file.Entries[index].Type, out var reg) || !type.IsAssignableFrom(reg.ClrType))
                continue;
            return Load(index, reg);
        }
        return null;
    }

    /// <summary>Every asset that loads as <typeparamref name="T"/>.</summary>
    public T[] LoadAllAssets<T>() where T : Asset
    {
        if (!IsLoaded)
            throw new InvalidOperationException($"bundle {Name} is unloaded");
        var result = new List<T>();
        for (int i = 0; i < file.Entries.Count; i++)
        {
            if (AssetTypes.TryGet(file.Entries[i].Type, out var reg) && typeof(T).IsAssignableFrom(reg.ClrType)
                && Load(i, reg) is T asset)
                result.Add(asset);
        }
        return result.ToArray();
    }

    Asset? Load(int index, AssetTypes.Registration reg)
    {
        if (loaded[index] is { } cached)
            return cached;
        var entry = file.Entries[index];
        Asset asset;
        try
        {
            asset = reg.Decode(file.Open(index));
        }
        catch (BundleFormatException e)
        {
            Log.Error($"[AssetBundle] asset {entry.Name} ({entry.Type}) of {Name} is damaged: {e.Message}");
            return null;
        }
        asset.Attach(entry.Name, this);
        loaded[index] = asset;
        return asset;
    }

    internal void Forget(Asset asset)
    {
        int i = Array.IndexOf(loaded, asset);
        if (i >= 0)
            loaded[i] = null;
    }

    /// <summary>
    /// Frees the bundle. With <paramref name="unloadAllLoadedObjects"/> the assets loaded from it are unloaded too;
    /// without, they stay usable on their own.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!IsAlive)
            return;
        unloadAllOnDestroy = unloadAllLoadedObjects;
        DestroyImmediate(this);
    }

    /// <summary>Destroying a bundle unloads it; its loaded objects stay unless <see cref="Unload"/> asked otherwise.</summary>
    protected override void OnAssetDestroyed()
    {
        lock (loadedByName)
            if (loadedByName.TryGetValue(Name, out var current) && current == this)
                loadedByName.Remove(Name);
        bool unloadAllLoadedObjects = unloadAllOnDestroy;
        for (int i = 0; i < loaded.Length; i++)
        {
            var asset = loaded[i];
            loaded[i] = null;
            if (asset == null)
                continue;
            if (unloadAllLoadedObjects)
                asset.Unload();
            else
                asset.Detach();
        }
    }

    public override string ToString() => $"AssetBundle {Name} ({AssetCount} assets{(IsLoaded ? "" : ", unloaded")})";
}
