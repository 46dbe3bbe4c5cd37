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

    /// <summary>"{0}_{1}{2}": path, md5 and extension, the name the sound's file has on the delivery network.</summary>
    internal static string VersionedName(in AudioCliptem entry) => $"{entry.path}_{entry.md5}{entry.ext}";
}
