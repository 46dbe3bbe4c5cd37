namespace Vexa.Platform;

/// <summary>Touches from a host instead of the engine's own input, as the UI input module reads them.</summary>
public interface ITouchInput
{
    bool TouchSupported { get; }

    int TouchCount { get; }

    /// <summary>Touch <paramref name="index"/>; an all-zero touch outside 0..count-1.</summary>
    Touch GetTouch(int index);
}
