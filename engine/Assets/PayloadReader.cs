/*
 * Walks a byte payload from front to back, as the counterpart of PayloadWriter. Reads end in Take,
 * the only method that checks the bounds and advances the position, so typed reads need no checks
 * of their own. Being a mutable struct, it has to go to helpers by ref, or they would advance a
 * copy and the caller would read the same bytes again.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace Vexa.Assets;

/// <summary>Reads an asset payload with bounds checks; any overrun is a <see cref="BundleFormatException"/>.</summary>
public ref struct PayloadReader
{
    readonly ReadOnlySpan<byte> data;
    int position;

    public PayloadReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
        position = 0;
    }

    public readonly int Remaining => data.Length - position;

    public readonly bool AtEnd => position == data.Length;

    ReadOnlySpan<byte> Take(int n)
    {
        // Comparing with the bytes left avoids position + n, which could overflow for a huge n.
        if (n < 0 || data.Length - position < n)
            throw new BundleFormatException($"asset payload ends early (needs {n} bytes at {position} of {data.Length})");
        var s = data.Slice(position, n);
        position += n;
        return s;
    }

    public byte Byte() => Take(1)[0];

    public bool Bool() => Byte() != 0;

    public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public long I64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public float F32() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double F64() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>
    /// C# evaluates arguments left to right, so components are read in the order the writer puts
    /// them.
    /// </summary>
    public Vector2 Vec2() => new(F32(), F32());
    public Vector3 Vec3() => new(F32(), F32(), F32());
    public Vector4 Vec4() => new(F32(), F32(), F32(), F32());
    public Quaternion Quat() => new(F32(), F32(), F32(), F32());

    /// <summary>A count that must fit in what is left, each item taking at least <paramref name="minItemSize"/> bytes.</summary>
    public int Count(int minItemSize = 1)
    {
        int n = I32();
        // The product is a long: 1,000,000,000 items of 21 bytes would wrap to a negative int and
        // pass.
        if (n < 0 || (long)n * Math.Max(1, minItemSize) > Remaining)
            throw new BundleFormatException($"asset payload holds an impossible count {n}");
        return n;
    }

    public string? StrOrNull()
    {
        // -1 stands for null and 0 gives an empty text; other negative lengths fail in Take.
        int n = I32();
        if (n == -1)
            return null;
        var s = Take(n);
        if (!System.Text.Unicode.Utf8.IsValid(s))
            throw new BundleFormatException("asset payload holds invalid UTF-8");
        return Encoding.UTF8.GetString(s);
    }

    public string Str() => StrOrNull() ?? throw new BundleFormatException("asset payload holds a missing text");

    public ReadOnlySpan<byte> Bytes() => Take(I32());

    public T[] Array<T>() where T : unmanaged
    {
        // The prefix counts bytes, not elements: 24 bytes make two Vector3, while 20 leave a
        // remainder and throw. ToArray copies, so the result outlives the payload.
        var bytes = Bytes();
        int size = System.Runtime.CompilerServices.Unsafe.SizeOf<T>();
        if (bytes.Length % size != 0)
            throw new BundleFormatException("asset payload array has a partial element");
        return MemoryMarshal.Cast<byte, T>(bytes).ToArray();
    }

    /// <summary>The offset of the next byte, for callers that hand out slices of the payload.</summary>
    public readonly int Position => position;

    public void Skip(int n) => Take(n);
}
