using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vexa.App.Tests;

/// <summary>
/// The built program as a user starts it, `dotnet vexa.dll FLAGS`, in a process of its own: its output lines as
/// they come, signals sent to it, its exit status. Optionally without the power to write where the file
/// permissions forbid it (root ignores them otherwise).
/// </summary>
sealed partial class RealProgram : IDisposable
{
    readonly Process process;
    readonly List<string> lines = new();
    readonly SemaphoreSlim arrived = new(0);

    public RealProgram(bool honourPermissions, params string[] args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        string program = Path.Combine(AppContext.BaseDirectory, "vexa.dll");
        // Through env: Ctrl+C reaches the program as from a terminal, even where this test runs as a background
        // job (which starts with SIGINT ignored, and a program rightly keeps an ignored SIGINT ignored).
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("--default-signal=INT");
        if (honourPermissions && IsRoot)
        {
            // Without the capability that overrides file permissions, root meets a read-only folder as anyone would.
            start.ArgumentList.Add("setpriv");
            start.ArgumentList.Add("--bounding-set=-dac_override");
        }
        start.ArgumentList.Add(dotnet);
        start.ArgumentList.Add(program);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Add(e.Data);
        process.ErrorDataReceived += (_, e) => Add(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static bool IsRoot => geteuid() == 0;

    public string[] Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    void Add(string? line)
    {
        if (line == null)
            return;
        lock (lines)
            lines.Add(line);
        arrived.Release();
    }

    /// <summary>Waits until a line contains <paramref name="part"/>; fails with the output so far after <paramref name="seconds"/>.</summary>
    public void WaitFor(string part, double seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (!Lines.Any(l => l.Contains(part, StringComparison.Ordinal)))
        {
            var left = TimeSpan.FromSeconds(seconds) - clock.Elapsed;
            if (left <= TimeSpan.Zero || (process.HasExited && !arrived.Wait(200)))
                Assert.Fail($"no line with {part}:\n{string.Join('\n', Lines)}");
            arrived.Wait(left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
        }
    }

    public void Signal(PosixSignal signal)
    {
        int number = signal switch { PosixSignal.SIGINT => 2, PosixSignal.SIGTERM => 15, _ => throw new ArgumentOutOfRangeException(nameof(signal)) };
        Assert.Equal(0, kill(process.Id, number));
    }

    /// <summary>The exit status once the program has ended by itself; fails after <paramref name="seconds"/>.</summary>
    public int WaitForExit(double seconds = 30)
    {
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(seconds)), $"still running:\n{string.Join('\n', Lines)}");
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.Dispose();
        arrived.Dispose();
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int sig);

    [LibraryImport("libc")]
    private static partial uint geteuid();
}
