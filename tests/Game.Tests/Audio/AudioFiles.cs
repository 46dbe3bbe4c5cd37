/*
 * Builds small PCM sound files in memory and puts them on disk under the name the audio code will
 * request. Wav makes the bytes; Place hashes them, writes the file and returns the settings entry
 * whose path, md5 and ext lead back to that same file.
 */
using System.Buffers.Binary;
using Glimr.WebGL;

namespace Game.Tests.Audio;

/// <summary>WAV files placed where the delivery network serves streamed sounds: "Assets/{path}_{md5}{ext}".</summary>
internal static class AudioFiles
{
    /// <summary>A 16-bit WAV of <paramref name="seconds"/> of a tone at 8 kHz.</summary>
    public static byte[] Wav(double seconds, int channels = 1, int rate = 8000)
    {
        // A fraction of a frame is cut off. For example 0.1 s at 8000 Hz mono gives 800 frames,
        // 1600 data bytes and a file of 1644 bytes.
        int frames = (int)(seconds * rate);
        int data = frames * channels * 2;
        var b = new byte[44 + data];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes, hence 36 of the 44 header bytes plus the
        // data.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        // The index counts samples, not frames, so with two channels neighbouring steps of the
        // sine go to left and right in turn.
        for (int i = 0; i < frames * channels; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)(8000 * Math.Sin(i * 0.3)));
        return b;
    }

    /// <summary>Writes the file under <paramref name="root"/>/Assets and returns its settings entry.</summary>
    public static WebGLWXAudioSetting.AudioCliptem Place(string root, string path, byte[] bytes, string ext = ".wav", bool isUnloadNow = false, string mixerGroup = "")
    {
        // The name depends on the content, so changed bytes are served under another name.
        string md5 = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes));
        string file = Path.Combine(root, "Assets", $"{path}_{md5}{ext}");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return new WebGLWXAudioSetting.AudioCliptem { path = path, md5 = md5, ext = ext, size = bytes.Length, isUnloadNow = isUnloadNow, lowQualityPath = string.Empty, mixerGroup = mixerGroup };
    }
}
