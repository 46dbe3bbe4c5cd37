namespace Vexa.Tools;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: build-content SRC OUT");
        return 2;
    }
}
