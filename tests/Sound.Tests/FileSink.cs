using System.Runtime.InteropServices;
using Vexa;
using Vexa.Audio;

namespace Sound.Tests;

/// <summary>
/// Points ALSA's default device at a raw file (an .asoundrc under a temporary HOME, set in the native environment
/// before the device first opens), opens the engine's sound device on a fresh headless engine, and after the test's
/// frames closes it and reads back what was written: 32-bit float stereo at the mixer's rate.
/// </summary>
public sealed class FileSink : IDisposable
{
    static readonly string home = Prepare();
    public const float Dt = 1f / 60f;

    public static string OutputPath => Path.Combine(home, "out.raw");

    public FileSink()
    {
        // The environment must be in place before the device first opens in this process.
        File.Delete(OutputPath);
        HeadlessEngine.Start();
        AudioSystem.MaxClockWaitMilliseconds = 20000;
        if (!AudioSystem.OpenDevice())
            throw new InvalidOperationException("the window library opened no sound device through ALSA's file sink");
        // Settle the device's first pull before anything plays.
        Step(0.3);
    }

    public static int Rate => AudioSystem.OutputRate;

    /// <summary>Runs frames for at least <paramref name="seconds"/> of the frame clock.</summary>
    public static void Step(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / Dt);
        HeadlessEngine.Step(frames, Dt);
    }

    /// <summary>Finishes: a tail of frames, waits until the mixer rendered the frame clock, closes the device, reads the file.</summary>
    public Recording Finish()
    {
        Step(0.3);
        long target = AudioSystem.ClockFrames;
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (AudioSystem.RenderedFrames < target && DateTime.UtcNow < deadline)
            Thread.Sleep(5);
        AudioSystem.CloseDevice();
        var bytes = File.ReadAllBytes(OutputPath);
        var samples = MemoryMarshal.Cast<byte, float>(bytes.AsSpan(0, bytes.Length / 8 * 8)).ToArray();
        return new Recording(samples, Rate);
    }

    public void Dispose()
    {
        AudioSystem.CloseDevice();
        HeadlessEngine.Stop();
    }

    static string Prepare()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vexa-sound-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        string output = Path.Combine(dir, "out.raw");
        File.WriteAllText(Path.Combine(dir, ".asoundrc"), $"pcm.!default {{ type file slave.pcm \"null\" file \"{output}\" format \"raw\" }}\n");
        // ALSA reads HOME from the native environment; a sound server, if one runs, must not take the device first.
        if (setenv("HOME", dir, 1) != 0 || setenv("PULSE_SERVER", "unix:" + Path.Combine(dir, "no-server"), 1) != 0)
            throw new InvalidOperationException("could not set the native environment");
        return dir;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);
}
