using Vexa;

/// <summary>A live touch of <see cref="WebGLTouchInputOverride"/>: the touch and the frame time at which it began.</summary>
public sealed class TouchData
{
    public Touch touch;
    public long timeStamp;
}
