using Vexa.Script;

namespace Vexa.Bench;

/// <summary>A message callback without a length-bound buffer: Lua receives the whole array it is given.</summary>
[LuaBind(Module = "Bench")]
public delegate void WholeBufferHandler(byte[] buffer, int length);
