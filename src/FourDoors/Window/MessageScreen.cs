using System.Numerics;
using FourDoors.Engine.Languages;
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
    /// window clicked; for a script, a few frames and an optional PNG of it. <paramref name="wide"/> gives
    /// the faces of a language whose characters the Latin face lacks: those are drawn in its wide face.</summary>
    public static void Show(string? fontFile, Typeset? wide, string heading, string body, string hint, bool forAutomation, string? shotPath)
    {
        Raylib.SetTargetFPS(30);
        Raylib.DisableEventWaiting();
        var font = fontFile != null && File.Exists(fontFile) ? Raylib.LoadFontEx(fontFile, 64, null, 0) : Raylib.GetFontDefault();
        var custom = font.Texture.Id != Raylib.GetFontDefault().Texture.Id;
        Faces faces = new(font, null, null);
        if (wide?.Wide is { } face && File.Exists(face.Path))
        {
            // raylib bakes only the characters it is given: those of these words.
            var used = (heading + body + hint).EnumerateRunes().Where(r => wide.InWide(r.Value)).Select(r => r.Value).Distinct().ToArray();
            faces = new(font, used.Length > 0 ? Raylib.LoadFontEx(face.Path, 64, used, used.Length) : null, wide);
        }

        try
        {
            for (var frame = 0; !Raylib.WindowShouldClose(); frame++)
            {
                Raylib.BeginDrawing();
                Draw(faces, heading, body, hint);
                Raylib.EndDrawing();
                if (forAutomation)
                {
                    if (frame == 1 && shotPath != null)
                    {
                        var image = Raylib.LoadImageFromScreen();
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

            if (faces.Wide is { } loaded)
            {
                Raylib.UnloadFont(loaded);
            }
        }
    }

    /// <summary>The Latin face, and for a language that needs one the wide face with the typeset that says
    /// which characters are its.</summary>
    private readonly record struct Faces(Font Latin, Font? Wide, Typeset? Typeset);

    private static void Draw(Faces faces, string heading, string body, string hint)
    {
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        Raylib.ClearBackground(Paper);
        var scale = Math.Min(w / 540f, h / 960f);
        var margin = 36 * scale;
        var y = h * 0.22f;
        foreach (var (text, size) in new[] { (heading, 34 * scale), (body, 24 * scale) })
        {
            foreach (var line in Wrap(faces, text, size, w - (2 * margin)))
            {
                DrawLine(faces, line, new Vector2(margin, y), size, size / 16);
                y += size * 1.35f;
            }

            y += size;
        }

        DrawLine(faces, hint, new Vector2(margin, h - (80 * scale)), 20 * scale, 1);
    }

    // Each run in its own face, one after the other.
    private static void DrawLine(Faces faces, string line, Vector2 at, float size, float spacing)
    {
        foreach (var (run, font) in Runs(faces, line))
        {
            Raylib.DrawTextEx(font, run, at, size, spacing, Ink);
            at.X += Raylib.MeasureTextEx(font, run, size, spacing).X + spacing;
        }
    }

    private static float Measure(Faces faces, string text, float size, float spacing) =>
        Runs(faces, text).Sum(r => Raylib.MeasureTextEx(r.Font, r.Run, size, spacing).X + spacing) - spacing;

    private static IEnumerable<(string Run, Font Font)> Runs(Faces faces, string line) =>
        faces is { Typeset: { } typeset, Wide: { } wide }
            ? typeset.Runs(line).Select(r => (r.Run, r.Wide ? wide : faces.Latin))
            : [(line, faces.Latin)];

    private static List<string> Wrap(Faces faces, string text, float size, float width)
    {
        if (faces.Typeset is null)
        {
            return Wrap(faces.Latin, text, size, width);
        }

        // Japanese breaks between characters too, where its rules allow: the pieces are the layout's own.
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var (piece, spaced) in TextLayout.Pieces(paragraph))
            {
                var candidate = line.Length == 0 ? piece : line + (spaced ? " " : "") + piece;
                if (line.Length > 0 && Measure(faces, candidate, size, size / 16) > width)
                {
                    lines.Add(line);
                    line = piece;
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
