using Vexa;
using Vexa.Rendering;

namespace Glimr;

/// <summary>A lens-flare sprite sheet and its blocks; authored data kept for the asset's shape.</summary>
public sealed class LensFlareAsset : VexaObject
{
    public sealed class SpriteData
    {
        public bool useLightColor;
        public bool useRotation;
        public int index;
        public Rect block;
        public float scale;
        public float offset;
        public Color color = Color.White;
    }

    public Texture2D? flareSprite;
    public bool fadeWithScale;
    public bool fadeWithAlpha;
    public List<SpriteData> spriteBlocks = new();
    public FlareTexModel flareTexModel;
}
