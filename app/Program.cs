namespace Vexa.App;

// Stand-in entry point; the program's real start-up lives on main.
static class Program
{
    static int Main() => 0;
}
