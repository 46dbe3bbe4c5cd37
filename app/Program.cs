namespace Vexa.App;

public static class Program
{
    /// <summary>Exit status 0: the run logged no error; 1: it did; 2: the command line cannot be used.</summary>
    public static int Main(string[] args)
    {
        PlayOptions options;
        try
        {
            options = PlayOptions.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return GameProgram.BadCommandLine;
        }
        if (options.ShowHelp)
        {
            Console.Out.Write(PlayOptions.Help);
            return 0;
        }
        return new GameProgram(options).Run();
    }
}
