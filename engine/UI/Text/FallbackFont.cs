namespace Vexa.UI;

/// <summary>
/// The font that texts without one (or whose own was refused) draw with: the first of the system's font files
/// here that loads and passes the check. The program installs it once at start.
/// </summary>
public static class FallbackFont
{
    /// <summary>Font files tried in order; the first is the CJK font the machine set-up installs.</summary>
    public static List<string> Files { get; } =
    [
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    ];

    /// <summary>Makes the first usable file <see cref="Font.Default"/> unless one is set; null when none serves.</summary>
    public static Font? Install()
    {
        if (Font.Default is { IsAlive: true } current)
            return current;
        foreach (string path in Files)
        {
            if (!File.Exists(path))
                continue;
            try
            {
                var font = Font.FromFile(path);
                Font.Default = font;
                Log.Info($"[FallbackFont] {font.Name} from {path}");
                return font;
            }
            catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[FallbackFont] {path}: {e.Message}");
            }
        }
        Log.Warning("[FallbackFont] none of the fallback font files is usable: texts without a font draw nothing");
        return null;
    }
}
