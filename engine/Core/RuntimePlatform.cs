namespace Vexa;

/// <summary>The platform the program runs on. The desktop build reports <see cref="LinuxPlayer"/>.</summary>
public enum RuntimePlatform
{
    LinuxPlayer = 0,
    WindowsPlayer = 1,
    OSXPlayer = 2,
    Android = 3,
    IPhonePlayer = 4,
    WebGLPlayer = 5,
    Editor = 6,
}
