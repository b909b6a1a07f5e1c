using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// A plain Raylib-cs window of the game's size: opens, draws a frame, says so on the standard
// output, and keeps drawing the same frame until closed, killed, or --seconds have passed.
// With --assets DIR (a folder holding fonts/velmora-cjk.ttf and fonts/chars.txt, as the game's
// does) it also holds what any window drawing the game's screens must: the font rasterised at the
// size the game uses at 540 × 960 into an atlas of one byte a pixel, drawn with a coverage shader,
// and textures of the game screen's sizes with their mipmaps (the backdrop, the tray, the block
// faces and icons), all drawn every frame.
double seconds = double.PositiveInfinity;
string? assets = null;
for (int i = 0; i + 1 < args.Length; i++)
{
    if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
    else if (args[i] == "--assets") assets = args[i + 1];
}
var clock = Stopwatch.StartNew();
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "plain window");
Raylib.SetTargetFPS(60);
var scene = assets == null ? null : GameSizedScene.Load(assets);
bool first = true;
while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(58, 40, 31, 255));
    Raylib.DrawRectangle(40, 40, 460, 880, new Color(250, 240, 220, 255));
    Raylib.DrawText("plain window", 60, 60, 40, Color.Black);
    scene?.Draw();
    Raylib.EndDrawing();
    if (first)
    {
        first = false;
        Console.Out.WriteLine("velmora: first frame drawn");
        Console.Out.Flush();
    }
}
Raylib.CloseWindow();
