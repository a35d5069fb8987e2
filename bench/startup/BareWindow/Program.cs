using Raylib_cs;
using static Raylib_cs.Raylib;

// The least a Raylib game does for its first frame, as `Malletra.Desktop --frames 1 --screenshot FILE`
// does it: the game's first window (size and flags), one cleared frame with a line of text, that
// frame as PNG, and the same line on standard error that the start-up benchmark waits for.
// --audio also opens the sound device, as the game does once its window is open; --no-text only
// clears, as the game's first frame does while its menu loads.
string? screenshot = null;
bool audio = false;
bool text = true;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--screenshot" when i + 1 < args.Length:
            screenshot = args[++i];
            break;
        case "--frames" when i + 1 < args.Length:
            // Always one frame: taken for the game's command line.
            i++;
            break;
        case "--audio":
            audio = true;
            break;
        case "--no-text":
            text = false;
            break;
        default:
            Console.Error.WriteLine($"Unknown argument '{args[i]}'. Usage: BareWindow --screenshot FILE [--frames 1] [--audio] [--no-text]");
            return 2;
    }
}
if (screenshot is null)
{
    Console.Error.WriteLine("Usage: BareWindow --screenshot FILE [--frames 1] [--audio] [--no-text]");
    return 2;
}

SetTraceLogLevel(TraceLogLevel.Warning);
SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow);
InitWindow(1280, 720, "Bare window");
if (!IsWindowReady())
{
    Console.Error.WriteLine("The window could not be opened: is a display available?");
    return 1;
}
if (audio)
{
    InitAudioDevice();
}
int code = 0;
BeginDrawing();
ClearBackground(new Color(16, 20, 32, 255));
if (text)
{
    DrawText("Bare window", 40, 40, 64, new Color(230, 236, 255, 255));
}
// The frame's shapes wait in raylib's batch until it is drawn.
Rlgl.DrawRenderBatchActive();
if (!Screenshot.Write(screenshot))
{
    Console.Error.WriteLine($"The screenshot could not be written to {screenshot}.");
    code = 3;
}
EndDrawing();
if (audio)
{
    CloseAudioDevice();
}
CloseWindow();
return code;
