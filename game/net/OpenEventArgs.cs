/*
 * Queued once the connect succeeds, unless a close was requested meanwhile.
 */
namespace Glimr.WebGL;

public sealed class OpenEventArgs : EventArgs
{
}
