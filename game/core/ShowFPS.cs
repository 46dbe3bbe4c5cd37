using System.Globalization;
using Glimr.WebGL;
using Vexa;
using Vexa.Script;
using Vexa.UI;

/// <summary>
/// Developer statistics overlay: once per frame writes frame rate, memory, download, bundle, audio and pool
/// figures, each with its maximum so far, into its text. Shows only in debug builds, when the platform settings
/// say debug, or when the scripts switch it on.
/// </summary>
[LuaBind(Exclude = ["New"])]
public sealed class ShowFPS : Behaviour, IFrameHandler
{
    const long MiB = 1024 * 1024;

    /// <summary>What the two web-host audio players hold now and what the streamed one has downloaded since start.</summary>
    public readonly record struct AudioTotals(int HeldCount, long HeldBytes, int DownloadedCount, long DownloadedBytes);

    [AuthoredField]
    float fpsMeasuringDelta = 1f;

    static bool swich;
    float timePassed;
    int m_FrameCount;
    float m_FPS;

    /// <summary>Where the figures go.</summary>
    [AuthoredField]
    public Text? text;

    string s = string.Empty;

    [AuthoredField]
    string format = DefaultFormat;

    long maxTotalReserver, maxGcheap, maxLuaMemory;
    int maxABCount, maxABSize, maxAudioCount, maxAudioSize, maxAnimClipCount, maxOssaCount, maxTextureCount, maxSpriteAtlasCount;

    // Reused so that a frame boxes the figures but allocates no argument array.
    readonly object?[] args = new object?[24];

    [LuaHide]
    public const string DefaultFormat = "fps:{0} AllReserved:{1}/{2} Touch: {3} Gcheap:{4}/{5} lua:{6}/{7} downloadSize:{8}/{9}, abCount:{10}/{11}, abSize:{12}/{13}, audio:{14}/{15}, anim:{16}/{17}, ossa:{18}/{19}, texture:{20}/{21}, atlas:{22}/{23}";

    /// <summary>Whether this is a debug build, where the overlay always shows.</summary>
    [LuaHide]
    public static bool IsDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>Reads the audio players' totals; set by the audio service. Without it the audio figures are zero.</summary>
    [LuaHide]
    public static Func<AudioTotals>? AudioTotalsSource { get; set; }

    /// <summary>The last text written.</summary>
    [LuaHide]
    public string LastText => s;

    [LuaHide]
    public float FPS => m_FPS;

    public static void SetSwich(bool isOn) => swich = isOn;

    [LuaHide]
    public static bool Swich => swich;

    public void OnFrame()
    {
        if (!WebGLDevice.IsInitialized())
            return;
        if (!IsDebugBuild && !swich && WebGLChannelAgent.platSetting is not { isDebug: true })
        {
            if (text != null)
                text.Content = string.Empty;
            return;
        }

        m_FrameCount++;
        timePassed += Time.DeltaTime;
        if (timePassed > fpsMeasuringDelta)
        {
            m_FPS = MathF.Floor(m_FrameCount / timePassed);
            m_FrameCount = 0;
            timePassed = 0f;
        }

        long reserved = Environment.WorkingSet / MiB;
        maxTotalReserver = Math.Max(maxTotalReserver, reserved);
        long gcHeap = GC.GetTotalMemory(false) / MiB;
        maxGcheap = Math.Max(maxGcheap, gcHeap);
        long lua = (long)((GameRoot.Instance?.Collectgarbage("count") ?? 0) / 1024);
        maxLuaMemory = Math.Max(maxLuaMemory, lua);

        int requested = (int)(WebGLLoadUtility.downloadedAssetBundleSize / MiB);
        int completed = (int)(WebGLLoadUtility.totalDownloadedAssetBundleSize / MiB);

        int abCount = WebGLBundleCache.totalAbCount;
        maxABCount = Math.Max(maxABCount, abCount);
        int abSize = (int)(WebGLBundleCache.totalABMemSize / MiB);
        maxABSize = Math.Max(maxABSize, abSize);

        var audio = AudioTotalsSource?.Invoke() ?? default;
        int audioSize = (int)(audio.HeldBytes / MiB);
        maxAudioCount = Math.Max(maxAudioCount, audio.HeldCount);
        maxAudioSize = Math.Max(maxAudioSize, audioSize);
        if (audio.DownloadedCount > 0)
        {
            maxAudioCount = audio.DownloadedCount;
            maxAudioSize = (int)(audio.DownloadedBytes / MiB);
        }

        int anim = AnimationClipPools.Instance.GetClipCount();
        maxAnimClipCount = Math.Max(maxAnimClipCount, anim);
        int ossa = SkeletonDataAssetPools.Instance.GetOssaCount();
        maxOssaCount = Math.Max(maxOssaCount, ossa);
        int texture = TexturePools.Instance.GetTextureCount();
        maxTextureCount = Math.Max(maxTextureCount, texture);
        int atlas = SpritePools.Instance.GetSpriteAtlasCount();
        maxSpriteAtlasCount = Math.Max(maxSpriteAtlasCount, atlas);

        args[0] = m_FPS;
        args[1] = reserved;
        args[2] = maxTotalReserver;
        args[3] = string.Empty;
        args[4] = gcHeap;
        args[5] = maxGcheap;
        args[6] = lua;
        args[7] = maxLuaMemory;
        args[8] = requested;
        args[9] = completed;
        args[10] = abCount;
        args[11] = maxABCount;
        args[12] = abSize;
        args[13] = maxABSize;
        args[14] = string.Format(CultureInfo.InvariantCulture, "{0}({1}m)", audio.HeldCount, audioSize);
        args[15] = string.Format(CultureInfo.InvariantCulture, "{0}({1}m)", maxAudioCount, maxAudioSize);
        args[16] = anim;
        args[17] = maxAnimClipCount;
        args[18] = ossa;
        args[19] = maxOssaCount;
        args[20] = texture;
        args[21] = maxTextureCount;
        args[22] = atlas;
        args[23] = maxSpriteAtlasCount;
        s = string.Format(CultureInfo.InvariantCulture, format, args);
        if (text != null)
            text.Content = s;
    }
}
