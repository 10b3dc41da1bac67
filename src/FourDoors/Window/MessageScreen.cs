/*
 * Runs its own blocking frame loop in a window that is already open. Show picks a font once, then
 * has Draw paint the whole screen on each pass until the player or the script's frame count ends
 * the loop. Draw sizes everything from the current render size, so a resize takes effect on the
 * next frame, and gets its lines from Wrap.
 */
using System.Numerics;
using Raylib_cs;

namespace FourDoors.Desktop.Window;

/// <summary>
/// A plain screen that says why the game cannot go on: drawn with raylib alone, so it still works when
/// the pictures or the game itself are what failed.
/// </summary>
public static class MessageScreen
{
    private static readonly Color Paper = new(255, 246, 230, 255);
    private static readonly Color Ink = new(59, 42, 30, 255);

    /// <summary>Draws the message in the open window until it is closed, a key is pressed or the
    /// window clicked; for a script, a few frames and an optional PNG of it.</summary>
    public static void Show(string? fontFile, string heading, string body, bool forAutomation, string? shotPath)
    {
        Raylib.SetTargetFPS(30);
        // With event waiting on, EndDrawing would block until some input came, and a script's run
        // would never reach its last frame.
        Raylib.DisableEventWaiting();
        var font = fontFile != null && File.Exists(fontFile) ? Raylib.LoadFontEx(fontFile, 64, null, 0) : Raylib.GetFontDefault();
        // Compared by texture, because a font file that fails to load can also yield raylib's
        // default font, which is not ours to unload.
        var custom = font.Texture.Id != Raylib.GetFontDefault().Texture.Id;
        try
        {
            for (var frame = 0; !Raylib.WindowShouldClose(); frame++)
            {
                Raylib.BeginDrawing();
                Draw(font, heading, body);
                Raylib.EndDrawing();
                if (forAutomation)
                {
                    // Frames count from 0: the shot follows the second draw, and the loop ends
                    // after the third.
                    if (frame == 1 && shotPath != null)
                    {
                        var image = Raylib.LoadImageFromScreen();
                        // The full path gives even a bare file name a directory to create.
                        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(shotPath))!);
                        Raylib.ExportImage(image, Path.GetFullPath(shotPath));
                        Raylib.UnloadImage(image);
                    }

                    if (frame >= 2)
                    {
                        break;
                    }
                }
                else if (frame > 2 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)))
                {
                    // The first three frames ignore input, so a press just as the screen appears
                    // does not dismiss it unread.
                    break;
                }
            }
        }
        finally
        {
            if (custom)
            {
                Raylib.UnloadFont(font);
            }
        }
    }

    private static void Draw(Font font, string heading, string body)
    {
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        Raylib.ClearBackground(Paper);
        // Sizes are for a 540x960 layout, scaled by the tighter side: 1080x960 gives min(2, 1) =
        // 1, so a 36 pixel margin.
        var scale = Math.Min(w / 540f, h / 960f);
        var margin = 36 * scale;
        var y = h * 0.22f;
        foreach (var (text, size) in new[] { (heading, 34 * scale), (body, 24 * scale) })
        {
            foreach (var line in Wrap(font, text, size, w - (2 * margin)))
            {
                // The spacing, size / 16, must match what Wrap measures with, or lines would
                // overrun the margin.
                Raylib.DrawTextEx(font, line, new Vector2(margin, y), size, size / 16, Ink);
                y += size * 1.35f;
            }

            y += size;
        }

        var hint = "Press any key to close.";
        Raylib.DrawTextEx(font, hint, new Vector2(margin, h - (80 * scale)), 20 * scale, 1, Ink);
    }

    /// <summary>
    /// Fills lines greedily, word by word. Line breaks in the text are kept, an empty paragraph
    /// gives an empty line, and runs of spaces shrink to one.
    /// </summary>
    private static List<string> Wrap(Font font, string text, float size, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                // A word too wide by itself still gets a line, unsplit; the length check avoids an
                // empty line before it.
                if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, size / 16).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }

            lines.Add(line);
        }

        return lines;
    }
}
