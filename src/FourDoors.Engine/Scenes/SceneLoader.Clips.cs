/*
 * Reads one clip mapping into the scene, refusing a repeated name and putting its events in time
 * order.
 */
using YamlDotNet.RepresentationModel;

namespace FourDoors.Engine.Scenes;

/// <summary>A scene's clips: their tracks, events and end.</summary>
public sealed partial class SceneLoader
{
    private void ReadClip(SceneDef scene, YamlMappingNode node)
    {
        // Set before the mapping is read, because Finish names the clip in a track's error.
        _clip = Child(node, "name") is YamlScalarNode { Value: { } named } ? named : "";
        var clip = (ClipDef)ReadMapping(typeof(ClipDef), node, ClipOwner);
        if (scene.Clips.ContainsKey(clip.Name))
        {
            throw Error(node, $"clip '{clip.Name}' is defined twice");
        }

        clip.Events.Sort((a, b) => a.Time.CompareTo(b.Time));
        scene.Clips[clip.Name] = clip;
    }
}
