/*
 * Command-line front for LoginShot.Check: passes it one screenshot path, prints each finding to
 * standard error and turns the outcome into an exit status.
 */
namespace Vexa.Tools.ShotCheck;

public static class Program
{
    /// <summary>Exit status 0 when the screenshot shows the login layout; 1 with a line per missing part; 2 on bad use.</summary>
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: check-login-shot SCREENSHOT.png");
            return 2;
        }
        List<string> missing;
        try
        {
            missing = LoginShot.Check(args[0]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // A file that cannot be read also yields 1, so only the message tells it from a wrong
            // layout.
            Console.Error.WriteLine($"check-login-shot: {args[0]}: {e.Message}");
            return 1;
        }
        foreach (string line in missing)
            Console.Error.WriteLine($"check-login-shot: {line}");
        // The success line alone goes to standard output.
        if (missing.Count == 0)
            Console.WriteLine($"check-login-shot: {args[0]} shows the login layout");
        return missing.Count == 0 ? 0 : 1;
    }
}
