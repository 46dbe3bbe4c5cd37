/*
 * Checks from Lua the start-up object, file deciphering and hashing, the layer numbers and the web
 * delivery utilities. The constructor starts the engine, adds a disabled GameRoot and then makes
 * the Lua host; Dispose reverses this and also restores the global log settings, which one test
 * switches off. Much of the state behind these calls is static, so tests that change a key, a flag
 * or the loader put it back or reset it first.
 */
using Corvane;
using Glimr.WebGL;
using Vexa;

namespace Game.Tests.Bindings;

/// <summary>The start-up object's script operations, the render layers and material tests, the small delivery services.</summary>
public sealed class StartupObjectScriptTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the capture is in place before the
    /// engine starts to log.
    /// </summary>
    readonly Core.LogCapture log = new();
    readonly LuaGame lua;
    /// <summary>
    /// A fresh GUID for each test instance keeps runs that overlap from sharing or deleting one
    /// another's files.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "vexa-startup-script-tests", Guid.NewGuid().ToString("N"));

    public StartupObjectScriptTests()
    {
        HeadlessEngine.Start();
        // Scripts need GameRoot.Instance to exist, but the component is disabled so that it takes
        // no part in the frame updates.
        new SceneObject("GameRoot").AddComponent<GameRoot>().Enabled = false;
        lua = new LuaGame();
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        lua.Dispose();
        HeadlessEngine.Stop();
        GameRoot.ResetForTests();
        // The log's level and switch are global, and the forced close tested below turns the log
        // off for everyone.
        Log.Level = LogLevel.Info;
        Log.Enabled = true;
        log.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Each row is a Lua expression with the answer it gives on a bare start: no update address, no
    /// version, no debug text. Rows that compare with nil, and the last one, which expects null,
    /// check that a name is not exposed to scripts.
    /// </summary>
    [Theory]
    [InlineData("GameRoot.IsUseAndroid64()", true)]
    [InlineData("GameRoot.GetEditorTimeStamp()", 0.0)]
    [InlineData("GameRoot.GetAssetVersion()", "")]
    [InlineData("GameRoot.GetUpdateUrl()", "")]
    [InlineData("GameRoot.Instance:GetDebugTrackback()", "")]
    [InlineData("GameRoot.UILayerPath == nil and GameRoot.add_StopEvent == nil", true)]
    [InlineData("MaterialMgr.IsEffectMaterial(nil) or MaterialMgr.IsMapMaterial(nil)", false)]
    [InlineData("FuiStartup.LowMemSkeletonMeshes .. ' ' .. FuiStartup.LowMemTextMeshes .. ' ' .. FuiStartup.LowMemMeshes", "128 256 256")]
    [InlineData("ReportMgr.FORK_ID .. ' ' .. ReportMgr.DEVICE_ID_KEY", "cn DEVICE_ID_KEY")]
    [InlineData("EncryptMgr.GetEncryptPath('a/b.txt')", "")]
    [InlineData("Glimr.WebGL.WebGLLoadUtility.LoadPriority.Normal < Glimr.WebGL.WebGLLoadUtility.LoadPriority.High", true)]
    [InlineData("EventDispatcher", null)]
    public void Fixed_answers(string expression, object? expected)
    {
        Assert.Equal(expected, lua.Eval(expression));
    }

    [Fact]
    public void A_script_passes_ids_flags_and_warnings_to_the_start_up_object()
    {
        // GetFPSSampler is asked twice to show that it hands back one sampler and not a new one
        // per call. UpdateLogEnable comes last because it ends with the log switched off.
        lua.Run("""
            local root = GameRoot.Instance
            root:SetDruxUserID('user-7')
            root:SetDruxSceneID(12)
            root:PruneLuaBundles()
            root:GameRealExit()
            GameRoot.OnEnterGameScene()
            GameRoot.AddLuaWarning('note', 2)
            GameRoot.SetIsCollectGraphicMem(true)
            sampler = root:GetFPSSampler()
            same = root:GetFPSSampler() == sampler
            heard = 0
            local on_fps = function(fps) heard = heard + 1 end
            sampler:add_FPSEvent(on_fps)
            sampler:remove_FPSEvent(on_fps)
            root:UpdateLogEnable(true)
            """);
        Assert.Equal("user-7", CrashReportAgent.UserId);
        Assert.Equal(12, CrashReportAgent.SceneId);
        Assert.True(GameRoot.IsCollectGraphicMem);
        Assert.Equal(true, lua.Global("same"));
        // A C# delegate becomes null once its last handler is gone, so null proves that the remove
        // call matched the Lua function given to the add call.
        Assert.Null(((FPSSampler)lua.Global("sampler")!).FPSEventHandlers);
        // A forced close switches the log off altogether.
        Assert.False(Log.Enabled);
    }

    [Fact]
    public void A_script_reads_packaged_files_through_the_cipher_and_hashes_them()
    {
        string packed = Path.Combine(dir, "packed.txt");
        // The two Chinese characters take three bytes each in UTF-8 and " abc" four, 10 bytes in
        // all; a wrong decoding would show up in them at once.
        var bytes = System.Text.Encoding.UTF8.GetBytes("秘密 abc");
        // The block closes the stream before the file is read back; it was opened with
        // FileShare.None and may still hold unwritten bytes.
        using (var s = new EncryptStream(packed, FileMode.Create, FileAccess.Write, FileShare.None, bytes.Length, false))
        {
            // The key has to be set before writing, and must match the '1,2,3' that the script
            // passes to InitEncryptKey, or the text will not come back.
            s.SetEncryptKey([1, 2, 3]);
            s.Write(bytes, 0, bytes.Length);
        }
        Assert.NotEqual(System.Text.Encoding.UTF8.GetBytes("秘密 abc"), File.ReadAllBytes(packed));
        lua.State.SetGlobal("packed", packed);
        try
        {
            lua.Run("""
                off = EncryptMgr.ReadEncryptFile(packed)
                EncryptMgr.InitEncryptKey('1,2,3')
                text = EncryptMgr.ReadEncryptFile(packed)
                -- Only files under the packaged folder get a deciphered copy.
                agent = EncryptMgr.DecryptAgentAssets(packed)
                md5 = MD5.GetMD5FromFile(packed)
                """);
        }
        finally
        {
            // The key is static. Without this, the next run's first read, which expects an empty
            // text for want of a key, would find one.
            EncryptMgr.InitEncryptKey(null);
        }
        Assert.Equal("", lua.Global("off"));
        Assert.Equal("秘密 abc", lua.Global("text"));
        Assert.Equal("", lua.Global("agent"));
        // The hash crosses to Lua as a number, so the C# value is cast to double for the
        // comparison.
        Assert.Equal((double)MD5.GetMD5FromFile(packed), lua.Global("md5"));
        // The file is hashed as it lies on disk, enciphered, and so differs from the hash of its
        // plain text.
        Assert.NotEqual((double)MD5.GetMD5FromString("秘密 abc"), lua.Global("md5"));
    }

    [Fact]
    public void Layers_are_the_ones_the_engine_names()
    {
        // The expected text is built from the C# constants, so a layer may be renumbered without
        // touching this test; it fails only when Lua sees another number.
        Assert.Equal($"{GameLayers.MainRole} {GameLayers.Role} {GameLayers.Water} {GameLayers.UIScene} {GameLayers.Invisible}",
            lua.Eval("GameLayers.MainRole .. ' ' .. GameLayers.Role .. ' ' .. GameLayers.Water .. ' ' .. GameLayers.UIScene .. ' ' .. GameLayers.Invisible"));
    }

    [Fact]
    public void Delivery_services_start_clear_and_report_from_a_script()
    {
        // A start-up object of an earlier test may still stand as the loader's interface (its apk update goes to the
        // phone bridge): this test asks the utility without one.
        WebGLLoadUtility.ResetForTests();
        lua.State.SetGlobal("setting", new WebGLPlatSetting());
        // The flag is static, so its value is kept and restored in the finally block, even when
        // the script raises an error.
        bool bundles = DeliveryHost.IsAssetBundle;
        DeliveryHost.IsAssetBundle = false;
        try
        {
        lua.Run("""
            local U = Glimr.WebGL.WebGLLoadUtility
            deleted = {}
            U.Initialize('http://127.0.0.1:9/')
            U.SetDelDiskCacheFileAction(function(name) deleted[#deleted + 1] = name end)
            U.DelDiskCacheFile('bad.bundle')
            U.Update()
            apk = U.UpdateApk('{}')
            U.Clear()
            local C = Glimr.WebGL.WebGLBundleCache
            cached = nil
            C.PreCacheAndAutoRelease('ui/main', 5, function(ok) cached = ok end)
            C.Update()
            C.OnGameStop()
            ReportMgr.OnWebGLLoadStepCallback('no such step')
            ReportMgr.Step(9000)
            local S = setting
            info = S:GetInfo()
            S.needSDK = false
            S.isDebug = true
            S.platType = Glimr.WebGL.WebGLPlatType.Web
            S.queryUrl = 'http://q'
            read = S.queryUrl .. ' ' .. S.platType .. ' ' .. tostring(S.needSDK) .. ' ' .. tostring(S.isDebug)
            kinds = { Glimr.WebGL.WebGLPlatType.Web, Glimr.WebGL.WebGLPlatType.Weixin, Glimr.WebGL.WebGLPlatType.Android,
                      Glimr.WebGL.WebGLPlatType.IOS, Glimr.WebGL.WebGLPlatType.Windows, Glimr.WebGL.WebGLPlatType.Editor }
            """);
        }
        finally
        {
            DeliveryHost.IsAssetBundle = bundles;
        }
        // DelDiskCacheFile passed the name on to the action set just before it; had the action
        // been set later, the list would be empty.
        Assert.Equal("bad.bundle", lua.Eval("deleted[1]"));
        // With no loader interface present, nobody can take the update, and the script gets false
        // rather than an error.
        Assert.Equal(false, lua.Global("apk"));
        // Scripts without asset bundles have nothing to fetch: the pre-cache answers at once.
        Assert.Equal(true, lua.Global("cached"));
        Assert.StartsWith("querUrl=", (string)lua.Global("info")!);
        // platType reads back as the enum's number, hence the cast to int in the expected text.
        Assert.Equal($"http://q {(int)WebGLPlatType.Web} false true", lua.Global("read"));
        // GetValues sorts by number, so the script's list of six platforms has to follow the
        // enum's numeric order.
        Assert.Equal(Enum.GetValues<WebGLPlatType>().Select(v => (double)v), Enumerable.Range(1, 6).Select(i => (double)lua.Eval($"kinds[{i}]")!));
        // Without a query reply there is no report address: the step is refused with the log line, an unknown text not at all.
        Assert.Single(log.Errors, e => e == "[ReportMgr] url为空，请补上！！！");
        lua.Run("FuiStartup.Initialize(false)");
    }
}
