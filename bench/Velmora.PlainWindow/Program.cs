using System.Diagnostics;
using Raylib_cs;

// A plain Raylib-cs window of the game's size: opens, draws a frame, says so on the standard
// output, and keeps drawing the same frame until closed, killed, or --seconds have passed.
double seconds = args.Length >= 2 && args[0] == "--seconds" ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : double.PositiveInfinity;
var clock = Stopwatch.StartNew();
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "plain window");
Raylib.SetTargetFPS(60);
bool first = true;
while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(58, 40, 31, 255));
    Raylib.DrawRectangle(40, 40, 460, 880, new Color(250, 240, 220, 255));
    Raylib.DrawText("plain window", 60, 60, 40, Color.Black);
    Raylib.EndDrawing();
    if (first)
    {
        first = false;
        Console.Out.WriteLine("velmora: first frame drawn");
        Console.Out.Flush();
    }
}
Raylib.CloseWindow();
