/*
 * Selects how ContentServer.Handle spoils, delays or replaces a reply.
 */
namespace Vexa.App;

public enum FaultKind
{
    Status,
    Truncate,
    Stall,
    Reset,
    Corrupt,
    Endless,
}
