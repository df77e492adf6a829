using System.Runtime.InteropServices;

namespace Xiangqi.Desktop;

/// <summary>
/// The signals that ask the program to end: Ctrl+C, TERM, QUIT and the HUP of a closed terminal.
/// Taken from the program's first instruction on, none ends the process where it stands: each only
/// marks the run as asked to end, and the run ends as when the window is closed (the store written,
/// the local server stopped, exit code 0).
/// </summary>
static class QuitSignals
{
    // HUP last: nothing else in the process catches it, so a caught HUP tells an onlooker (a test,
    // the program that started this one again) that all four are the program's. Before the first
    // instruction, while the runtime loads, a signal still ends the process by its default action.
    static readonly PosixSignal[] Taken = [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGQUIT, PosixSignal.SIGHUP];

    // Kept for the whole process: a registration that is collected stops taking its signal.
    static PosixSignalRegistration[] registrations = [];
    static volatile int asked;

    /// <summary>Hears each quit signal as it comes, on the runtime's signal thread.</summary>
    public static event Action<PosixSignal>? Came;

    /// <summary>The signal that asked the program to end, if one came.</summary>
    public static PosixSignal? Asked => asked == 0 ? null : (PosixSignal)asked;

    public static void Take()
    {
        if (registrations.Length > 0) return;
        registrations = [.. Taken.Select(s => PosixSignalRegistration.Create(s, Ask))];
    }

    static void Ask(PosixSignalContext context)
    {
        context.Cancel = true;
        asked = (int)context.Signal;
        Came?.Invoke(context.Signal);
    }
}
