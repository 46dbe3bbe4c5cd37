using Vexa;

/// <summary>Three persistent developer settings for a quick login; each read and write goes to the settings store.</summary>
public sealed class DeveloperQuickLogin : Behaviour
{
    const string UserNameKey = "quick_login_user_name";
    const string ServerIdKey = "quick_login_server_id";
    const string PathKey = "quick_login_screen_shot_path";

    public static string UserName
    {
        get => SettingsStore.GetString(UserNameKey, string.Empty);
        set => SettingsStore.SetString(UserNameKey, value);
    }

    public static string ServerId
    {
        get
        {
            string id = SettingsStore.GetString(ServerIdKey, string.Empty);
            return string.IsNullOrEmpty(id) ? "1" : id;
        }
        set => SettingsStore.SetString(ServerIdKey, value);
    }

    public static string Path
    {
        get => SettingsStore.GetString(PathKey, string.Empty);
        set => SettingsStore.SetString(PathKey, value);
    }
}
