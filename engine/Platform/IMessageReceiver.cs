namespace Vexa.Platform;

/// <summary>
/// A component that takes messages sent by a host to its scene object by name. It dispatches on the method
/// name itself (a switch), so no method is looked up by reflection per message.
/// </summary>
public interface IMessageReceiver
{
    /// <summary>Handles <paramref name="method"/>; false when the component has no such entry point.</summary>
    bool OnMessage(string method, string argument);
}
