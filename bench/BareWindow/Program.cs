using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The baseline for the game's window: a window, one frame, nothing else.
//   (no arguments)        open, draw one frame, close
//   --loop SECONDS        draw at 60 fps for that long, then close
//   --pan COUNT FRAMES [WxH]
//                         draw COUNT full-canvas textures (WxH pixels each, else the canvas's size) sliding
//                         across a canvas the window's size each frame, as fast as it goes, and print the
//                         frame times (ms, one a line): a hall turn's work, nothing else
//   --no-window           exit at once: what the .NET host alone costs
//   --full-screen         first go borderless full screen, as the game's F11 does, and draw once it has the size
// With FOURDOORS_START_MARKS=1 a frame presented is marked on standard error as the game marks its own:
// "start-mark presented T CPU", T on the monotonic clock and CPU the process's so far, in milliseconds.
if (args is ["--no-window"])
{
    return 0;
}

var fullScreen = args.Contains("--full-screen");
args = [.. args.Where(a => a != "--full-screen")];
var marks = Environment.GetEnvironmentVariable("FOURDOORS_START_MARKS") == "1";
double loopSeconds = 0;
(int Count, int Frames, string? Texture)? pan = null;
if (args is ["--loop", var seconds])
{
    loopSeconds = double.Parse(seconds, CultureInfo.InvariantCulture);
}
else if (args is ["--pan", var count, var frames, ..] && args.Length <= 4)
{
    pan = (int.Parse(count, CultureInfo.InvariantCulture), int.Parse(frames, CultureInfo.InvariantCulture), args.Length == 4 ? args[3] : null);
}
else if (args.Length > 0)
{
    Console.Error.WriteLine("usage: BareWindow [--loop SECONDS | --pan COUNT FRAMES [WxH] | --no-window] [--full-screen]");
    return 2;
}

// Quiet like the game, whose start-up logging is off too; vsync asked for as the game asks.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "BareWindow");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("BareWindow: no window (is DISPLAY set?)");
    return 3;
}

if (fullScreen)
{
    var monitor = Raylib.GetCurrentMonitor();
    var (width, height) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    Raylib.ToggleBorderlessWindowed();
    var asked = Stopwatch.StartNew();
    while ((Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height) && asked.Elapsed < TimeSpan.FromSeconds(2))
    {
        Raylib.PollInputEvents();
        Thread.Sleep(1);
    }
}

if (pan is { } p)
{
    Pan(p.Count, p.Frames, p.Texture);
}
else if (loopSeconds > 0)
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

    // What the bench times start-up to, as it times the game's to its first `dump`.
    Console.WriteLine("{\"frame\": 1}");
}

Raylib.CloseWindow();
return 0;

void Frame()
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    Raylib.EndDrawing();
    if (marks)
    {
        // Read before the console's first use, which takes milliseconds to set up.
        var at = Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
        var cpu = Environment.CpuUsage.TotalTime.TotalMilliseconds;
        Console.Error.WriteLine($"start-mark presented {at:0.00} {cpu:0.0}");
    }
}

// The game's way of drawing a frame: textures into a canvas render texture, blended, then the canvas to the window.
static void Pan(int count, int frames, string? textureSize)
{
    // The canvas as the game letterboxes it: 9:16, as large as the window takes.
    var fit = Math.Min(Raylib.GetRenderWidth() / 540f, Raylib.GetRenderHeight() / 960f);
    var W = (int)MathF.Round(540 * fit);
    var H = (int)MathF.Round(960 * fit);
    var (tw, th) = (W, H);
    if (textureSize?.Split('x') is [var a, var b])
    {
        (tw, th) = (int.Parse(a, CultureInfo.InvariantCulture), int.Parse(b, CultureInfo.InvariantCulture));
    }

    var textures = new List<Texture2D>();
    for (var i = 0; i < count; i++)
    {
        var image = Raylib.GenImageGradientLinear(tw, th, i * 40, new Color((byte)(i * 50), (byte)90, (byte)160, (byte)255), new Color((byte)30, (byte)(i * 30), (byte)60, (byte)200));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        textures.Add(texture);
    }

    var canvas = Raylib.LoadRenderTexture(W, H);
    Raylib.SetTargetFPS(0);
    var clock = new Stopwatch();
    var times = new List<double>(frames);
    for (var f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
    {
        clock.Restart();
        var offset = (f * 13 % W) - (W / 2);
        Raylib.BeginTextureMode(canvas);
        Raylib.ClearBackground(Color.Black);
        for (var i = 0; i < textures.Count; i++)
        {
            var x = i % 2 == 0 ? offset : -offset;
            Raylib.DrawTexturePro(textures[i], new Rectangle(0, 0, tw, th), new Rectangle(x, 0, W, H), Vector2.Zero, 0, Color.White);
        }

        Raylib.EndTextureMode();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexturePro(canvas.Texture, new Rectangle(0, 0, W, -H), new Rectangle(0, 0, W, H), Vector2.Zero, 0, Color.White);
        Raylib.EndDrawing();
        times.Add(clock.Elapsed.TotalMilliseconds);
    }

    foreach (var t in times)
    {
        Console.WriteLine(t.ToString("0.000", CultureInfo.InvariantCulture));
    }

    Raylib.UnloadRenderTexture(canvas);
    textures.ForEach(Raylib.UnloadTexture);
}
