namespace Engine.Tests.Rendering;

/// <summary>A theory that needs a display; skipped (not failed) without one.</summary>
public sealed class GLTheoryAttribute : TheoryAttribute
{
    public GLTheoryAttribute()
    {
        if (!GLTestHost.Available)
            Skip = "needs a display: run under xvfb-run -a -s \"-screen 0 1024x768x24\" with LIBGL_ALWAYS_SOFTWARE=1";
    }
}
