namespace Vexa.UI;

/// <summary>A material a graphic draws with. Opaque to the toolkit: the renderer knows what it is.</summary>
public interface IUIMaterial
{
}
