/*
 * Downloads asset bundles through file URLs and checks what the bundle handler makes of them. The
 * test writes one whole and one shortened bundle to a temporary folder, and Run sends each request
 * and steps the engine until it is done.
 */
using Vexa;
using Vexa.Assets;
using Vexa.Web;
using WebRequest = Vexa.Web.WebRequest;

namespace Engine.Tests.Web;

public sealed class BundleDownloadTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("vexa-bundle-dl-").FullName;

    public BundleDownloadTests() => HeadlessEngine.Start();

    public void Dispose()
    {
        // The engine stops first, so it is no longer running when its files are deleted.
        HeadlessEngine.Stop();
        Directory.Delete(dir, true);
    }

    static WebRequest Run(string url, DownloadHandler handler)
    {
        var r = WebRequest.Get(url);
        r.DownloadHandler = handler;
        r.SendWebRequest();
        // Up to 2000 rounds of at least 2 ms give about four seconds. The sleep leaves time for
        // background work, the step lets the engine advance.
        for (int i = 0; i < 2000 && !r.IsDone; i++)
        {
            Thread.Sleep(2);
            HeadlessEngine.Step();
        }
        Assert.True(r.IsDone, "request did not finish");
        return r;
    }

    [Fact]
    public void A_downloaded_bundle_loads_under_its_name_and_a_damaged_one_is_a_data_error()
    {
        var w = new BundleWriter();
        w.Add("hello", TextAsset.Tag, "你好"u8);
        byte[] file = w.ToArray();
        string good = Path.Combine(dir, "good.vxb"), bad = Path.Combine(dir, "bad.vxb");
        File.WriteAllBytes(good, file);
        // One byte short, the file can still be read in full, so the failure has to come from
        // building the bundle. That is why a data error is expected and not a connection error.
        File.WriteAllBytes(bad, file.AsSpan(0, file.Length - 1).ToArray());

        var ok = Run(new Uri(good).AbsoluteUri, new DownloadHandlerAssetBundle("test/dl"));
        Assert.Equal(WebRequestResult.Success, ok.Result);
        var bundle = ((DownloadHandlerAssetBundle)ok.DownloadHandler).AssetBundle!;
        Assert.Equal("你好", bundle.LoadAsset<TextAsset>("hello")!.Text);
        // The name given to the handler is the key under which the loaded bundle is found.
        Assert.Same(bundle, AssetBundle.FindLoaded("test/dl"));
        bundle.Unload(true);

        var damaged = Run(new Uri(bad).AbsoluteUri, new DownloadHandlerAssetBundle());
        Assert.Equal(WebRequestResult.DataProcessingError, damaged.Result);
        Assert.Null(((DownloadHandlerAssetBundle)damaged.DownloadHandler).AssetBundle);
    }
}
