using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The baseline for the game's window: a window, one frame, nothing else.
//   (no arguments)   open, draw one frame, close
//   --loop SECONDS   draw at 60 fps for that long, then close
//   --no-window      exit at once: what the .NET host alone costs
if (args is ["--no-window"])
{
    return 0;
}

double loopSeconds = 0;
if (args is ["--loop", var seconds])
{
    loopSeconds = double.Parse(seconds, CultureInfo.InvariantCulture);
}
else if (args.Length > 0)
{
    Console.Error.WriteLine("usage: BareWindow [--loop SECONDS | --no-window]");
    return 2;
}

// Quiet like the game, whose start-up logging is off too.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "BareWindow");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("BareWindow: no window (is DISPLAY set?)");
    return 3;
}

if (loopSeconds > 0)
{
    Raylib.SetTargetFPS(60);
    var clock = Stopwatch.StartNew();
    while (clock.Elapsed.TotalSeconds < loopSeconds && !Raylib.WindowShouldClose())
    {
        Frame();
    }
}
else
{
    Frame();
}

Raylib.CloseWindow();
return 0;

static void Frame()
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.EndDrawing();
}
