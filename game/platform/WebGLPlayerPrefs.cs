/*
 * Sends each settings call to one of three stores, chosen anew on each call: IsWeixin is tested
 * first, then IsWeb, and SettingsStore takes what is left. The class holds no state of its own, so
 * a value can be read back only while the host checks answer as they did when it was written. On
 * the web page WebPlayerPrefs drops writes, and reads there return the caller's default.
 */
using Glimr.WebGL;
using Vexa;
using Vexa.Script;

/// <summary>
/// The scripts' persistent settings on every host: the WeChat host's storage, the web page's store, or the
/// engine's settings everywhere else.
/// </summary>
[LuaBind]
public static class WebGLPlayerPrefs
{
    /// <summary>
    /// The branches exclude each other, so a value reaches one store only and is not mirrored in
    /// the others.
    /// </summary>
    public static void SetInt(string key, int value)
    {
        if (WebGLChannelAgent.IsWeixin())
            WeixinHost.Current.StorageSetInt(key, value);
        else if (WebGLChannelAgent.IsWeb())
            WebPlayerPrefs.SetInt(key, value);
        else
            SettingsStore.SetInt(key, value);
    }

    /// <summary>
    /// The default goes along to the chosen store. On the web page SetInt("a", 7) followed by
    /// GetInt("a", 3) returns 3.
    /// </summary>
    public static int GetInt(string key, int defaultValue)
    {
        if (WebGLChannelAgent.IsWeixin())
            return WeixinHost.Current.StorageGetInt(key, defaultValue);
        if (WebGLChannelAgent.IsWeb())
            return WebPlayerPrefs.GetInt(key, defaultValue);
        return SettingsStore.GetInt(key, defaultValue);
    }

    public static void SetString(string key, string value)
    {
        if (WebGLChannelAgent.IsWeixin())
            WeixinHost.Current.StorageSetString(key, value);
        else if (WebGLChannelAgent.IsWeb())
            WebPlayerPrefs.SetString(key, value);
        else
            SettingsStore.SetString(key, value);
    }

    /// <summary>
    /// The web page hands the default back as it is, so a null default comes out as null there.
    /// </summary>
    public static string GetString(string key, string defaultValue)
    {
        if (WebGLChannelAgent.IsWeixin())
            return WeixinHost.Current.StorageGetString(key, defaultValue);
        if (WebGLChannelAgent.IsWeb())
            return WebPlayerPrefs.GetString(key, defaultValue);
        return SettingsStore.GetString(key, defaultValue);
    }

    public static void SetFloat(string key, float value)
    {
        if (WebGLChannelAgent.IsWeixin())
            WeixinHost.Current.StorageSetFloat(key, value);
        else if (WebGLChannelAgent.IsWeb())
            WebPlayerPrefs.SetFloat(key, value);
        else
            SettingsStore.SetFloat(key, value);
    }

    public static float GetFloat(string key, float defaultValue)
    {
        if (WebGLChannelAgent.IsWeixin())
            return WeixinHost.Current.StorageGetFloat(key, defaultValue);
        if (WebGLChannelAgent.IsWeb())
            return WebPlayerPrefs.GetFloat(key, defaultValue);
        return SettingsStore.GetFloat(key, defaultValue);
    }

    public static void DeleteKey(string key)
    {
        if (WebGLChannelAgent.IsWeixin())
            WeixinHost.Current.StorageDeleteKey(key);
        else if (WebGLChannelAgent.IsWeb())
            WebPlayerPrefs.DeleteKey(key);
        else
            SettingsStore.DeleteKey(key);
    }

    /// <summary>
    /// WebPlayerPrefs has no such operation, so the web page only logs an error and returns
    /// normally; callers get no sign of it.
    /// </summary>
    public static void DeleteAll()
    {
        if (WebGLChannelAgent.IsWeixin())
            WeixinHost.Current.StorageDeleteAll();
        else if (WebGLChannelAgent.IsWeb())
            Log.Error("[WebGLPlayerPrefs]DeleteAll， Web不支持");
        else
            SettingsStore.DeleteAll();
    }

    /// <summary>
    /// On the web page this is false even for a key that was just set.
    /// </summary>
    public static bool HasKey(string key)
    {
        if (WebGLChannelAgent.IsWeixin())
            return WeixinHost.Current.StorageHasKey(key);
        if (WebGLChannelAgent.IsWeb())
            return WebPlayerPrefs.HasKey(key);
        return SettingsStore.HasKey(key);
    }

    /// <summary>The WeChat host writes at once; elsewhere the engine's settings are flushed.</summary>
    public static void Save()
    {
        // Only the WeChat host is excluded, so the web page reaches this flush too.
        if (!WebGLChannelAgent.IsWeixin())
            SettingsStore.Save();
    }
}
