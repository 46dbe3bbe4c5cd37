using System.Globalization;
using System.Numerics;
using Vexa.Script;

namespace Vexa.App.Tour;

/// <summary>
/// Reads the tour's rows from the content's Lua table (content/tour/tour.lua): one table per step, in order. A row
/// is <c>{ name = "login", timeout = 20, shot = true, act = { ... }, see = { ... } }</c>, or
/// <c>{ name = "bag", notBuilt = "why" }</c>. Actions: <c>{ click = PATH }</c>, <c>{ tap = { X, Y } }</c>,
/// <c>{ drag = { X, Y }, to = { X, Y }, seconds = S }</c>, <c>{ type = TEXT }</c>, <c>{ key = NAME }</c>,
/// <c>{ wait = S }</c>; points are fractions of the window from its bottom-left corner. Conditions:
/// <c>{ log = PART }</c>, <c>{ text = PATH, has = PART }</c>, <c>{ shown = PATH }</c>, <c>{ gone = PATH }</c>.
/// A misspelt field is refused with its row, so a row never silently checks less than its author meant.
/// </summary>
public static class TourScript
{
    /// <summary>Seconds a step may take when its row names no time-out.</summary>
    public const float DefaultTimeout = 20;

    /// <summary>The tour file of a content source folder.</summary>
    public static string PathIn(string contentDir) => System.IO.Path.Combine(contentDir, "tour", "tour.lua");

