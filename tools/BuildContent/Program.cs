/*
 * Command-line entry that builds content from one folder into another and, with --package, hands
 * the same build result on to the packager. The exit status is 2 for wrong arguments, 1 for a
 * build, I/O or access failure, and 0 otherwise.
 */
namespace Vexa.Tools;

public static class Program
{
    const string Usage = "usage: build-content SRC OUT [--package DIR]";

    public static int Main(string[] args)
    {
        string? packaged = null;
        // The option counts only as the third of exactly four arguments; any other count but two
        // prints the usage.
        if (args.Length == 4 && args[2] == "--package")
            packaged = args[3];
        else if (args.Length != 2)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        try
        {
            var started = DateTime.UtcNow;
            var result = ContentBuilder.Build(args[0], args[1], Console.WriteLine);
            if (packaged != null)
            {
                var package = ContentPackager.Package(args[1], result, packaged);
                Console.WriteLine($"[BuildContent] packaged {package.Packaged.Count} bundles into {packaged}: {package.Written.Count} files written");
            }
            Console.WriteLine($"[BuildContent] done in {(DateTime.UtcNow - started).TotalSeconds:0.0} s");
            return 0;
        }
        catch (Exception e) when (e is BuildException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[BuildContent] error: {e.Message}");
            return 1;
        }
    }
}
