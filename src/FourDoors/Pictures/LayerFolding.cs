using ShimSkiaSharp;

namespace FourDoors.Desktop.Pictures;

/// <summary>
/// Svg.Skia draws every element with an opacity inside a layer of its own. For an element drawn as one
/// plain path, multiplying the opacity into that path's paint gives the same pixels, and each layer
/// costs far more on the CPU than the path: the title's backdrop has two hundred of them.
/// </summary>
internal static class LayerFolding
{
    /// <summary>Folds save-layer, one path, restore into the path; returns how many were folded.</summary>
    public static int Fold(IList<CanvasCommand> commands)
    {
        var folded = 0;
        for (var i = commands.Count - 3; i >= 0; i--)
        {
            if (commands[i] is SaveLayerCanvasCommand { Paint: { } layer }
                && commands[i + 1] is DrawPathCanvasCommand { Paint: { } paint } draw
                && commands[i + 2] is RestoreCanvasCommand
                && IsPlainOpacity(layer)
                && paint.ImageFilter == null
                && paint.BlendMode == SKBlendMode.SrcOver
                && paint.Color is { } colour
                && layer.Color is { } opacity)
            {
                var merged = paint.Clone();
                merged.Color = new SKColor(colour.Red, colour.Green, colour.Blue, (byte)(((colour.Alpha * opacity.Alpha) + 127) / 255));
                commands[i + 1] = new DrawPathCanvasCommand(draw.Path, merged);
                commands.RemoveAt(i + 2);
                commands.RemoveAt(i);
                folded++;
            }
        }

        return folded;
    }

    // A layer that only fades what is drawn into it, nothing else.
    private static bool IsPlainOpacity(SKPaint layer) =>
        layer.Shader == null && layer.ImageFilter == null && layer.ColorFilter == null && layer.PathEffect == null
        && layer.BlendMode == SKBlendMode.SrcOver
        && layer.Color is { Red: 255, Green: 255, Blue: 255 };
}
