namespace Glimr.WebGL;

/// <summary>WebSocket message kinds, with their RFC 6455 opcodes.</summary>
public enum Opcode : byte
{
    Text = 1,
    Binary = 2,
    Close = 8,
}
