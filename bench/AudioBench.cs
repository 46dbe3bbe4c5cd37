using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vexa.Audio;

namespace Vexa.Bench;

/// <summary>
/// CPU cost per second of sound of 64 sources playing at once through our mixer (sources on scene objects, the frame
/// step sending their gains, the mix into one stream on the device's thread), side by side with the same clips played
/// as 64 sounds through the window library's own sound calls, in one run on one device. The device is ALSA's file
/// sink over its null output (an .asoundrc under a temporary HOME), which takes sound as fast as it is made, so both
/// sides run flat out and the cost is process CPU time over seconds of sound written.
/// Arguments: [sources=64] [seconds=3 of wall time per side].
/// </summary>
public static unsafe class AudioBench
{
    const int ClipRate = 22050;
    const double ClipSeconds = 30;
    const int Distinct = 8;

    public static int Run(string[] args)
    {
        int sources = args.Length > 0 && int.TryParse(args[0], out int s) ? s : 64;
        double seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out double w) ? w : 3;
        string output = PrepareSink();
        Log.ToConsole = false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var clips = new byte[Distinct][];
        for (int i = 0; i < Distinct; i++)
            clips[i] = Wav(220 + 55 * i);

        var ours = MeasureOurs(clips, sources, seconds, output);
        var theirs = MeasureLibrary(clips, sources, seconds, output);
        if (ours.SoundSeconds <= 0 || theirs.SoundSeconds <= 0)
        {
            Console.WriteLine("audio bench: the device wrote nothing (no ALSA file sink?)");
            return 1;
        }
        double a = ours.Cpu / ours.SoundSeconds * 1000, b = theirs.Cpu / theirs.SoundSeconds * 1000;
        Console.WriteLine($"audio bench: {sources} sources at once, {Distinct} clips of {ClipSeconds} s at {ClipRate} Hz, into {AudioSystem.OutputRate} Hz stereo");
        Console.WriteLine($"  our mixer (sources, frame step, mix):   {a,8:F2} ms CPU per second of sound ({ours.SoundSeconds:F1} s of sound)");
        Console.WriteLine($"  window library's own sounds:            {b,8:F2} ms CPU per second of sound ({theirs.SoundSeconds:F1} s of sound)");
        Console.WriteLine($"  ratio ours / library: {a / b:F2} (target: at most 1.0)");
        return 0;
    }

    readonly record struct Result(double Cpu, double SoundSeconds);

    static Result MeasureOurs(byte[][] clips, int count, double seconds, string output)
    {
        HeadlessEngine.Start();
        AudioSystem.MaxClockWaitMilliseconds = 5000;
        if (!AudioSystem.OpenDevice())
            return default;
        var decoded = new AudioClip[clips.Length];
        for (int i = 0; i < clips.Length; i++)
            decoded[i] = AudioClip.Decode(clips[i], "clip" + i);
        for (int i = 0; i < count; i++)
        {
            var source = new SceneObject("source" + i).AddComponent<AudioSource>();
            source.Clip = decoded[i % decoded.Length];
            source.Volume = 1f / count;
            source.Loop = true;
            source.Play();
        }
        HeadlessEngine.Step(30, 1f / 60f);
        var (cpu, sound) = Window(output, seconds, () =>
        {
            // Paced as a game paces its frames: no further ahead of the device than a few frames.
            if (AudioSystem.ClockFrames - AudioSystem.RenderedFrames > AudioSystem.OutputRate / 10)
                Thread.Sleep(1);
            else
                HeadlessEngine.Step(1, 1f / 60f);
        });
        AudioSystem.CloseDevice();
        HeadlessEngine.Stop();
        return new Result(cpu, sound);
    }

    static Result MeasureLibrary(byte[][] clips, int count, double seconds, string output)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
            return default;
        var sounds = new Sound[count];
        var bases = new Sound[clips.Length];
        for (int i = 0; i < clips.Length; i++)
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", clips[i]);
            bases[i] = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }
        for (int i = 0; i < count; i++)
        {
            sounds[i] = i < clips.Length ? bases[i] : Raylib.LoadSoundAlias(bases[i % clips.Length]);
            Raylib.SetSoundVolume(sounds[i], 1f / count);
            Raylib.PlaySound(sounds[i]);
        }
        Thread.Sleep(100);
        var (cpu, sound) = Window(output, seconds, () =>
        {
            // The library's sounds do not loop: start again any that ended, as a game would.
            for (int i = 0; i < count; i++)
            {
                if (!Raylib.IsSoundPlaying(sounds[i]))
                    Raylib.PlaySound(sounds[i]);
            }
            Thread.Sleep(1);
        });
        for (int i = count - 1; i >= 0; i--)
        {
            if (i < clips.Length)
                Raylib.UnloadSound(sounds[i]);
            else
                Raylib.UnloadSoundAlias(sounds[i]);
        }
        Raylib.CloseAudioDevice();
        return new Result(cpu, sound);
    }

    static (double Cpu, double SoundSeconds) Window(string output, double seconds, Action step)
    {
        var process = Process.GetCurrentProcess();
        long bytes0 = new FileInfo(output).Length;
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
            step();
        process.Refresh();
        var cpu = (process.TotalProcessorTime - cpu0).TotalSeconds;
        long bytes = new FileInfo(output).Length - bytes0;
        return (cpu, bytes / (8.0 * AudioSystem.OutputRate));
    }

    static byte[] Wav(double frequency)
    {
        int frames = (int)(ClipSeconds * ClipRate);
        var samples = new float[frames];
        for (int i = 0; i < frames; i++)
            samples[i] = 0.5f * (float)Math.Sin(2 * Math.PI * frequency * i / ClipRate);
        var pcm = new byte[frames * 2];
        for (int i = 0; i < frames; i++)
            System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(i * 2), SoundDecoder.FloatToPcm(samples[i]));
        return SoundDecoder.EncodeWav(new SoundAsset(1, ClipRate, pcm));
    }

    static string PrepareSink()
    {
        string dir = Directory.CreateTempSubdirectory("vexa-audio-bench-").FullName;
        string output = Path.Combine(dir, "out.raw");
        File.WriteAllText(Path.Combine(dir, ".asoundrc"), $"pcm.!default {{ type file slave.pcm \"null\" file \"{output}\" format \"raw\" }}\n");
        setenv("HOME", dir, 1);
        setenv("PULSE_SERVER", "unix:" + Path.Combine(dir, "no-server"), 1);
        File.WriteAllBytes(output, []);
        return output;
    }

    [DllImport("libc")]
    static extern int setenv(string name, string value, int overwrite);
}
