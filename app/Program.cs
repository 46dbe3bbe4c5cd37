namespace Vexa.App;

public static class Program
{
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
            return 2;
        }
        return new GameProgram(options).Run();
    }
}
