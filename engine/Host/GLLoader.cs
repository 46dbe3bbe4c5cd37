using System.Runtime.InteropServices;

namespace Vexa;

/// <summary>Looks up GL entry points of the current context through the system GL library.</summary>
public static partial class GLLoader
{
    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GlxGetProcAddress(string name);

    public static nint GetProcAddress(string name)
    {
        try
        {
            return GlxGetProcAddress(name);
        }
        catch (DllNotFoundException)
        {
            return 0;
        }
    }
}
