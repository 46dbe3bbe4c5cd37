using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vexa.Audio;

/// <summary>
/// The window library's sound device carrying one stream that our mixer fills from the device's thread.
/// The device is process-wide, so there is one output at a time.
/// </summary>
internal static unsafe class RaylibAudioOutput
{
    // The library mixes a centred stream at 0.6875 of its level (its pan law); this gives our samples back their level.
    const float CentreCompensation = 16f / 11f;

    static AudioMixer? mixer;
    static AudioStream stream;
    static bool open;
    static long callbackFailures;

    public static bool IsOpen => open;

    public static long CallbackFailures => Interlocked.Read(ref callbackFailures);

    public static bool Open(AudioMixer target)
    {
        if (open)
            return true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
            return false;
        mixer = target;
        target.Reopen();
        stream = Raylib.LoadAudioStream(AudioMixer.OutputRate, 32, 2);
        Raylib.SetAudioStreamVolume(stream, CentreCompensation);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        open = true;
        return true;
    }

    public static void Close()
    {
        if (!open)
            return;
        open = false;
        // Wake the device's thread if it waits for a frame, so that closing does not wait on the game.
        mixer?.Close();
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        mixer = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        output.Clear();
        // No exception may unwind into the library's thread: a failure leaves this buffer silent.
        try
        {
            mixer?.Render(output, (int)frames);
        }
        catch (Exception)
        {
            output.Clear();
            Interlocked.Increment(ref callbackFailures);
        }
    }
}
