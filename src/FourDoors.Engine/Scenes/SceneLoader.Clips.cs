using YamlDotNet.RepresentationModel;

namespace FourDoors.Engine.Scenes;

/// <summary>A scene's clips: their tracks, events and end.</summary>
public sealed partial class SceneLoader
{
    private void ReadClip(SceneDef scene, YamlMappingNode node)
    {
        CheckKeys(node, ClipKeys, "clip");
        var name = RequiredString(node, "name");
        if (scene.Clips.ContainsKey(name))
        {
            throw Error(node, $"clip '{name}' is defined twice");
        }

        var clip = new ClipDef { Name = name, Source = Line(node), Duration = ReadFloat(node, "duration", 0.5f), StayShown = ReadBool(node, "stay", false) };
        if (Child(node, "tracks") is { } tracks)
        {
            foreach (var trackNode in Sequence(tracks, "tracks"))
            {
                var track = Mapping(trackNode, "a track");
                CheckKeys(track, TrackKeys, "track");
                var element = RequiredString(track, "element");
                if (!scene.ByName.ContainsKey(element))
                {
                    throw Error(Child(track, "element")!, $"unknown element '{element}' in clip '{name}'");
                }

                var properties = track.Children.Keys.Select(k => Scalar(k, "a key")).Where(k => k is not "element" and not "ease").ToList();
                if (properties.Count != 1)
                {
                    throw Error(track, "a track animates exactly one of alpha, x, y, scale, rotation");
                }

                var property = Enum.Parse<TrackProperty>(properties[0], ignoreCase: true);
                var keys = Sequence(Child(track, properties[0])!, properties[0])
                    .Select(k =>
                    {
                        var pair = Sequence(k, "a keyframe").Select(ReadFloat).ToArray();
                        return pair.Length == 2 ? new Keyframe(pair[0], pair[1]) : throw Error(k, "a keyframe is [time, value]");
                    })
                    .ToList();
                if (keys.Count == 0 || keys.Zip(keys.Skip(1)).Any(p => p.Second.Time < p.First.Time))
                {
                    throw Error(track, "keyframes must be given in time order");
                }

                clip.Tracks.Add(new TrackDef(element, property, keys, ReadBool(track, "ease", false)));
            }
        }

        if (Child(node, "events") is { } events)
        {
            foreach (var eventNode in Sequence(events, "events"))
            {
                var ev = Mapping(eventNode, "an event");
                CheckKeys(ev, EventKeys, "event");
                var actions = new List<SceneAction>();
                _pendingActions.Add((_file, ClipOwner, Child(ev, "do") ?? throw Error(ev, "an event needs 'do'"), actions));
                clip.Events.Add(new ClipEventDef(ReadFloat(ev, "at", 0), actions));
            }

            clip.Events.Sort((a, b) => a.Time.CompareTo(b.Time));
        }

        if (Child(node, "end") is { } end)
        {
            _pendingActions.Add((_file, ClipOwner, end, clip.End));
        }

        scene.Clips[name] = clip;
    }
}
