namespace Glimr.Modules;

/// <summary>
/// A byte array with a read and a write position: the unread bytes lie between them. Compacted in
/// place and grown only when the bytes asked for do not fit.
/// </summary>
public sealed class NetBuffer
{
    internal byte[] buffer;
    internal int readPos;
    internal int writePos;

    public NetBuffer(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        buffer = new byte[capacity];
    }

    public byte[] Buffer => buffer;

    public int Payload => writePos - readPos;

    public int DataStart => readPos;

    public int Capacity => buffer.Length;

    /// <summary>Makes at least <paramref name="length"/> bytes free behind the write position; returns the write offset.</summary>
    public int Prepare(int length)
    {
        if (buffer.Length - writePos >= length)
            return writePos;
        long wanted = (long)length + Payload;
        // Moving more unread bytes than were consumed would let a steady stream shift the same backlog over
        // and over: grow instead, so each moved byte pays for a consumed one.
        if (Payload > readPos)
            wanted = Math.Max(wanted, 2L * buffer.Length);
        if (wanted > Array.MaxLength)
            throw new InvalidOperationException($"A net buffer of {wanted} bytes cannot be made.");
        Reserve((int)wanted);
        return writePos;
    }

    /// <summary>
    /// Moves the unread bytes to the start; into a new array of max(2 × length, <paramref name="capacity"/>)
    /// only when the array is smaller than <paramref name="capacity"/>.
    /// </summary>
    public void Reserve(int capacity)
    {
        int unread = Payload;
        if (buffer.Length < capacity)
        {
            long grown = Math.Min(Math.Max(2L * buffer.Length, capacity), Array.MaxLength);
            var bigger = new byte[grown];
            System.Buffer.BlockCopy(buffer, readPos, bigger, 0, unread);
            buffer = bigger;
        }
        else if (readPos > 0)
        {
            System.Buffer.BlockCopy(buffer, readPos, buffer, 0, unread);
        }
        readPos = 0;
        writePos = unread;
    }

    /// <summary>Advances the write position; false when that passed the end (the position is clamped).</summary>
    public bool Submit(int length)
    {
        writePos += length;
        if (writePos > buffer.Length)
        {
            writePos = buffer.Length;
            return false;
        }
        return true;
    }

    public void Consume(int length)
    {
        readPos += length;
        if (readPos >= writePos)
        {
            readPos = 0;
            writePos = 0;
        }
    }

    /// <summary>Forgets every unread byte.</summary>
    public void Reset()
    {
        readPos = 0;
        writePos = 0;
    }
}
