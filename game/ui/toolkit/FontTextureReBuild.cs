using Corvane;
using Vexa;
using Vexa.Script;
using Vexa.UI;

/// <summary>
/// Builds again the texts of fonts whose glyph atlas was rebuilt, one second of game time after the last rebuild and
/// only while the scripts switch it on and allow it.
/// </summary>
[LuaBind(Exclude = ["RefreshDelay"])]
public sealed class FontTextureReBuild : Singleton<FontTextureReBuild>
{
    public const float RefreshDelay = 1f;

    readonly Action<Font> rebuildForFontFun;
    readonly HashSet<Font> dirtyFontSet = new();
    readonly List<Font> pass = new();
    bool isOpen;
    bool isCanRefresh;
    float nextRefreshTime;

    public FontTextureReBuild()
        : this(FontUpdateTracker.RebuildForFont)
    {
    }

    /// <summary>With another rebuild operation (tests count the fonts rebuilt).</summary>
    internal FontTextureReBuild(Action<Font> rebuild)
    {
        rebuildForFontFun = rebuild;
        Font.TextureRebuilt += OnFontTextureRebuilt;
    }

    /// <summary>Stops hearing atlas rebuilds (objects made for tests).</summary>
    internal void Unsubscribe() => Font.TextureRebuilt -= OnFontTextureRebuilt;

    /// <summary>The single object, made at first use.</summary>
    public static new FontTextureReBuild Instance => Singleton<FontTextureReBuild>.Instance;

    /// <summary>Fonts waiting for the next pass.</summary>
    [LuaHide]
    public int DirtyFontCount => dirtyFontSet.Count;

    [LuaHide]
    public float NextRefreshTime => nextRefreshTime;

    public void SetIsOpen(bool isOpen) => this.isOpen = isOpen;

    public void SetCanRefresh(bool isCanRefresh) => this.isCanRefresh = isCanRefresh;

    void OnFontTextureRebuilt(Font font)
    {
        if (!isOpen || font == null || !font.IsAlive)
            return;
        dirtyFontSet.Add(font);
        nextRefreshTime = Time.TimeSinceStart + RefreshDelay;
    }

    /// <summary>One rebuild pass when it is switched on, allowed, has fonts waiting and the time has come.</summary>
    public void Update()
    {
        if (!isOpen || !isCanRefresh || dirtyFontSet.Count == 0 || Time.TimeSinceStart < nextRefreshTime)
            return;
        // The set is walked through a copy: a handler of the rebuild may report another atlas rebuild.
        pass.Clear();
        foreach (var font in dirtyFontSet)
            pass.Add(font);
        try
        {
            for (int i = 0; i < pass.Count; i++)
            {
                if (pass[i].IsAlive)
                    rebuildForFontFun(pass[i]);
            }
        }
        finally
        {
            dirtyFontSet.Clear();
            pass.Clear();
        }
    }

    public void OnGameStop() => dirtyFontSet.Clear();
}
