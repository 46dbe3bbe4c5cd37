/*
 * Appends values to a growing buffer in the layout PayloadReader expects. Each basic write asks
 * for a span, fills it and then calls Advance; without that step the next write would land on the
 * same bytes. Vectors and arrays are built from these writes, and ToArray hands out a copy of what
 * has been written so far.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace Vexa.Assets;

/// <summary>Writes the little-endian payload of one asset; the reader side is <see cref="PayloadReader"/>.</summary>
public sealed class PayloadWriter
{
    readonly ArrayBufferWriter<byte> output = new();

    /// <summary>
    /// A view of the buffer, which may be replaced when a later write makes it grow; take it after
    /// the last write.
    /// </summary>
    public ReadOnlySpan<byte> WrittenSpan => output.WrittenSpan;

    public byte[] ToArray() => output.WrittenSpan.ToArray();


    void Advance(int n) => output.Advance(n);

    public void Byte(byte v)
    {
        output.GetSpan(1)[0] = v;
        Advance(1);
    }

    public void Bool(bool v) => Byte(v ? (byte)1 : (byte)0);

    public void I32(int v)
    {
        BinaryPrimitives.WriteInt32LittleEndian(output.GetSpan(4), v);
        Advance(4);
    }

    public void I64(long v)
    {
        BinaryPrimitives.WriteInt64LittleEndian(output.GetSpan(8), v);
        Advance(8);
    }

    public void F32(float v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(output.GetSpan(4), v);
        Advance(4);
    }

    public void F64(double v)
    {
        BinaryPrimitives.WriteDoubleLittleEndian(output.GetSpan(8), v);
        Advance(8);
    }

    public void Vec2(Vector2 v) { F32(v.X); F32(v.Y); }
    public void Vec3(Vector3 v) { F32(v.X); F32(v.Y); F32(v.Z); }
    public void Vec4(Vector4 v) { F32(v.X); F32(v.Y); F32(v.Z); F32(v.W); }
    public void Quat(Quaternion v) { F32(v.X); F32(v.Y); F32(v.Z); F32(v.W); }

    public void Str(string? v)
    {
        // Null becomes length -1, which keeps it apart from empty text with length 0.
        if (v == null)
        {
            I32(-1);
            return;
        }
        // The prefix is the UTF-8 byte count, not the character count: "é" is one character but
        // gives a prefix of 2.
        int n = Encoding.UTF8.GetByteCount(v);
        I32(n);
        Encoding.UTF8.GetBytes(v, output.GetSpan(n));
        Advance(n);
    }

    public void Bytes(ReadOnlySpan<byte> v)
    {
        I32(v.Length);
        v.CopyTo(output.GetSpan(v.Length));
        Advance(v.Length);
    }

    /// <summary>A length-prefixed array of unmanaged values, little-endian hosts only (all we build for).</summary>
    public void Array<T>(ReadOnlySpan<T> v) where T : unmanaged => Bytes(MemoryMarshal.AsBytes(v));
}
