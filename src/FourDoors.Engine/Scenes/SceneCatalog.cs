using FourDoors.Game.Platform;

namespace FourDoors.Engine.Scenes;

/// <summary>What a scene may refer to: scripts, pictures and sounds. The loader checks every name against it.</summary>
public interface SceneCatalog
{
    Type? FindScript(string name);

    /// <summary>The picture's size in canvas units, or null if there is no such picture.</summary>
    Vec? PictureSize(string picture);

    bool HasSound(string sound);

    bool HasScene(string scene);

    /// <summary>A content setting, for pictures named after one (a clue that shows a target); null if unknown.</summary>
    int? Setting(string name);

    /// <summary>Whether the build gives an address for a web page (<c>store_page</c>, <c>maker_page</c>, <c>privacy_policy</c>); null if there is no such page.</summary>
    bool? HasWebPage(string page);
}
