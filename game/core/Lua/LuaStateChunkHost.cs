using Vexa.Script;

/// <summary>The Lua state as the Lua bundle loader sees it: running text, and the state's own file read.</summary>
public sealed class LuaStateChunkHost : ILuaChunkHost
{
    readonly LuaState state;

    public LuaStateChunkHost(LuaState state) => this.state = state ?? throw new ArgumentNullException(nameof(state));

    public void DoString(string code, string chunkName) => state.DoString(code, chunkName);

    public bool TryReadDefault(string fileName, out ReadOnlyMemory<byte> chunk) => state.FileSource.TryReadChunk(fileName, out chunk);
}
