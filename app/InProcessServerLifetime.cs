using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Vexa.App;

/// <summary>
/// The lifetime of a web host that runs inside the program: it does not listen to Ctrl+C or SIGTERM, so a
/// signal stops the whole program in order (the program's handler) instead of pulling its servers away.
/// </summary>
public sealed class InProcessServerLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    /// <summary>Puts this lifetime in place of the console's on a host's services.</summary>
    public static void Use(IServiceCollection services) => services.AddSingleton<IHostLifetime, InProcessServerLifetime>();
}
