using System.Reflection;
using System.Runtime.InteropServices;
using Malletra.Desktop;
using Malletra.Desktop.Platform;
using Malletra.Engine.Audio.Mixing;
using Malletra.Engine.Hosting;
using Malletra.Engine.Raylib;
using Malletra.Engine.Raylib.Audio;
using Malletra.Scenes;

WindowsConsole.AttachToParent();
var commandLine = CommandLine.Parse(args, out string? error);
if (commandLine is null)
{
    Console.Error.WriteLine(error);
    return 2;
}
if (commandLine.ShowHelp)
{
    // Under `dotnet Malletra.Desktop.dll` the process is dotnet's, not the game's.
    string? program = Path.GetFileName(Environment.ProcessPath);
    Console.WriteLine(CommandLine.UsageFor(program is null || program.StartsWith("dotnet", StringComparison.OrdinalIgnoreCase) ? "Malletra.Desktop" : program));
    return 0;
}
string version = typeof(CommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";
if (commandLine.ShowVersion)
{
    Console.WriteLine($"Malletra {version}");
    return 0;
}

if (commandLine.WriteIcon is { } icon)
{
    var (iconCode, iconLine) = IconFile.Write(icon.Size, icon.Path);
    (iconCode == 0 ? Console.Out : Console.Error).WriteLine(iconLine);
    return iconCode;
}

using var log = GameLogFile.Open();
string? settingsPath = SettingsLocation.Usable(SettingsLocation.DefaultPath(), log.Write);
using var host = new GameHost(new HostOptions
{
    Version = version,
    SettingsPath = settingsPath,
    UrlOpener = new DesktopUrlOpener(),
    RandomSeed = commandLine.Seed,
});
host.Log.LineWritten += log.Write;
// SIGTERM and Ctrl+C end the game as the close button does; a second one, if the game is stuck, ends it at once.
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
RaylibTrace.RouteTo(host.Log);

GameScenes.DefineAll(host.Scenes);
host.Boot(PersistentScene.ScenePath);
OnlineStart.ApplyLanSearch(host, Environment.GetEnvironmentVariable("MALLETRA_LAN_SEARCH"));
bool online = commandLine.HostPort is not null || commandLine.Join is not null;
System.Net.IPAddress? joinAddress = null;
if (commandLine.Join is { } join && (joinAddress = OnlineStart.Resolve(join.Address)) is null)
{
    Console.Error.WriteLine($"No address found for '{join.Address}'.");
    host.Dispose();
    return 4;
}
if (online)
{
    OnlineStart.Arm(host, commandLine, joinAddress);
}
else if (commandLine.Match is { } quickStart)
{
    QuickStart.Arm(host, quickStart);
}
if (commandLine.Headless)
{
    using var sound = commandLine.SoundPath is { } soundPath ? SoundFile.Open(soundPath, host.Log) : null;
    using var recorder = sound is { Failed: false } ? new SoundRecorder(host.Audio, sound.Write) : null;
    var (line, code) = online ? HeadlessMatch.PlayOnline(host, commandLine.Frames) : (HeadlessMatch.Play(host, commandLine.Frames, recorder is null ? null : recorder.RenderFrame), 0);
    Console.WriteLine(line);
    host.Dispose();
    // The file is what the run was asked for: one that is not whole ends it as a failed screenshot does.
    return sound is not null && !sound.Finish() && code == 0 ? DesktopWindow.ScreenshotFailedExitCode : code;
}

var window = new DesktopWindow(host, new WindowOptions
{
    Fullscreen = commandLine.ScreenModeChosen ? commandLine.Fullscreen : null,
    WindowStatePath = settingsPath is { } settings ? Path.Combine(Path.GetDirectoryName(settings)!, WindowStateFile.FileName) : null,
    MaxFrames = commandLine.Frames,
    ScreenshotPath = commandLine.ScreenshotPath,
    SnapshotFolder = log.Path is { } logPath ? Path.GetDirectoryName(logPath) : GameLogFile.LogFolder(),
    FontPath = commandLine.FontPath,
    Icon = Malletra.Branding.GameIcon.Render,
});
// The device opens once the window does, and closes after the host has let go of its sources.
RaylibAudioDevice? audio = null;
window.WindowOpened += opened =>
{
    audio = new RaylibAudioDevice(opened.Audio, opened.Log);
    opened.AddSystem(audio);
};
// From the moment the game quits, a driver that stalls cannot keep the process alive.
ShutdownWatch? shutdown = null;
window.Closing += code => shutdown = ShutdownWatch.Start(code, "closing the window", log.Write);
int exitCode = window.Run();
shutdown?.Begin("closing the game");
host.Dispose();
shutdown?.Begin("closing the sound device");
audio?.Dispose();
shutdown?.Dispose();
return exitCode;

void QuitOnSignal(PosixSignalContext context)
{
    context.Cancel = !host.Application.QuitRequested;
    host.Application.Quit();
}
