using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Malletra.Engine.Raylib;

/// <summary>
/// Keeps raylib's own F12 capture from ever firing. raylib 5.5 checks IsKeyPressed(KEY_F12) inside
/// EndDrawing, right after it polls, and then writes screenshotNNN.png (or, with Ctrl, a
/// screenrecNNN.gif) into the working folder with a plain fopen: over an earlier file of that name
/// and through any link left there. It has no switch for that key. Marking F12 as held just before
/// each poll makes the poll copy "held" into the previous state, so no real press ever reads as a
/// new one; the game takes its F12 from the key-pressed queue instead, which a real press still fills.
/// </summary>
internal static class CaptureKeyHold
{
    // raylib's AutomationEventType INPUT_KEY_DOWN, which sets the key's current state.
    private const uint InputKeyDown = 2;

    /// <summary>Called before every PollInputEvents, EndDrawing's own included.</summary>
    public static unsafe void Hold()
    {
        var held = new AutomationEvent { Type = InputKeyDown };
        held.Params[0] = (int)KeyboardKey.F12;
        PlayAutomationEvent(held);
    }
}
