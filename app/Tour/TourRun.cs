/*
 * Resolves the content folder, has TourScript read the rows, then readies the screenshot folder
 * and hands both to a new TourDriver. The script is read before any picture is touched, so a tour
 * that cannot be loaded leaves the earlier screenshots in place. Expected failures end in null;
 * other exceptions pass to the caller.
 */
using System.Text.RegularExpressions;

namespace Vexa.App.Tour;

/// <summary>Sets up the tour a --tour run plays: its rows from the content folder, its screenshot folder emptied of an earlier run's pictures.</summary>
public static partial class TourRun
{
    /// <summary>The driver, or null with the reason logged when the tour file cannot be used.</summary>
    public static TourDriver? Prepare(PlayOptions options, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(options);
        string? content = options.ContentDir ?? EmbeddedServers.FindDemoContent();
        if (content == null)
        {
            Log.Error("[Tour] no content folder holds the tour: pass --content DIR");
            return null;
        }
        string file = TourScript.PathIn(content);
        List<TourStep> steps;
        try
        {
            steps = TourScript.Load(file);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Tour] {file} cannot be played: {e.Message}");
            return null;
        }
        // Made absolute so the logged path and the one the driver gets do not depend on the
        // working directory.
        string shots = Path.GetFullPath(options.TourShots ?? Path.Combine(dataFolder, "tour"));
        try
        {
            Directory.CreateDirectory(shots);
            foreach (string old in Directory.EnumerateFiles(shots, "*.png"))
            {
                // Only names shaped like a numbered shot go: "03-login.png" is deleted, "map.png"
                // stays, so a folder given by the user keeps its other pictures.
                if (ShotName().IsMatch(Path.GetFileName(old)))
                    File.Delete(old);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Tour] the screenshot folder {shots} cannot be written: {e.Message}");
            return null;
        }
        int notBuilt = steps.Count(s => s.NotBuilt != null);
        Log.Info($"[Tour] {steps.Count} steps ({notBuilt} not built yet) from {file}" + (options.Headless ? "; headless: no screenshots" : $"; screenshots in {shots}"));
        return new TourDriver(steps, options.Headless ? null : shots);
    }

    [GeneratedRegex(@"^\d\d-.+\.png$")]
    private static partial Regex ShotName();
}
