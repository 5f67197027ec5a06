using System.Runtime.InteropServices;
using Ironfield.Engine.Core;

namespace Ironfield.Engine.Hosting;

/// <summary>
/// SIGINT and SIGTERM end the run the way the game's own Quit does: the frame loop is asked to stop after its
/// frame, so everything a normal end does (the recording's end, the last save, the log's last line) still
/// happens. A second signal, for a run that does not get to its next frame, ends the process at once.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _taken;

    public StopSignals(Runtime runtime)
    {
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, Take), PosixSignalRegistration.Create(PosixSignal.SIGTERM, Take)];

        void Take(PosixSignalContext context)
        {
            if (Interlocked.CompareExchange(ref _taken, Number(context.Signal), 0) != 0) return;
            context.Cancel = true;
            runtime.Post(() =>
            {
                runtime.Log.Write($"stopping: {Name(context.Signal)} received", LogLevel.Notice);
                runtime.RequestQuit();
            });
        }
    }

    /// <summary>What a shell expects of a program that ended on a signal: 128 and the signal's number (130, 143); else <paramref name="code"/>.</summary>
    public int ExitCode(int code) => Volatile.Read(ref _taken) is var n and > 0 ? 128 + n : code;

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }

    private static int Number(PosixSignal signal) => signal == PosixSignal.SIGINT ? 2 : 15;

    private static string Name(PosixSignal signal) => signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";
}