    /// <summary>Reads the rows of a tour file; throws <see cref="FormatException"/> with the file and row when one cannot be used.</summary>
    public static List<TourStep> Load(string file)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        string code = File.ReadAllText(file);
        string name = System.IO.Path.GetFileName(file);
        using var lua = new LuaState();
        try
        {
            // On the chunk's first line, so Lua's line numbers are the file's.
            lua.DoString("__tour = (function() " + code + "\nend)()", "@" + name);
        }
        catch (LuaException e)
        {
            throw new FormatException($"{name}: {e.Message}");
        }
        var rows = lua.GetTable("__tour") ?? throw new FormatException($"{name}: the file returns no table of steps");
        var steps = new List<TourStep>();
        for (int i = 1; i <= rows.Length; i++)
        {
            if (rows[i] is not LuaTable row)
                throw new FormatException($"{name} row {i} is not a table");
            steps.Add(ReadStep(row, $"{name} row {i}"));
        }
        if (steps.Count == 0)
            throw new FormatException($"{name}: no steps");
        return steps;
    }

    static TourStep ReadStep(LuaTable row, string where)
    {
        var fields = Fields(row, where, "name", "timeout", "shot", "act", "see", "notBuilt");
        string name = fields.TryGetValue("name", out var n) && n is string s && s.Length > 0 ? s : throw new FormatException($"{where}: needs a name");
        where += $" ({name})";
        if (fields.TryGetValue("notBuilt", out var nb))
            return new TourStep { Name = name, NotBuilt = nb as string ?? throw new FormatException($"{where}: notBuilt needs a text") };
        float timeout = fields.TryGetValue("timeout", out var t) ? Positive(t, where, "timeout") : DefaultTimeout;
        bool shot = fields.TryGetValue("shot", out var sh) && (sh as bool? ?? throw new FormatException($"{where}: shot needs true or false"));
        var actions = new List<TourAction>();
        if (fields.TryGetValue("act", out var act))
        {
            foreach (var entry in List(act, where, "act"))
                actions.Add(ReadAction(entry, where));
        }
        var conditions = new List<TourCondition>();
        if (fields.TryGetValue("see", out var see))
        {
            foreach (var entry in List(see, where, "see"))
                conditions.Add(ReadCondition(entry, where));
        }
        if (conditions.Count == 0)
            throw new FormatException($"{where}: needs at least one condition in see");
        return new TourStep { Name = name, Timeout = timeout, Actions = actions, Conditions = conditions, Screenshot = shot };
    }

    static TourAction ReadAction(LuaTable entry, string where)
    {
        var f = Fields(entry, where, "click", "tap", "drag", "to", "seconds", "type", "key", "wait");
        if (f.TryGetValue("click", out var click))
            return new TourAction(TourActionKind.Click, Text(click, where, "click"));
        if (f.TryGetValue("tap", out var tap))
            return new TourAction(TourActionKind.Tap, From: Point(tap, where, "tap"));
        if (f.TryGetValue("drag", out var drag))
        {
            var to = f.TryGetValue("to", out var t) ? Point(t, where, "to") : throw new FormatException($"{where}: drag needs to");
            float seconds = f.TryGetValue("seconds", out var sec) ? Positive(sec, where, "seconds") : 0.5f;
            return new TourAction(TourActionKind.Drag, From: Point(drag, where, "drag"), To: to, Seconds: seconds);
        }
        if (f.TryGetValue("type", out var type))
            return new TourAction(TourActionKind.Type, Text(type, where, "type"));
        if (f.TryGetValue("key", out var key))
        {
            string keyName = Text(key, where, "key");
            if (!Enum.TryParse(keyName, ignoreCase: false, out KeyCode code) || code == KeyCode.None || int.TryParse(keyName, out _))
                throw new FormatException($"{where}: no key is named {keyName}");
            return new TourAction(TourActionKind.Key, keyName, Key: code);
        }
        if (f.TryGetValue("wait", out var wait))
            return new TourAction(TourActionKind.Wait, Seconds: Positive(wait, where, "wait"));
        throw new FormatException($"{where}: an action needs click, tap, drag, type, key or wait");
    }

    static TourCondition ReadCondition(LuaTable entry, string where)
    {
        var f = Fields(entry, where, "log", "text", "has", "shown", "gone");
        if (f.TryGetValue("log", out var log))
            return new TourCondition(TourConditionKind.Log, "", Text(log, where, "log"));
        if (f.TryGetValue("text", out var text))
        {
            string has = f.TryGetValue("has", out var h) ? Text(h, where, "has") : throw new FormatException($"{where}: text needs has");
            return new TourCondition(TourConditionKind.Text, Text(text, where, "text"), has);
        }
        if (f.TryGetValue("shown", out var shown))
            return new TourCondition(TourConditionKind.Shown, Text(shown, where, "shown"), "");
        if (f.TryGetValue("gone", out var gone))
            return new TourCondition(TourConditionKind.Gone, Text(gone, where, "gone"), "");
        throw new FormatException($"{where}: a condition needs log, text, shown or gone");
    }

    /// <summary>The named fields of a row; any other key is refused.</summary>
    static Dictionary<string, object?> Fields(LuaTable table, string where, params string[] allowed)
    {
        var result = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, value) in table.ToList())
        {
            if (key is not string k || Array.IndexOf(allowed, k) < 0)
                throw new FormatException($"{where}: unknown field {Convert.ToString(key, CultureInfo.InvariantCulture)} (known: {string.Join(", ", allowed)})");
            result[k] = value;
        }
        return result;
    }

    static List<LuaTable> List(object? value, string where, string field)
    {
        if (value is not LuaTable t)
            throw new FormatException($"{where}: {field} needs a list of tables");
        var list = new List<LuaTable>();
        for (int i = 1; i <= t.Length; i++)
            list.Add(t[i] as LuaTable ?? throw new FormatException($"{where}: {field} entry {i} is not a table"));
        return list;
    }

    static string Text(object? value, string where, string field) =>
        value is string s && s.Length > 0 ? s : throw new FormatException($"{where}: {field} needs a text");

    static float Positive(object? value, string where, string field) =>
        value is double d && d > 0 && double.IsFinite(d) ? (float)d : throw new FormatException($"{where}: {field} needs a positive number of seconds");

    static Vector2 Point(object? value, string where, string field)
    {
        if (value is LuaTable t && t.Length == 2 && t[1] is double x && t[2] is double y && x is >= 0 and <= 1 && y is >= 0 and <= 1)
            return new Vector2((float)x, (float)y);
        throw new FormatException($"{where}: {field} needs {{ X, Y }}, fractions of the window from 0 to 1");
    }
}
