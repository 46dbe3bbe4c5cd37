/*
 * Turns data records of a loaded bundle into AudioItem and AudioGroup objects. Load finds the
 * bundle, looks in its cache and otherwise has ReadItem build the item, which in turn reads the
 * variants, their clips and the shared group. Results are cached per bundle object, failures
 * included, so a bad record is read and logged once. A clip may sit in another bundle, which must
 * be loaded before the item is first asked for, because a missing clip is remembered too.
 */
using System.Runtime.CompilerServices;
using Vexa;
using Vexa.Assets;
using Vexa.Audio;
using Vexa.Script;

namespace Corvane;

/// <summary>
/// The authored sound items and groups of a loaded bundle, for the scripts: data records of type "AudioItem" and
/// "AudioGroup" whose fields are named as the classes' fields. An item's "subItems" is an array of variants, each an
/// array of [field, value] pairs named as <see cref="AudioSubItem"/>'s fields ("audioClip" a sound asset);
/// "audioGroup" names a group record. One bundle gives one item per name (its counters and interval hold across
/// plays) and one group per name (shared by the items naming it); clips are decoded once per bundle.
/// </summary>
[LuaBind(Exclude = ["ItemRecord", "GroupRecord", "MaxVariants"])]
public static class AudioItemAssets
{
    public const string ItemRecord = "AudioItem";
    public const string GroupRecord = "AudioGroup";

    /// <summary>More variants than this in one record are refused: the record comes from a download.</summary>
    public const int MaxVariants = 64;

    /// <summary>
    /// What one bundle has given so far. A null value means the read was tried and failed, which
    /// differs from a missing key.
    /// </summary>
    sealed class Loaded
    {
        public readonly Dictionary<string, AudioItem?> Items = new(StringComparer.Ordinal);
        public readonly Dictionary<string, AudioGroup?> Groups = new(StringComparer.Ordinal);
        public readonly Dictionary<string, AudioClip?> Clips = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Keys are held weakly, so the table does not keep a bundle alive and its cache goes when the
    /// bundle object is collected.
    /// </summary>
    static readonly ConditionalWeakTable<AssetBundle, Loaded> loaded = new();

    /// <summary>The item record <paramref name="assetName"/> of the loaded bundle; nil (logged) when there is none or it cannot be read.</summary>
    public static AudioItem? Load(string bundleName, string assetName)
    {
        ArgumentException.ThrowIfNullOrEmpty(bundleName);
        ArgumentException.ThrowIfNullOrEmpty(assetName);
        var bundle = AssetBundle.FindLoaded(bundleName);
        if (bundle is not { IsLoaded: true })
        {
            Log.Warning($"[AudioItemAssets] {bundleName} is not loaded: no item {assetName}");
            return null;
        }
        var cache = loaded.GetOrCreateValue(bundle);
        // A remembered null is returned as well, without a second read or warning.
        if (cache.Items.TryGetValue(assetName, out var known))
            return known;
        var item = ReadItem(bundle, cache, assetName);
        cache.Items[assetName] = item;
        return item;
    }

    static DataAsset? Record(AssetBundle bundle, string name, string type)
    {
        var data = bundle.LoadAsset<DataAsset>(name);
        if (data == null)
        {
            Log.Warning($"[AudioItemAssets] {bundle.Name}: no record {name}");
            return null;
        }
        // Checking the type stops a group record from being read as an item, or the reverse.
        if (data.RecordType != type)
        {
            Log.Warning($"[AudioItemAssets] {bundle.Name}: {name} is a {data.RecordType}, not a {type}");
            return null;
        }
        return data;
    }

    static AudioItem? ReadItem(AssetBundle bundle, Loaded cache, string name)
    {
        if (Record(bundle, name, ItemRecord) is not { } data)
            return null;
        var f = data.Fields;
        // Absent numbers take the neutral values given here. Clamping maxCount before the cast
        // keeps a huge number from wrapping round into a negative one, which would mean no limit.
        var item = new AudioItem
        {
            name = name,
            volume = Float(f, "volume", 1f),
            delay = Float(f, "delay", 0f),
            spatialBlend = Float(f, "spatialBlend", 0f),
            interval = Float(f, "interval", 0f),
            maxCount = (int)Math.Clamp(f.Get("maxCount").Int, int.MinValue, int.MaxValue),
        };
        // The result is written straight into the field, so after a warning the item still holds
        // SequencePick and stays usable.
        if (!Enum<AudioItem.AudioPlayMode>(f.Get("playMode"), AudioItem.AudioPlayMode.SequencePick, out item.playMode))
            Log.Warning($"[AudioItemAssets] {bundle.Name}: {name}: unknown playMode {f.Get("playMode")}");
        var variants = f.Get("subItems");
        // Anything but an array leaves subItems empty, and Play then answers with the dummy.
        if (variants.Kind == FieldKind.Array)
        {
            // Tested before the array is allocated, so an oversized list costs no memory here. The
            // whole item is refused, not cut short.
            if (variants.Items.Count > MaxVariants)
            {
                Log.Warning($"[AudioItemAssets] {bundle.Name}: {name} lists {variants.Items.Count} variants, more than {MaxVariants}");
                return null;
            }
            var subItems = new AudioSubItem[variants.Items.Count];
            for (int i = 0; i < subItems.Length; i++)
                subItems[i] = ReadVariant(bundle, cache, name, variants.Items[i]);
            item.subItems = subItems;
        }
        var group = f.Get("audioGroup");
        // Only the asset name of the reference is used: the group record is looked up in the
        // item's own bundle.
        if (group.Kind == FieldKind.AssetRef && !group.Asset.IsEmpty)
            item.audioGroup = Group(bundle, cache, group.Asset.Asset);
        return item;
    }

