/*
 * Tests where a Lua state gets its code from when a script calls require or the host calls DoFile.
 * Some tests put an in-memory source in place of the default and check what it was asked for; the
 * last writes real files and uses the state's own file source. The constructor makes a folder for
 * each test, and Dispose closes the state before deleting it.
 */
using System.Text;
using Vexa.Script;

namespace Script.Tests;

public class ChunkSourceTests : IDisposable
{
    readonly LuaState lua = new();
    /// <summary>
    /// The GUID keeps tests that run at the same time out of each other's folders.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "vexa-chunks-" + Guid.NewGuid().ToString("N"));

    public ChunkSourceTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        lua.Dispose();
        Directory.Delete(folder, true);
    }

    sealed class MemorySource : ILuaChunkSource
    {
        public readonly Dictionary<string, string> Chunks = new();
        public readonly List<string> Asked = new();

        public bool TryReadChunk(string fileName, out ReadOnlyMemory<byte> chunk)
        {
            // Noted before the lookup, so misses are recorded too and the list shows the order of
            // requests.
            Asked.Add(fileName);
            if (Chunks.TryGetValue(fileName, out var code))
            {
                chunk = Encoding.UTF8.GetBytes(code);
                return true;
            }
            chunk = default;
            return false;
        }
    }

    [Fact]
    public void RequireAndDoFileReadThroughTheSource()
    {
        var source = new MemorySource();
        source.Chunks["a.b.mod"] = "return { value = 41 + 1 }";
        source.Chunks["lib/main.lua"] = "main_ran = require('a.b.mod').value";
        lua.ChunkSource = source;
        lua.DoFile("lib/main.lua");
        Assert.Equal(42.0, lua.GetGlobal("main_ran"));
        // The module is already loaded by main.lua, so this must not ask the source again: Asked
        // stays at two entries.
        lua.Require("a.b.mod");
        Assert.Equal(new[] { "lib/main.lua", "a.b.mod" }, source.Asked);
    }

    [Fact]
    public void AMissingModuleNamesTheChunkSource()
    {
        lua.ChunkSource = new MemorySource();
        var e = Assert.Throws<LuaException>(() => lua.Require("nowhere"));
        Assert.Contains("no chunk 'nowhere' in the chunk source", e.LuaMessage);
    }

    [Fact]
    public void ASyntaxErrorInAModuleIsReported()
    {
        var source = new MemorySource();
        // A local needs a name before the equals sign, so the chunk is found but cannot be parsed.
        source.Chunks["broken"] = "local = 1";
        lua.ChunkSource = source;
        var e = Assert.Throws<LuaException>(() => lua.Require("broken"));
        Assert.Contains("error loading module 'broken'", e.LuaMessage);
    }

    [Fact]
    public void TheFileSourceMapsModulesToFilesInsideItsFolders()
    {
        Directory.CreateDirectory(Path.Combine(folder, "x", "y"));
        File.WriteAllText(Path.Combine(folder, "x", "y", "z.lua"), "return 'found'");
        // The file really exists one level above the search folder. Without it, the null below
        // would only show that nothing was there to find.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(folder)!, "outside.lua"), "return 'escaped'");
        lua.FileSource.AddSearchPath(folder);
        lua.DoString("v = require('x.y.z')");
        Assert.Equal("found", lua.GetGlobal("v"));
        Assert.Null(lua.FileSource.FindFile("../outside.lua"));
        Assert.Throws<LuaException>(() => lua.DoFile("../outside.lua"));
    }
}
