using Vexa.Script;

// The host page's answers reach the scripts as text arrays (the navigation callback's items): readable as lists.
[assembly: LuaBindType(typeof(string[]))]
