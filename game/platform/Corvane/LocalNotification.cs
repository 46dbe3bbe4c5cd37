using Vexa.Platform;
using Vexa.Script;

namespace Corvane;

/// <summary>Repeating local notifications through the app library.</summary>
[LuaBind]
public static class LocalNotification
{
    [LuaHide]
    public const string JavaClassName = "com.corvane.android.LocalNotification";

    /// <summary>The repeat interval of a notification.</summary>
    [LuaBind]
    public enum CalendarUnit
    {
        // Scripts repeat by day, hour, minute, second or week only.
        [LuaHide]
        Era = 0,
        [LuaHide]
        Year = 1,
        [LuaHide]
        Month = 2,
        Day = 3,
        Hour = 4,
        Minute = 5,
        Second = 6,
        Week = 7,
        [LuaHide]
        Quarter = 8,
    }

    static JavaClass? javaClass;

    static JavaClass Class => javaClass ??= JavaBridge.FindClass(JavaClassName);

    /// <summary>The interval's length in milliseconds; 0 for a value outside the enumeration.</summary>
    [LuaHide]
    public static long ToMilliseconds(CalendarUnit unit) => unit switch
    {
        CalendarUnit.Era => 3153600000000L,
        CalendarUnit.Year => 31536000000L,
        CalendarUnit.Month => 2592000000L,
        CalendarUnit.Day => 86400000L,
        CalendarUnit.Hour => 3600000L,
        CalendarUnit.Minute => 60000L,
        CalendarUnit.Second => 1000L,
        CalendarUnit.Week => 604800000L,
        CalendarUnit.Quarter => 900000L,
        _ => 0L,
    };

    public static void SendRepeatingNotification(int id, long triggerAtMillis, CalendarUnit repeatInterval, string title, string message) =>
        Class.CallStatic("SetRepeatingNotification", id, triggerAtMillis, ToMilliseconds(repeatInterval), title, message, message);

    public static void CancelAllNotifications(int maxID) => Class.CallStatic("CancelAllNotifications", maxID);

    internal static void ResetForTests() => javaClass = null;
}
