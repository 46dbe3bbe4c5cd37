/// <summary>What the Lua bundle loader needs of the Lua state it serves.</summary>
public interface ILuaChunkHost
{
    /// <summary>Runs Lua text as a chunk of that name; a Lua error surfaces as an exception.</summary>
    void DoString(string code, string chunkName);

    /// <summary>The binding layer's own read: the file of that name on its search paths.</summary>
    bool TryReadDefault(string fileName, out ReadOnlyMemory<byte> chunk);
}
