namespace Glimr.WebGL;

/// <summary>The page functions in use: the inert app-build page unless a page (or the stand-in) is installed.</summary>
public static class HostPage
{
    static IHostPage current = new InertHostPage();

    public static IHostPage Current
    {
        get => current;
        set => current = value ?? throw new ArgumentNullException(nameof(Current));
    }

    public static void Reset() => current = new InertHostPage();
}
