namespace FourDoors.Engine.Files;

/// <summary>
/// The most the game reads of each kind of file, and how large a content file's structure may grow.
/// Each is many times what the game's own files need, and far below what would exhaust the memory the
/// game runs in (a 64 MB heap): bad input is stopped by these, with a message, never by running out.
/// README lists them.
/// </summary>
public static class ReadLimits
{
    public const long Script = 1 << 20;

    /// <summary>Each scene file and each part it includes.</summary>
    public const long Scene = 1 << 20;

    /// <summary>The settings and the sounds' recipes.</summary>
    public const long Settings = 64 << 10;

    public const long Picture = 1 << 20;

    /// <summary>A language's table of strings.</summary>
    public const int Strings = 1 << 20;

    public const long Font = 4 << 20;

    public const long Preferences = 64 << 10;

    /// <summary>The content proof the picture cache keeps.</summary>
    public const long Proof = 1 << 20;

    /// <summary>Nodes (mappings, lists and values) in one YAML file.</summary>
    public const int YamlNodes = 50_000;

    /// <summary>How deep mappings and lists may nest in one YAML file.</summary>
    public const int YamlDepth = 64;

    /// <summary>Elements in one scene, all its parts together.</summary>
    public const int SceneElements = 5_000;

    /// <summary>Elements in one picture, counting each reference (use, pattern, gradient...) as a copy of what it refers to.</summary>
    public const int SvgNodes = 20_000;

    /// <summary>How deep a picture's elements may nest.</summary>
    public const int SvgDepth = 64;

    /// <summary>A picture's width and height, in canvas units (the canvas is 1080 x 1920).</summary>
    public const float PictureSide = 4096;

    /// <summary>A blur's standard deviation, in the picture's units.</summary>
    public const float Blur = 200;
}
