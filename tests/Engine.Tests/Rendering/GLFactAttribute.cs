namespace Engine.Tests.Rendering;

/// <summary>A fact that needs a display; skipped (not failed) without one.</summary>
public sealed class GLFactAttribute : FactAttribute
{
    public GLFactAttribute()
    {
        if (!GLTestHost.Available)
            Skip = "needs a display: run under xvfb-run -a -s \"-screen 0 1024x768x24\" with LIBGL_ALWAYS_SOFTWARE=1";
    }
}
