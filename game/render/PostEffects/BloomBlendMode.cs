namespace Glimr;

/// <summary>How the bloom of <see cref="PostEffects"/> is put over the image.</summary>
public enum BloomBlendMode
{
    Screen = 0,
    Add = 1,
}
