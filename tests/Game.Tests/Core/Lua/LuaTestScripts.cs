/*
 * Gives a test its own temporary script folder: With writes a chunk there and returns the instance
 * for chaining, and TryReadChunk notes the name before passing the read on, so failed lookups are
 * recorded too.
 */
using Vexa.Script;

namespace Game.Tests.Core.Lua;

/// <summary>A folder of Lua files read through the file chunk source, recording every name asked for.</summary>
sealed class LuaTestScripts : ILuaChunkSource, IDisposable
{
    readonly LuaFileChunkSource files = new();

    public LuaTestScripts()
    {
        Folder = Path.Combine(Path.GetTempPath(), "vexa-lua-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        files.AddSearchPath(Folder);
    }

    public string Folder { get; }

    public List<string> Requested { get; } = new();

    public LuaTestScripts With(string fileName, string code)
    {
        string path = Path.Combine(Folder, fileName);
        // A name such as lib/startup.lua needs its subfolder first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, code);
        return this;
    }

    public bool TryReadChunk(string fileName, out ReadOnlyMemory<byte> chunk)
    {
        Requested.Add(fileName);
        return files.TryReadChunk(fileName, out chunk);
    }

    public void Dispose()
    {
        // A file still in use must not fail the test; other exceptions pass through.
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
