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

    /// <summary>
    /// Whether the chunk <paramref name="fileName"/>, about to be read, is data rather than code (a downloaded
    /// manifest): it then runs in an empty environment, where it can do no more than return its value.
    /// </summary>
    bool IsDataChunk(string fileName) => false;

    /// <summary>
    /// The chunk handed out last is no longer needed: called right after a chunk read for require was compiled
    /// and after a file read for the host has run, so that the source can let go of what it held for it.
    /// </summary>
    void UnloadTextAssets()
    {
    }
}
