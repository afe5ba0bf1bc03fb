using System.Runtime.InteropServices;

namespace Gorsefall.Engine.Hosting;

/// <summary>
/// SIGTERM and Ctrl-C (SIGINT) end the game as its own quit does: the loop finishes its frame, the
/// quit handlers save, and the process exits with 0. A second signal while quitting is left to the
/// system, so a stuck game can still be stopped.
/// </summary>
public static class QuitSignals
{
    public static IDisposable QuitOnSignals(this GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var registrations = new List<IDisposable>();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                if (host.IsQuitting) return;
                context.Cancel = true;
                host.Quit(0);
            }));
        }
        return new Registrations(registrations);
    }

    private sealed class Registrations(List<IDisposable> items) : IDisposable
    {
        public void Dispose()
        {
            foreach (var item in items) item.Dispose();
        }
    }
}
