using System.Globalization;
using Raylib_cs;

// Opens the window the game opens (size, title, flags, pacing), draws one cleared frame, and prints the wall-clock
// time that frame was shown, so the road benchmark can time a bare start as it times the game's.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "Screw Plate");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("no window: is a display available?");
    return 1;
}
Raylib.SetTargetFPS(60);
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(36, 59, 85, 255));
Raylib.EndDrawing();
Console.WriteLine("first frame " + DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
Raylib.CloseWindow();
return 0;
