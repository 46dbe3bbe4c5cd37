/*
 * Starts the built program through RealProgram, waits until its output shows the login view, sends
 * it a signal and then judges exit status, output lines and the data folder. Both tests keep that
 * order, so the signal meets a program that has finished booting. The data folder lies inside a
 * temporary folder made for the test instance, and Dispose removes the lot.
 */
using System.Runtime.InteropServices;

namespace Vexa.App.Tests;

/// <summary>The real program in a process of its own: stopped by signals, on a data folder it cannot write.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ProgramProcessTests : IDisposable
{
    const string LoginUp = "[LoginView] 登录界面";
    readonly string dir = Directory.CreateTempSubdirectory("vexa-process-").FullName;

    string Data => Path.Combine(dir, "data");

    static string Content => EmbeddedServers.FindDemoContent() ?? throw new DirectoryNotFoundException("demo content");

    [Theory]
    [InlineData(PosixSignal.SIGINT)]
    [InlineData(PosixSignal.SIGTERM)]
    public void A_stop_signal_shuts_the_program_down_as_closing_the_window_does(PosixSignal signal)
    {
        using var program = new RealProgram(false, "--headless", "--data", Data, "--content", Content);
        program.WaitFor(LoginUp);
        program.Signal(signal);
        Assert.Equal(0, program.WaitForExit());
        var lines = program.Lines;
        int stopping = Array.FindIndex(lines, l => l == $"I [Program] {signal}: stopping");
        // The time in this line varies, so only its start and its ending are compared.
        int stopped = Array.FindIndex(lines, l => l.StartsWith("I [Program] stopped after ", StringComparison.Ordinal) && l.EndsWith(", 0 errors", StringComparison.Ordinal));
        int servers = Array.FindIndex(lines, l => l == "I [GameServer] stopped");
        // FindIndex gives -1 for a missing line; the chain of comparisons therefore demands all
        // three lines as well as their order: signal, servers, final line.
        Assert.True(stopping >= 0 && servers > stopping && stopped > servers, string.Join('\n', lines));

        // The log went to the data folder's file too, up to the last line.
        var file = File.ReadAllLines(Path.Combine(Data, PlayOptions.DefaultLogName));
        Assert.Contains(file, l => l.Contains(LoginUp, StringComparison.Ordinal));
        Assert.Equal(lines[stopped], file[^1]);
    }

    [Fact]
    public void On_a_data_folder_it_cannot_write_the_program_boots_without_the_cache_and_warns_once()
    {
        Directory.CreateDirectory(Data);
        // Read and execute stay so that the folder can still be entered and listed; only writing
        // is refused. Root would ignore these bits, hence the true passed to RealProgram below.
        File.SetUnixFileMode(Data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        using var program = new RealProgram(true, "--headless", "--data", Data, "--content", Content);
        program.WaitFor(LoginUp);
        program.Signal(PosixSignal.SIGTERM);
        int code = program.WaitForExit();
        var lines = program.Lines;
        Assert.True(code == 0, string.Join('\n', lines));
        var warning = Assert.Single(lines, l => l.Contains(Data, StringComparison.Ordinal) && l.StartsWith("W ", StringComparison.Ordinal));
        Assert.StartsWith($"W [Program] the data folder {Data} cannot be written", warning, StringComparison.Ordinal);
        Assert.DoesNotContain(lines, l => l.StartsWith("E ", StringComparison.Ordinal));
        Assert.Empty(Directory.EnumerateFileSystemEntries(Data));
    }

    public void Dispose()
    {
        try
        {
            // The write bit must come back first, since deleting what a folder holds needs it.
            if (Directory.Exists(Data))
                File.SetUnixFileMode(Data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }
}
