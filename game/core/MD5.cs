using System.Buffers.Binary;
using Vexa.Script;

/// <summary>MD5 digests for the scripts, folded to the first four digest bytes read little-endian.</summary>
[LuaBind]
public static class MD5
{
    public static uint GetMD5FromString(string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Fold(System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(data)));
    }

    /// <summary>Digest of a file's bytes; any failure is rethrown as an <see cref="IOException"/> whose message names this call.</summary>
    public static uint GetMD5FromFile(string filePath)
    {
        try
        {
            using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            return Fold(System.Security.Cryptography.MD5.HashData(stream));
        }
        catch (Exception e)
        {
            throw new IOException("GetMD5FromFile fail:" + e.Message, e);
        }
    }

    static uint Fold(byte[] digest) => BinaryPrimitives.ReadUInt32LittleEndian(digest);
}
