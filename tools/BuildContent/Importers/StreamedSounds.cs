/*
 * Converts a folder of sound sources into WAV files named by content hash and builds the Lua table
 * that describes them. Build reads the options first, then takes the files in sorted order: each
 * is decoded or generated through Sounds, encoded as WAV, hashed, passed to the caller's write
 * callback and recorded in the caller's list. ChunkText then joins that list with the options by
 * sound path. The chunk itself is only returned, not passed to write.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Vexa.Audio;

namespace Vexa.Tools.Importers;

/// <summary>
/// The sounds the web-host players stream: every .wav, .ogg or .sound.json under the sounds folder becomes a
/// 16-bit WAV "Assets/{path}_{md5}.wav" (path: its relative name without extension), and the Lua chunk
/// "audio_setting" lists them for the players' settings. "sounds.json" in the folder, when present, gives
/// {"mixers": {"name": offset}, "sounds": {"path": {"mixer": "name", "unloadNow": true}}}.
/// </summary>
static class StreamedSounds
{
    public const string Folder = "Assets";
    public const string ChunkFile = "lib/audio_setting.lua";

    /// <summary>Writes the sound files; returns the settings chunk, or null when there is no sounds folder.</summary>
    public static byte[]? Build(string soundsDir, Action<string, byte[]> write, List<BuiltSound> built)
    {
        if (!Directory.Exists(soundsDir))
            return null;
        var options = ReadOptions(Path.Combine(soundsDir, "sounds.json"));
        var files = Directory.GetFiles(soundsDir, "*", SearchOption.AllDirectories);
        // Directory listings come in no guaranteed order; sorting by ordinal keeps the chunk's
        // entries in the same order on every machine.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            // Forward slashes make the key the same on each platform; it serves in the output
            // name, in the chunk and for the lookup in "sounds.json".
            string rel = System.IO.Path.GetRelativePath(soundsDir, file).Replace(System.IO.Path.DirectorySeparatorChar, '/');
            SoundAsset sound;
            string key;
            if (rel.EndsWith(".sound.json", StringComparison.OrdinalIgnoreCase))
            {
                using var doc = AuthoredJson.Parse(File.ReadAllBytes(file), file);
                sound = Sounds.Generate(doc.RootElement, file);
                key = rel[..^".sound.json".Length];
            }
            else if (rel.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            {
                sound = Sounds.DecodeWav(File.ReadAllBytes(file), file);
                key = rel[..^4];
            }
            else if (rel.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
            {
                sound = Sounds.DecodeOgg(File.ReadAllBytes(file), file);
                key = rel[..^4];
            }
            else
            {
                // Other files are passed over, including "sounds.json" itself, which doesn't end
                // in ".sound.json".
                continue;
            }
            byte[] wav = SoundDecoder.EncodeWav(sound);
            // The hash covers the encoded WAV, not the source file, so the name changes only when
            // the output bytes do.
            string md5 = Convert.ToHexStringLower(MD5.HashData(wav));
            string outRel = $"{Folder}/{key}_{md5}.wav";
            write(outRel, wav);
            built.Add(new BuiltSound(key, md5, wav.Length, outRel));
        }
        // Every entry of the list is written to the chunk, including any the caller had put there
        // before the call.
        return Encoding.UTF8.GetBytes(ChunkText(built, options));
    }

    sealed class Options
    {
        /// <summary>
        /// Sorted, so that reordering the mixers in the JSON leaves the chunk unchanged.
        /// </summary>
        public readonly SortedDictionary<string, double> Mixers = new(StringComparer.Ordinal);
        public readonly Dictionary<string, (string Mixer, bool UnloadNow)> Sounds = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// A missing file or section gives empty options, not an error; a mixer whose value isn't a
    /// number stops the build.
    /// </summary>
    static Options ReadOptions(string path)
    {
        var o = new Options();
        if (!File.Exists(path))
            return o;
        using var doc = AuthoredJson.Parse(File.ReadAllBytes(path), path);
        var root = doc.RootElement;
        if (root.TryGetProperty("mixers", out var mixers) && mixers.ValueKind == JsonValueKind.Object)
        {
            foreach (var m in mixers.EnumerateObject())
                o.Mixers[m.Name] = m.Value.ValueKind == JsonValueKind.Number ? m.Value.GetDouble() : throw new BuildException($"{path}: mixer {m.Name} needs a number");
        }
        if (root.TryGetProperty("sounds", out var sounds) && sounds.ValueKind == JsonValueKind.Object)
        {
            // Only a literal true sets the flag; a missing or other value counts as false.
            foreach (var s in sounds.EnumerateObject())
                o.Sounds[s.Name] = (AuthoredJson.Str(s.Value, "mixer") ?? "", s.Value.TryGetProperty("unloadNow", out var u) && u.ValueKind == JsonValueKind.True);
        }
        return o;
    }

    static string ChunkText(List<BuiltSound> built, Options options)
    {
        var sb = new StringBuilder();
        sb.Append("-- Streamed sounds (written by the content builder): the web-host audio players' settings.\n");
        sb.Append("return {\n\tmixers = {\n");
        // The invariant culture keeps the decimal point on any machine: with a comma, 0,5 would
        // read as two values in the Lua table.
        foreach (var (name, volume) in options.Mixers)
            sb.Append(CultureInfo.InvariantCulture, $"\t\t{{ name = {Lua(name)}, volume = {volume:R} }},\n");
        sb.Append("\t},\n\tsounds = {\n");
        foreach (var b in built)
        {
            // A sound without options leaves the default tuple, whose Mixer is null despite its
            // type; hence the fallback to an empty name below.
            options.Sounds.TryGetValue(b.Path, out var o);
            sb.Append(CultureInfo.InvariantCulture,
                $"\t\t{{ path = {Lua(b.Path)}, md5 = {Lua(b.Md5)}, ext = \".wav\", size = {b.Size}, isUnloadNow = {(o.UnloadNow ? "true" : "false")}, mixerGroup = {Lua(o.Mixer ?? "")} }},\n");
        }
        sb.Append("\t},\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Backslashes must be doubled first, or those added before quotes would be doubled too: a"b
    /// becomes a\"b.
    /// </summary>
    static string Lua(string s) => "\"" + s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";
}
