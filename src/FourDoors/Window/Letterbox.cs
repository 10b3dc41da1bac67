using FourDoors.Engine.Scenes;

namespace FourDoors.Desktop.Window;

/// <summary>Where the canvas sits in the window: as large as fits, centred, on whole pixels, with black bars round it.</summary>
public readonly record struct Letterbox(int OffsetX, int OffsetY, int Width, int Height)
{
    public static readonly Letterbox None = new(0, 0, 0, 0);

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return None;
        }

        var scale = Math.Min(windowWidth / SceneLoader.Canvas.X, windowHeight / SceneLoader.Canvas.Y);
        var width = Math.Clamp((int)MathF.Round(SceneLoader.Canvas.X * scale), 1, windowWidth);
        var height = Math.Clamp((int)MathF.Round(SceneLoader.Canvas.Y * scale), 1, windowHeight);
        return new Letterbox((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>Pixels per canvas unit across.</summary>
    public float ScaleX => Width / SceneLoader.Canvas.X;

    /// <summary>Pixels per canvas unit down.</summary>
    public float ScaleY => Height / SceneLoader.Canvas.Y;

    /// <summary>A window pixel in canvas units, or null outside the canvas (on a bar).</summary>
    public Vec? ToCanvas(float windowX, float windowY)
    {
        if (IsEmpty)
        {
            return null;
        }

        var x = (windowX - OffsetX) / ScaleX;
        var y = (windowY - OffsetY) / ScaleY;
        return x >= 0 && y >= 0 && x < SceneLoader.Canvas.X && y < SceneLoader.Canvas.Y ? new Vec(x, y) : null;
    }
}
