/// <summary>The web page's settings store: it keeps nothing, and every getter answers its default.</summary>
public static class WebPlayerPrefs
{
    public static void SetInt(string key, int value)
    {
    }

    public static int GetInt(string key, int defaultValue) => defaultValue;

    public static void SetString(string key, string value)
    {
    }

    public static string GetString(string key, string defaultValue) => defaultValue;

    public static void SetFloat(string key, float value)
    {
    }

    public static float GetFloat(string key, float defaultValue) => defaultValue;

    public static void DeleteKey(string key)
    {
    }

    public static bool HasKey(string key) => false;
}
