using Vexa.Script;

namespace Glimr.WebGL;

/// <summary>
/// The settings both web-host audio players read: named volume offsets and every playable sound, keyed by path.
/// Authored as a data asset; the scripts hand it to the players.
/// </summary>
[LuaBind]
public sealed class WebGLWXAudioSetting
{
    /// <summary>A named offset added to the base volume of the sounds of its group.</summary>
    [LuaBind]
    public struct Mixer
    {
        public string name;
        public float volume;
    }

    /// <summary>One playable sound: its key, the parts of its file name, its size and group.</summary>
    [LuaBind]
    public struct AudioCliptem
    {
        public string path;
        public string md5;
        public string ext;
        public int size;
        public bool isUnloadNow;
        public string lowQualityPath;
        public string mixerGroup;
    }

    public List<Mixer> mixerList = new();
    public List<AudioCliptem> audioList = new();

    /// <summary>Rebuilds a player's tables from this asset: sounds by path, then mixers by name (a later duplicate wins).</summary>
    internal void Fill(Dictionary<string, AudioCliptem> settings, Dictionary<string, Mixer> mixers)
    {
        settings.Clear();
        foreach (var a in audioList)
        {
            if (a.path != null)
                settings[a.path] = a;
        }
        mixers.Clear();
        foreach (var m in mixerList)
        {
            if (m.name != null)
                mixers[m.name] = m;
        }
    }

    /// <summary>
    /// The volume a sound of <paramref name="path"/> plays at: the base of its kind plus its group's offset (floored at
    /// 0 when a group applies), capped at 1 only on the host's Windows platform.
    /// </summary>
    internal static float MixVolume(float baseVolume, string path, Dictionary<string, AudioCliptem> settings, Dictionary<string, Mixer> mixers)
    {
        float v = baseVolume;
        if (settings.TryGetValue(path, out var entry) && !string.IsNullOrEmpty(entry.mixerGroup) && mixers.TryGetValue(entry.mixerGroup, out var mixer))
        {
            v += mixer.volume;
            if (v < 0f)
                v = 0f;
        }
        if (v > 1f && WebGLDevice.platform == WebGLDevice.PlatformName.WxWindows)
            v = 1f;
        return v;
    }

    /// <summary>The entry's smaller variant on the platform that wants it, else the path itself.</summary>
    internal static string QualityPath(string path, string lowQualityPlatform, Dictionary<string, AudioCliptem> settings) =>
        WebGLDevice.platform == lowQualityPlatform && settings.TryGetValue(path, out var entry) && !string.IsNullOrEmpty(entry.lowQualityPath)
            ? entry.lowQualityPath
            : path;

    /// <summary>"{0}_{1}{2}": path, md5 and extension, the name the sound's file has on the delivery network.</summary>
    internal static string VersionedName(in AudioCliptem entry) => $"{entry.path}_{entry.md5}{entry.ext}";
}
