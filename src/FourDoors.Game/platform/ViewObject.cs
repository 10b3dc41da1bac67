namespace FourDoors.Game.Platform;

/// <summary>A named scene element the logic shows or hides.</summary>
public interface ViewObject
{
    string Name { get; }

    /// <summary>Whether the element itself is switched on; an ancestor may still hide it.</summary>
    bool Shown { get; }

    void Show();

    void Hide();
}

/// <summary>A view element whose local position the logic sets, in canvas units (y grows downwards).</summary>
public interface PlacedElement : ViewObject
{
    UiPoint Position { get; set; }
}

/// <summary>A full-screen blocker shown while an animation plays; the animation's end hides it.</summary>
public interface InputCover : ViewObject
{
}

/// <summary>A transition overlay: shown, it plays once and hides itself.</summary>
public interface FadeOverlay : ViewObject
{
}

public readonly record struct UiPoint(float X, float Y)
{
    public override string ToString() => $"({X:0.##}, {Y:0.##})";
}
