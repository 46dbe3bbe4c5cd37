/*
 * Hands a handler one message's opcode and bytes, sharing the caller's array uncopied.
 */
namespace Glimr.WebGL;

public sealed class MessageEventArgs : EventArgs
{
    public MessageEventArgs(Opcode opcode, byte[] rawData)
    {
        Opcode = opcode;
        this.rawData = rawData;
    }

    public readonly byte[] rawData;

    public Opcode Opcode { get; }
}
