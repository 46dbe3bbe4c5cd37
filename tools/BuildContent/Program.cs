namespace Vexa.Tools;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: build-content SRC OUT");
            return 2;
        }
        try
        {
            var started = DateTime.UtcNow;
            ContentBuilder.Build(args[0], args[1], Console.WriteLine);
            Console.WriteLine($"[BuildContent] done in {(DateTime.UtcNow - started).TotalSeconds:0.0} s");
            return 0;
        }
        catch (BuildException e)
        {
            Console.Error.WriteLine($"[BuildContent] error: {e.Message}");
            return 1;
        }
    }
}
