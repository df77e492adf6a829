using Xiangqi.Desktop;
using Xiangqi.Engine.Backends.Raylib;
using Xiangqi.Server;

// Before anything opens a file (the signal handling opens descriptors of its own).
StandardStreams.Take();
// Then at once: a quit signal that came before its handler would end the process with nothing written.
QuitSignals.Take();
RaylibBackend.PrepareProcess();

try
{
    var settings = DesktopSettings.Parse(args, Environment.GetEnvironmentVariables());
    if (settings.ShowHelp)
    {
        Console.WriteLine(DesktopSettings.HelpText);
        return 0;
    }
    var exit = await DesktopProgram.RunAsync(settings, args);
    // A quit signal after the restart was asked for ends the program: the player wants it gone.
    return exit == 0 && Restart.Asked && QuitSignals.Asked is null ? Restart.RunAgain(args) : exit;
}
catch (SettingsException ex)
{
    Console.Error.WriteLine("Xiangqi: " + ex.Message);
    return 2;
}
