/// <summary>
/// A file stream whose reads and writes XOR the whole buffer with a repeating key, by buffer index.
/// That equals the file's XOR only for whole-file reads and writes from offset 0 in one call, which is how the layer uses it.
/// </summary>
public sealed class EncryptStream : FileStream
{
    public EncryptStream(string path, FileMode mode, FileAccess access, FileShare share, int bufferSize, bool useAsync)
        : base(path, mode, access, share, bufferSize, useAsync)
    {
    }

    public byte[]? encryptKey { get; set; }

    public void SetEncryptKey(byte[] key) => encryptKey = key;

    public override int Read(byte[] buffer, int offset, int count)
    {
        int n = base.Read(buffer, offset, count);
        Xor(buffer);
        return n;
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        Xor(buffer);
        base.Write(buffer, offset, count);
    }

    void Xor(byte[] buffer)
    {
        var key = encryptKey;
        if (key == null || key.Length == 0)
            return;
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] ^= key[i % key.Length];
    }
}
