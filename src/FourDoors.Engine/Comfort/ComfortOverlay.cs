using System.Globalization;
using System.Security;
using System.Text;
using FourDoors.Engine.Languages;
using FourDoors.Engine.Runtime;
using FourDoors.Engine.Scenes;

namespace FourDoors.Engine.Comfort;

/// <summary>What an overlay shows: the volume with its speaker and steps, or a few lines of text.</summary>
internal enum OverlayKind
{
    Volume,
    Lines,
}

/// <summary>
/// The message shown for a moment over the game (the volume, a saved screenshot). Its kind is said when
/// it is shown, so a message that happens to read like the volume is still drawn as a message.
/// </summary>
public sealed class ComfortOverlay
{
    /// <summary>How long the volume or a short message stays on screen, in real seconds.</summary>
    public const double Seconds = 1.6;

    private static readonly RectF VolumeRect = new(190, 110, 700, 230);
    private static readonly RectF MessageRect = new(60, 110, 820, 230);

    private readonly GameRuntime _runtime;
    private string? _overlay;
    private OverlayKind _kind;
    private double _overlayLeft;

    internal ComfortOverlay(GameRuntime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The message on screen, or null.</summary>
    public string? Text => _overlay;

    /// <summary>A message for a moment, drawn as lines of text.</summary>
    public void Show(string text) => Show(text, OverlayKind.Lines);

    internal void Show(string text, OverlayKind kind)
    {
        _overlay = text;
        _kind = kind;
        _overlayLeft = Seconds;
        _runtime.Changed();
    }

    /// <summary>Real time: the overlay times out even while the game's clock is paused.</summary>
    internal void Advance(double dt)
    {
        if (_overlay != null)
        {
            _overlayLeft -= dt;
            if (_overlayLeft <= 0)
            {
                _overlay = null;
                _runtime.Changed();
            }
        }
    }

    /// <summary>The overlay while it shows; the volume's look reads the preferences as they are now.</summary>
    internal IEnumerable<DrawItem> DrawItems(Preferences preferences, RectF canvas)
    {
        if (_overlay != null)
        {
            var rect = _kind == OverlayKind.Volume ? VolumeRect : MessageRect;
            yield return new DrawItem(_runtime.Content.GeneratedPicture(OverlaySvg(_overlay, rect, preferences)), rect, 1, 0, canvas, null);
        }
    }

    private string OverlaySvg(string text, RectF rect, Preferences preferences)
    {
        var w = rect.W;
        var h = rect.H;
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w:0}\" height=\"{h:0}\" viewBox=\"0 0 {w:0} {h:0}\">");
        svg.Append(CultureInfo.InvariantCulture, $"<rect x=\"6\" y=\"6\" width=\"{w - 12:0}\" height=\"{h - 12:0}\" rx=\"44\" fill=\"#1a2a36\" stroke=\"#fbf1de\" stroke-opacity=\"0.5\" stroke-width=\"6\"/>");
        var lines = text.Split('\n');
        if (_kind == OverlayKind.Volume)
        {
            // A speaker, crossed out when muted, and ten steps lit up to the volume.
            svg.Append("<g transform=\"translate(86 88)\"><path d=\"M-34 -16 L-14 -16 L12 -40 L12 40 L-14 16 L-34 16 Z\" fill=\"#fbf1de\" stroke=\"#fbf1de\" stroke-width=\"6\" stroke-linejoin=\"round\"/>");
            svg.Append(preferences.Muted
                ? "<path d=\"M28 -20 L60 20 M60 -20 L28 20\" stroke=\"#e8786a\" stroke-width=\"10\" stroke-linecap=\"round\"/>"
                : "<path d=\"M26 -18 Q40 0 26 18 M38 -32 Q62 0 38 32\" fill=\"none\" stroke=\"#fbf1de\" stroke-width=\"7\" stroke-linecap=\"round\"/>");
            svg.Append("</g>");
            svg.Append(PictureWords.Text(_runtime.Content.Words, text, 180, 108, "start", 700, 56, "#fbf1de", w - 200));
            var lit = preferences.Volume / Preferences.VolumeStep;
            for (var i = 0; i < 10; i++)
            {
                var on = i < lit && !preferences.Muted;
                svg.Append(CultureInfo.InvariantCulture, $"<rect x=\"{60 + (i * 58)}\" y=\"{150}\" width=\"46\" height=\"40\" rx=\"12\" fill=\"{(on ? "#ffc46b" : "#fbf1de")}\" fill-opacity=\"{(on ? 1 : 0.22)}\"/>");
            }
        }
        else
        {
            var size = 50;
            var top = (h - (lines.Length * size * 1.3)) / 2;
            for (var i = 0; i < lines.Length; i++)
            {
                var y = top + (size * (1.05 + (i * 1.3)));
                var weight = i == 0 ? 700 : 400;
                var lineSize = i == 0 ? size : 44;
                svg.Append(PictureWords.Text(_runtime.Content.Words, lines[i], w / 2, (float)y, "middle", weight, lineSize, "#fbf1de", w - 60));
            }
        }

        svg.Append("</svg>");
        return svg.ToString();
    }
}
