namespace Vexa.Script;

/// <summary>
/// Where the Lua state reads its chunks: every <c>require</c> of a Lua module and every file the host runs.
/// The bytes are handed to the compiler as they are (no copy) and must stay valid until the read returns
/// to the state, which compiles them at once.
/// </summary>
public interface ILuaChunkSource
{
    /// <summary>
    /// Reads the chunk named <paramref name="fileName"/>: a module name as given to require ("a.b.c")
    /// or a file name ("lib/startup.lua"). False when there is no such chunk.
    /// </summary>
    bool TryReadChunk(string fileName, out ReadOnlyMemory<byte> chunk);
}
