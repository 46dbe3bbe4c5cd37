namespace Vexa.UI;

/// <summary>Marks the handler interfaces the event system sends events to.</summary>
public interface IEventSystemHandler
{
}
