using Vexa;

/// <summary>Placed by authored scenes; removes itself after its second frame, leaving its object in place.</summary>
public sealed class CheckFrame : Behaviour, IFrameHandler
{
    public int frameCnt;

    public void OnFrame()
    {
        frameCnt++;
        if (frameCnt == 2)
            Destroy(this);
    }
}