    static AudioGroup? Group(AssetBundle bundle, Loaded cache, string name)
    {
        // Items naming the same group must get the same object, because its play count and last
        // time are what limit them together.
        if (cache.Groups.TryGetValue(name, out var known))
            return known;
        // Stays null when the record is missing or of another type; the item then plays without a
        // group limit.
        AudioGroup? group = null;
        if (Record(bundle, name, GroupRecord) is { } data)
        {
            var f = data.Fields;
            group = new AudioGroup
            {
                name = name,
                interval = Float(f, "interval", 0f),
                maxCount = (int)Math.Clamp(f.Get("maxCount").Int, int.MinValue, int.MaxValue),
            };
            if (!Enum<AudioGroup.EliminationMode>(f.Get("eliminationMode"), AudioGroup.EliminationMode.SkipCurrent, out group.eliminationMode))
                Log.Warning($"[AudioItemAssets] {bundle.Name}: {name}: unknown eliminationMode {f.Get("eliminationMode")}");
        }
        cache.Groups[name] = group;
        return group;
    }

    // A variant: [["audioClip", sound], ["volume", 1], ...]; a field it leaves out keeps the variant's neutral value.
    static AudioSubItem ReadVariant(AssetBundle bundle, Loaded cache, string item, FieldValue pairs)
    {
        // Weight 1 gives variants that name no weight an equal share in a random pick.
        var v = new AudioSubItem { volume = 1f, pitch = 1f, weight = 1f };
        if (pairs.Kind != FieldKind.Array)
            return v;
        foreach (var pair in pairs.Items)
        {
            // An entry that is not a pair with a text name is skipped without a warning. If a
            // field is named twice, the later pair wins.
            if (pair.Kind != FieldKind.Array || pair.Items.Count != 2 || pair.Items[0].String is not { } field)
                continue;
            var value = pair.Items[1];
            float x = (float)value.Float;
            switch (field)
            {
                // A value that is not an asset reference clears the clip, and AudioItem.IsValid
                // then reports the item as invalid.
                case "audioClip": v.audioClip = value.Kind == FieldKind.AssetRef ? Clip(bundle, cache, value.Asset) : null; break;
                case "weight": v.weight = x; break;
                case "volume": v.volume = x; break;
                case "randomVolume": v.randomVolume = x; break;
                case "pitch": v.pitch = x; break;
                case "randomPitch": v.randomPitch = x; break;
                case "delay": v.delay = x; break;
                case "randomDelay": v.randomDelay = x; break;
                case "startAt": v.startAt = x; break;
                case "randomStartAt": v.randomStartAt = x; break;
                case "fadeInTime": v.fadeInTime = x; break;
                case "fadeOutTime": v.fadeOutTime = x; break;
                default: Log.Warning($"[AudioItemAssets] {bundle.Name}: {item}: a variant has no field {field}"); break;
            }
        }
        return v;
    }

    static AudioClip? Clip(AssetBundle bundle, Loaded cache, AssetRef r)
    {
        // A sound of the record's own bundle has no bundle name, so its key looks like ":jump",
        // while one from elsewhere looks like "common:jump".
        string key = r.Bundle + ":" + r.Asset;
        if (cache.Clips.TryGetValue(key, out var known))
            return known;
        // An empty bundle name means the record's own bundle. Another bundle is only looked up,
        // not loaded from here.
        var from = r.Bundle.Length == 0 ? bundle : AssetBundle.FindLoaded(r.Bundle);
        var sound = from is { IsLoaded: true } ? from.LoadAsset<SoundAsset>(r.Asset) : null;
        if (sound == null)
            Log.Warning($"[AudioItemAssets] {bundle.Name}: no sound {r}");
        var clip = sound != null ? AudioClip.FromSound(sound, r.Asset) : null;
        // Stored even when null, so variants sharing a missing sound log it once.
        cache.Clips[key] = clip;
        return clip;
    }

    static float Float(FieldSet f, string name, float fallback)
    {
        var v = f.Get(name);
        // Whole numbers are accepted too, so 1 works like 1.0; text or an absent field gives the
        // fallback.
        return v.Kind is FieldKind.Float or FieldKind.Int ? (float)v.Float : fallback;
    }

    // By member name or number; absent gives the fallback.
    static bool Enum<T>(FieldValue v, T fallback, out T result) where T : struct, System.Enum
    {
        // Set first so that every early return below leaves a usable value. The return value tells
        // the caller whether to warn, and an absent field counts as fine.
        result = fallback;
        switch (v.Kind)
        {
            case FieldKind.Null:
                return true;
            case FieldKind.String:
                // Names are case-sensitive. TryParse also accepts digits, so "2" gives RandomPick
                // while "9" parses but fails IsDefined. A failed parse overwrites the result, so
                // Fallback puts the default back and returns false.
                return System.Enum.TryParse(v.String, false, out result) && System.Enum.IsDefined(result) || Fallback(fallback, out result);
            case FieldKind.Int:
                if (System.Enum.IsDefined(typeof(T), (int)v.Int))
                {
                    // Unboxing an int as T works only for enums whose underlying type is int,
                    // which both callers' enums have.
                    result = (T)(object)(int)v.Int;
                    return true;
                }
                return false;
            default:
                return false;
        }
    }

    /// <summary>
    /// Exists so that the assignment and the false result fit in one expression.
    /// </summary>
    static bool Fallback<T>(T fallback, out T result)
    {
        result = fallback;
        return false;
    }
}
